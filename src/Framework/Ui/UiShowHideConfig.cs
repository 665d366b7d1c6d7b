using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Shared entrance and exit states that UI elements name by id ("Configs/UiShowHideConfig"), so one change
/// moves every element that uses it.
/// </summary>
public class UiShowHideConfig : StaticConfig<UiShowHideConfig>
{
    [Serializable]
    public sealed class State
    {
        /// <summary>A label for designers.</summary>
        public string name = "";
        public float delay;
        public AnimationCurve curve = UiShowHide.Config.DefaultCurve();
        public Vector3 direction;
        public Vector3 scale = Vector3.One;
        public float alpha;
        public int id;
    }

    public List<State> configs = new();

    /// <summary>The first shared state with <paramref name="id"/>; <paramref name="defaultState"/> for ids of 0 or less or no match.</summary>
    public static State? GetStateById(int id, State? defaultState)
    {
        if (id <= 0) return defaultState;
        foreach (var state in Instance.configs)
            if (state.id == id) return state;
        return defaultState;
    }

    /// <summary>Numbers new states (id 0 or less) after the largest id, in list order; existing ids stay.</summary>
    public void AssignIds()
    {
        var next = 0;
        foreach (var state in configs) next = Math.Max(next, state.id);
        foreach (var state in configs)
            if (state.id <= 0) state.id = ++next;
    }
}

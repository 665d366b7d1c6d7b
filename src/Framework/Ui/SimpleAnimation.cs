using Engine;

namespace Vardek;

/// <summary>
/// Plays the clips of a clip player by id, or a weighted random clip of a group. A clip's chance is its weight
/// over the group's total.
/// </summary>
public class SimpleAnimation : Behaviour
{
    [Serializable]
    public sealed class AnimationData
    {
        /// <summary>The clip's name in the clip player.</summary>
        public string name = "";
        public int id;
        public int group;
        /// <summary>Weight in its group's draw; 0 or less is never drawn.</summary>
        public int chance = 1;
    }

    public enum Mode
    {
        StopPrevious = 0,
        DiscardNext = 1,
    }

    public ClipPlayer? target;
    public List<AnimationData> animations = new();
    [NonSerialized] public List<AnimationData> groups = new(32);
    [NonSerialized] public int lastGroup = -1;
    [NonSerialized] public float animLength = -1f;

    public ClipState? CurrentState { get; private set; }
    public int CurrentId { get; private set; } = -1;

    protected override void Update() => animLength -= Time.DeltaTime;

    /// <summary>Starts <paramref name="anim"/>'s clip, stopping any other.</summary>
    public ClipState? Play(AnimationData anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        CurrentId = anim.id;
        if (target == null || IsNullOrDead(target))
        {
            CurrentState = null;
            animLength = 0f;
            return null;
        }
        target.Play(anim.name);
        CurrentState = target[anim.name];
        animLength = CurrentState?.Length ?? 0f;
        return CurrentState;
    }

    /// <summary>Plays the first clip with <paramref name="id"/>; null when none has it. With <paramref name="justOnce"/> the current clip is not restarted.</summary>
    public ClipState? PlayById(int id, bool justOnce = false)
    {
        if (justOnce && id == CurrentId) return CurrentState;
        foreach (var anim in animations)
        {
            if (anim.id != id) continue;
            lastGroup = -1;
            return Play(anim);
        }
        return null;
    }

    /// <summary>Plays a clip drawn from <paramref name="group"/> by chance.</summary>
    public ClipState? PlayRandom(int group, Mode mode = Mode.StopPrevious)
    {
        if (group == lastGroup)
        {
            if (mode == Mode.DiscardNext && animLength > 0f) return CurrentState;
        }
        else
        {
            lastGroup = group;
            groups.Clear();
            foreach (var anim in animations)
                if (anim.group == group)
                    for (var i = 0; i < anim.chance; i++) groups.Add(anim);
        }
        if (groups.Count == 0) return CurrentState;

        var drawn = groups.RandomOne()!;
        if (drawn.id == CurrentId)
        {
            animLength = CurrentState?.Length ?? animLength;
            return CurrentState;
        }
        return Play(drawn);
    }

    /// <summary>Rewinds and stops a playing clip player.</summary>
    public void Stop()
    {
        if (target == null || IsNullOrDead(target) || !target.IsPlaying()) return;
        target.Rewind();
        target.Stop();
        CurrentId = -1;
    }
}

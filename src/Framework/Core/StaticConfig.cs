using Engine;

namespace Vardek;

/// <summary>
/// A configuration asset used as a singleton: loaded from "Configs/" + the class name on first use and then
/// kept. A missing asset is a broken build: it is logged and an asset with default values stands in.
/// </summary>
public abstract partial class StaticConfig<T> : StaticConfigBase where T : StaticConfig<T>
{
    public const string Folder = "Configs/";

    static readonly RuntimeLocal<T?> RuntimeInstance = new(() => null);

    /// <summary>The loaded asset. Tests and tools may set one made in code.</summary>
    public static T Instance
    {
        get
        {
            var loaded = RuntimeInstance.Value;
            if (!IsNullOrDead(loaded)) return loaded!;
            loaded = Resources.Load<T>(Folder + typeof(T).Name);
            if (loaded == null)
            {
                Log.Error($"configuration asset {Folder}{typeof(T).Name} is missing; using defaults");
                loaded = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            }
            RuntimeInstance.Value = loaded;
            loaded.OnInitialize();
            return loaded;
        }
        set => RuntimeInstance.Value = value;
    }
}

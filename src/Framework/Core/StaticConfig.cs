using Engine;

namespace Vardek;

/// <summary>
/// A configuration asset used as a singleton: loaded from "Configs/" + the class name on first use and then
/// kept. A missing asset is a broken build: it is logged and an asset with default values stands in.
/// </summary>
public abstract partial class StaticConfig<T> : StaticConfigBase where T : StaticConfig<T>
{
    public const string Folder = "Configs/";

    /// <summary>
    /// The asset registered with this game's runtime, loaded and registered on first use. Tests and tools may set
    /// one made in code; setting null drops it, so the next use loads the file again.
    /// </summary>
    public static T Instance
    {
        get
        {
            var services = EngineRuntime.Current.Services;
            var loaded = services.Find<T>();
            if (!IsNullOrDead(loaded)) return loaded!;
            loaded = Resources.Load<T>(Folder + typeof(T).Name);
            if (loaded == null)
            {
                Log.Error($"configuration asset {Folder}{typeof(T).Name} is missing; using defaults");
                loaded = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            }
            services.Add(loaded);
            loaded.OnInitialize();
            return loaded;
        }
        set
        {
            var services = EngineRuntime.Current.Services;
            if (value != null) services.Add(value);
            else if (services.Find<T>() is { } registered) services.Remove(registered);
        }
    }
}

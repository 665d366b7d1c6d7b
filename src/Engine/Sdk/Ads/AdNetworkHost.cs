namespace Engine;

/// <summary>
/// The ad network's own scene component: the network runs its timers on it and hangs its ads under it.
/// Put one in the start scene; <see cref="FindOrCreate"/> makes one that survives scene loads when none is there.
/// </summary>
public sealed class AdNetworkHost : Behaviour
{
    public const string ObjectName = "AdNetwork";

    public static AdNetworkHost FindOrCreate()
    {
        var found = SceneObject.FindAnyObjectByType<AdNetworkHost>();
        if (found != null) return found;
        var so = new SceneObject(ObjectName);
        DontDestroyOnLoad(so);
        return so.AddComponent<AdNetworkHost>();
    }
}

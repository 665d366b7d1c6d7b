using Engine;

namespace PotholeRush.Demo;

/// <summary>Counts finished demo sessions in the preferences when the application quits (shows the quit handlers ran).</summary>
public sealed class DemoSession : Behaviour
{
    public const string SessionsKey = "Demo.Sessions";

    protected override void OnApplicationQuit()
    {
        PreferenceStore.SetInt(SessionsKey, PreferenceStore.GetInt(SessionsKey) + 1);
    }
}

namespace Kivo;

public abstract partial class KivoGame
{
    // Ads, analytics and notifications join the boot here.
    void StartServices() { }

    protected static int AbGroup(int current) => current;

    protected static float AbValue(string key, float current) => current;

    protected static int AbValue(string key, int current) => current;

    static void ListenForRemoteValues(Action handler) { }
}

namespace ServerLoad;

/// <summary>What one run may ask of the machine, whatever the command line says.</summary>
public static class LoadLimits
{
    public const int MaxClients = 2000;
    public static readonly TimeSpan MaxDuration = TimeSpan.FromSeconds(60);
}

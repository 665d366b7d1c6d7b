/*
 * DeviceServices.Current creates one of these on first read when nothing else was set; it holds no
 * state, so calls may come in any order.
 */
namespace Engine;

/// <summary>No device at all: links and shares are logged, nothing vibrates.</summary>
public sealed class HeadlessDeviceServices : IDeviceServices
{
    public bool HasVibrator => false;
    public bool HasAmplitudeControl => false;

    public bool OpenUrl(string url)
    {
        // The address is checked though nothing opens, so an ftp link, for example, gets false
        // here.
        if (!SafeUrl.TryNormalise(url, out var safe))
        {
            Log.Warning($"Refused to open address: {SafeUrl.Describe(url)}");
            return false;
        }
        Log.Info($"Would open {safe}");
        // True means only that the address passed the check.
        return true;
    }

    public bool CopyToClipboard(string text) => false;

    public void Share(string title, string text, string? filePath = null) =>
        Log.Info(filePath == null ? $"Would share \"{title}\"" : $"Would share \"{title}\" with {filePath}");

    public void Vibrate(long milliseconds, int amplitude = 0) { }

    public void CancelVibration() { }
}

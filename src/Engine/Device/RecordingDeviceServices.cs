namespace Engine;

/// <summary>Test double: records every request and answers as scripted.</summary>
public sealed class RecordingDeviceServices : IDeviceServices
{
    public List<string> OpenedUrls { get; } = new();
    public List<string> Clipboard { get; } = new();
    public List<(string Title, string Text, string? FilePath)> Shared { get; } = new();
    /// <summary>Each vibration as (duration, amplitude); a cancel is recorded as (-1, 0).</summary>
    public List<(long Milliseconds, int Amplitude)> Vibrations { get; } = new();
    public int Cancels { get; private set; }

    public bool HasVibrator { get; set; } = true;
    public bool HasAmplitudeControl { get; set; } = true;
    /// <summary>What <see cref="OpenUrl"/> answers for an address that passes <see cref="SafeUrl"/>.</summary>
    public bool OpenSucceeds { get; set; } = true;
    public bool ClipboardAvailable { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.TryNormalise(url, out var safe)) return false;
        OpenedUrls.Add(safe);
        return OpenSucceeds;
    }

    public bool CopyToClipboard(string text)
    {
        if (!ClipboardAvailable) return false;
        Clipboard.Add(text);
        return true;
    }

    public void Share(string title, string text, string? filePath = null) => Shared.Add((title, text, filePath));

    public void Vibrate(long milliseconds, int amplitude = 0) => Vibrations.Add((milliseconds, amplitude));

    public void CancelVibration()
    {
        Cancels++;
        Vibrations.Add((-1, 0));
    }
}

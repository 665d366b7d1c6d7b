namespace Engine;

/// <summary>
/// What the game asks of the phone around it: links, the clipboard / share sheet, the vibrator.
/// Main thread only. Implementations never throw: a request they cannot serve is refused (false) and logged.
/// </summary>
public interface IDeviceServices
{
    /// <summary>Opens an http, https or market address in the system's browser or store; false when refused or it failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Puts text on the system clipboard; false when there is no clipboard to reach.</summary>
    bool CopyToClipboard(string text);

    /// <summary>Hands text (and optionally a file) to the system's sharing.</summary>
    void Share(string title, string text, string? filePath = null);

    bool HasVibrator { get; }

    /// <summary>The vibrator can play one-shots at an amplitude (1..255).</summary>
    bool HasAmplitudeControl { get; }

    /// <summary>Vibrates for the duration; amplitude 0 is the device's default strength, else 1..255.</summary>
    void Vibrate(long milliseconds, int amplitude = 0);

    void CancelVibration();
}

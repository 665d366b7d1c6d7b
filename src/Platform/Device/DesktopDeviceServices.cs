using System.ComponentModel;
using System.Diagnostics;
using Engine;

namespace Platform;

/// <summary>
/// The desktop as the phone: addresses open in the system's browser (xdg-open), the share sheet puts the text on
/// the clipboard (wl-copy, xclip or xsel) and logs the file, and the vibrator shakes the camera for as long.
/// Programs are started directly with the address as a single argument, never through a shell.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    /// <summary>Shake strength for a plain vibration (no amplitude given).</summary>
    public const float DefaultStrength = 0.6f;

    readonly string _opener;
    readonly Func<string?> _storeAddress;

    /// <param name="opener">Program that opens an address (xdg-open unless a test stands in).</param>
    /// <param name="storeAddress">The store's web address, for turning market links into pages a browser can show.</param>
    public DesktopDeviceServices(string opener = "xdg-open", Func<string?>? storeAddress = null)
    {
        _opener = opener;
        _storeAddress = storeAddress ?? (() => ProjectSettings.Current.StoreAddress);
    }

    /// <summary>Makes the desktop services the game's device services.</summary>
    public static void Install() => DeviceServices.Current = new DesktopDeviceServices();

    public bool HasVibrator => true;
    public bool HasAmplitudeControl => true;

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.TryNormalise(url, out var safe))
        {
            Log.Warning($"Refused to open address: {SafeUrl.Describe(url)}");
            return false;
        }
        safe = BrowserAddress(safe);
        var program = ProgramPath.Find(_opener);
        if (program == null)
        {
            Log.Warning($"No {_opener} to open {safe}");
            return false;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(safe);
        try
        {
            // not waited for: some openers stay until the browser closes
            using var process = Process.Start(start);
            Log.Info($"Opened {safe}");
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {safe}: {e.Message}");
            return false;
        }
    }

    public bool CopyToClipboard(string text)
    {
        text ??= string.Empty;
        foreach (var (name, args) in ClipboardPrograms())
        {
            var program = ProgramPath.Find(name);
            if (program == null) continue;
            if (Pipe(program, args, text)) return true;
        }
        return false;
    }

    public void Share(string title, string text, string? filePath = null)
    {
        // A shared file goes to the clipboard as its path: a tester pastes that into a mail or a chat.
        var copied = filePath ?? text;
        if (CopyToClipboard(copied)) Log.Info(filePath != null ? $"Copied the path of \"{title}\" to the clipboard" : $"Copied \"{title}\" to the clipboard");
        else Log.Info($"No clipboard to copy \"{title}\" to (install wl-copy, xclip or xsel)");
        if (filePath != null) Log.Info($"Shared file: {filePath}");
    }

    public void Vibrate(long milliseconds, int amplitude = 0)
    {
        if (milliseconds <= 0) return;
        var strength = amplitude >= 1 ? Math.Clamp(amplitude, 1, 255) / 255f : DefaultStrength;
        CameraShake.Shake(milliseconds / 1000f, strength);
    }

    public void CancelVibration() => CameraShake.StopAll();

    /// <summary>A desktop has no store app: a market details link becomes the store's web page.</summary>
    string BrowserAddress(string safe)
    {
        const string marketDetails = "market://details?";
        var store = _storeAddress()?.Trim();
        if (!safe.StartsWith(marketDetails, StringComparison.Ordinal) || string.IsNullOrEmpty(store)) return safe;
        var id = System.Web.HttpUtility.ParseQueryString(safe[marketDetails.Length..])["id"];
        if (string.IsNullOrEmpty(id)) return safe;
        var page = store.EndsWith('=') ? store + Uri.EscapeDataString(id) : store.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(id);
        return SafeUrl.TryNormalise(page, out var web) ? web : safe;
    }

    static IEnumerable<(string Name, string[] Args)> ClipboardPrograms()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) yield return ("wl-copy", []);
        yield return ("xclip", ["-selection", "clipboard"]);
        yield return ("xsel", ["--clipboard", "--input"]);
    }

    static bool Pipe(string program, string[] args, string text)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            // these fork to serve the selection; the parent returns at once
            if (!process.WaitForExit(2000)) return false;
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}

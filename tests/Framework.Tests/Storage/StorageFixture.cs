using System.Text;
using System.Text.Json;
using Engine;
using Vardek;

namespace Framework.Tests.Storage;

using Core = Vardek.Core;

/// <summary>
/// A clean engine, an own data folder and a fresh <see cref="Core"/> per test, plus the save format
/// rebuilt by hand from its rules (additive byte cipher, Base64, name letters) to check files against.
/// </summary>
public abstract class StorageFixture : IDisposable
{
    protected StorageFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pothole-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // a fresh engine runtime: the storage keys are loaded again from the file
        Host = NewHost();
        Log.Output = null;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/Resources/Configs/Core.json")));
        var security = doc.RootElement.GetProperty("fields").GetProperty("securityOptions");
        KeyText = security.GetProperty("cryptokey").GetString()!;
        SaltText = security.GetProperty("salt").GetString()!;
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>As if the game were started again on the same data folder: a new engine runtime.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    /// <summary>The device clock each new engine reads; null is the system's.</summary>
    protected Func<DateTime>? DeviceClockSource { get; set; }

    /// <summary>A new engine runtime with fresh services on this test's data folder and clock.</summary>
    protected HeadlessHost NewHost() => new(new HeadlessHostOptions { Engine = new EngineServices(DataDir) { ClockSource = DeviceClockSource } });
    protected string KeyText { get; }
    protected string SaltText { get; }

    protected byte[] HandCipher(byte[] plain)
    {
        var key = Encoding.ASCII.GetBytes(KeyText);
        var result = new byte[plain.Length];
        for (int i = 0; i < plain.Length; i++) result[i] = (byte)((plain[i] + key[i % key.Length]) % 256);
        return result;
    }

    protected string HandDecipherText(byte[] cipher)
    {
        var key = Encoding.ASCII.GetBytes(KeyText);
        var plain = new byte[cipher.Length];
        for (int i = 0; i < cipher.Length; i++) plain[i] = (byte)((cipher[i] - key[i % key.Length] + 256) % 256);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    protected byte[] HandFile(string json) => HandCipher(new UTF8Encoding(false).GetBytes(json));

    protected string HandBase64(string text) => Convert.ToBase64String(HandCipher(Encoding.UTF8.GetBytes(text)));

    protected string HandName(string key) => HandBase64(key).Replace("+", "p").Replace("/", "s").Replace("=", "e").Replace(".", "d");

    protected string CurrentFile(string key) => Path.Combine(DataDir, HandName(key) + ".vardek");

    protected string OlderFile(string key) => DataDir + "/" + HandBase64(key) + ".vardek";

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Audio;

[Collection(RealClockCollection.Name)]
public sealed partial class DesktopAudioTests : IDisposable
{
    readonly HeadlessHost _host;
    static readonly string NullDeviceConfig = Path.Combine(Path.GetTempPath(), "pothole-null-alsa.conf");

    // the sound library reads the process environment, which Environment.SetEnvironmentVariable does not change
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    public DesktopAudioTests()
    {
        // a machine without a sound card still gets a device: ALSA's null output, so the streaming path runs
        File.WriteAllText(NullDeviceConfig, "pcm.!default { type null }\n");
        SetNativeEnvironment("ALSA_CONFIG_PATH", NullDeviceConfig, 0);
        Log.Output = null;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void WithOrWithoutASoundDevice_TheGameGoesOn()
    {
        using var log = Log.Capture();
        var audio = new DesktopAudio();
        var opened = audio.Open();
        var mixer = _host.Runtime.Audio;
        Assert.Equal(opened, audio.IsOpen);
        Assert.Equal(opened, mixer.DeviceDriven);
        if (!opened) Assert.True(log.Contains(LogLevel.Warning, "silent"));

        var before = mixer.FramesRendered;
        for (var i = 0; i < 20; i++)
        {
            audio.Update();
            _host.Step();
            Thread.Sleep(5);
        }
        // the mixer moved on either way: pulled by the device (whole buffers), or by the frames when silent
        Assert.True(mixer.FramesRendered > before);
        if (opened) Assert.Equal(0, mixer.FramesRendered % DesktopAudio.BufferFrames);

        audio.Close();
        Assert.False(audio.IsOpen);
        Assert.False(mixer.DeviceDriven);
        audio.Update();
        audio.Close();
    }

    [Fact]
    public void Update_BeforeOpen_DoesNothing()
    {
        var audio = new DesktopAudio();
        audio.Update();
        Assert.Equal(0, _host.Runtime.Audio.FramesRendered);
        Assert.False(_host.Runtime.Audio.DeviceDriven);
    }
}

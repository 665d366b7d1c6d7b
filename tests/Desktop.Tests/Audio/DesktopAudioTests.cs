using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Audio;

public sealed class DesktopAudioTests : IDisposable
{
    readonly HeadlessHost _host;

    public DesktopAudioTests()
    {
        EngineServices.ResetForTests();
        Log.Output = null;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineServices.ResetForTests();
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
        // the mixer moved on either way: pulled by the device, or by the frames when silent
        Assert.True(mixer.FramesRendered > before);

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

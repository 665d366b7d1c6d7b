/*
 * Checks when Vibration passes a request on to the device and with which values. The recording
 * device keeps each call as a pair of duration and amplitude, and a cancel appears as -1 and 0.
 * Tests change the device's abilities or the stored preference, make calls, and compare the
 * recorded list, so its order matters as well.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

public sealed class VibrationTests : ServicesTestBase
{
    /// <summary>
    /// By default each request cancels first, so two calls leave four entries.
    /// </summary>
    [Fact]
    public void Vibrate_CancelsWhatRunsThenVibratesForTheDuration()
    {
        Vibration.Vibrate(150);
        Vibration.Vibrate(100);
        Assert.Equal([(-1L, 0), (150L, 0), (-1L, 0), (100L, 0)], Device.Vibrations);
    }

    [Fact]
    public void KeyAbsent_VibrationIsAllowed_KeyZero_NothingVibrates()
    {
        Assert.False(PreferenceStore.HasKey("Vibration.Enabled"));
        Assert.True(Vibration.Enabled);
        Vibration.Vibrate(50);
        Assert.Contains((50L, 0), Device.Vibrations);

        // Emptied so that the final check sees only calls made after the preference went to 0.
        // Cancel is held back as well, or a -1 entry would show.
        Device.Vibrations.Clear();
        PreferenceStore.SetInt("Vibration.Enabled", 0);
        Vibration.Vibrate(150);
        Vibration.Vibrate(25, 128, true);
        Vibration.Cancel();
        Assert.Empty(Device.Vibrations);
    }

    /// <summary>
    /// Amplitude is capped at 255, so 300 plays as 255. Without amplitude control the device gets
    /// 0, whatever was asked for.
    /// </summary>
    [Theory]
    [InlineData(true, 300, 255)]
    [InlineData(true, 128, 128)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 300, 0)]
    public void Amplitude_IsClampedOnCapableDevices_IgnoredElsewhere(bool amplitudeControl, int amplitude, int played)
    {
        Device.HasAmplitudeControl = amplitudeControl;
        // Turning the cancel off keeps the -1 entry out, leaving a single record to compare.
        Vibration.Vibrate(200, amplitude, cancel: false);
        Assert.Equal([(200L, played)], Device.Vibrations);
        Assert.Equal(amplitudeControl, Vibration.HasAmplfire);
    }

    [Fact]
    public void DeviceWithoutVibrator_IgnoresEveryRequest()
    {
        Device.HasVibrator = false;
        // The replacement recorder is the current device during the calls, so the last assertion
        // reads its list and not the fixture's.
        DeviceServices.Current = new RecordingDeviceServices { HasVibrator = false };
        Vibration.Vibrate(150);
        Vibration.Cancel();
        Assert.False(Vibration.HasVibrator);
        Assert.Empty(((RecordingDeviceServices)DeviceServices.Current).Vibrations);
    }

    /// <summary>
    /// Zero and negative durations return before the usual cancel, since not even a -1 entry is
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void NoDuration_NoVibration(long milliseconds)
    {
        Vibration.Vibrate(milliseconds);
        Assert.Empty(Device.Vibrations);
    }

    [Fact]
    public void Enabled_WritesThePreference()
    {
        Vibration.Enabled = false;
        // The default passed here is the opposite of the expected value, so a key that was never
        // written would fail the test.
        Assert.Equal(0, PreferenceStore.GetInt("Vibration.Enabled", 1));
        Vibration.Enabled = true;
        Assert.Equal(1, PreferenceStore.GetInt("Vibration.Enabled", 0));
    }
}

/*
 * Decodes the shipped wave files directly with AudioClip.LoadFile, without the engine's resource
 * lookup, and measures the samples. Effects are checked for length, peak and a quiet last sample,
 * music for length and for the jump between its end and its start.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The shipped sounds load, and the music loops join without a click.</summary>
public sealed class SoundContentTests
{
    /// <summary>
    /// Inside this class the name means this folder path, not the engine's Resources class.
    /// </summary>
    static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    [Theory]
    [InlineData("Sounds/Click")]
    [InlineData("Sounds/Contact")]
    [InlineData("Sounds/Gem")]
    [InlineData("Sounds/Combo")]
    [InlineData("Sounds/Start")]
    [InlineData("Sounds/Win")]
    [InlineData("Sounds/Lose")]
    [InlineData("Sounds/Unlock")]
    [InlineData("Sounds/Chest")]
    [InlineData("Sounds/Coin")]
    [InlineData("Sounds/Reward")]
    [InlineData("Sounds/Pop")]
    public void Effect_LoadsAndIsShortAndAudible(string path)
    {
        var clip = AudioClip.LoadFile(Path.Combine(Resources, path + ".wav"));
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 3f);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data);
        Assert.InRange(data.Max(System.Math.Abs), 0.3f, 1f);
        Assert.True(System.Math.Abs(data[^1]) < 0.01f, "ends in silence, no click");
    }

    [Theory]
    [InlineData("Music/Music_0")]
    [InlineData("Music/Music_1")]
    public void MusicLoop_IsLongEnough_AndItsEndMeetsItsStart(string path)
    {
        var clip = AudioClip.LoadFile(Path.Combine(Resources, path + ".wav"));
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 10f, 20f);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data);
        var ch = clip.Channels;
        double typicalStep = 0;
        // Sums the steps between neighbouring samples of channel 0. Dividing by Samples - 1, the
        // number of such steps, gives the average used for every channel.
        for (var i = ch; i < data.Length; i += ch) typicalStep += System.Math.Abs(data[i] - data[i - ch]);
        typicalStep /= clip.Samples - 1;
        for (var c = 0; c < ch; c++)
        {
            // Steps from the last frame to the first within one channel: in stereo, data[0] is
            // compared with data[Length - 2].
            var seam = System.Math.Abs(data[c] - data[data.Length - ch + c]);
            Assert.True(seam < typicalStep * 4, $"channel {c}: loop seam {seam} against a typical step of {typicalStep}");
        }
    }
}

/*
 * Checks how UIColorAnimation advances its time under the wrap modes and which colour channels it
 * writes to the graphic. Animated builds an image with a gradient from transparent black to opaque
 * white, and the tests call Step directly instead of running frames.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Ui;

public class UIColorAnimationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The object stays inactive until the settings are in place, so the component first becomes
    /// active with them. randomTime is off because the expected times count from 0.
    /// </summary>
    static UIColorAnimation Animated(UIColorAnimation.WrapMode wrap, UIColorAnimation.CopyMode copy, Color tint)
    {
        var so = new SceneObject("Glow");
        so.SetActive(false);
        so.AddComponent<RectTransform>();
        var image = so.AddComponent<Image>();
        image.Color = tint;
        var anim = so.AddComponent<UIColorAnimation>();
        anim.randomTime = false;
        anim.wrapMode = wrap;
        anim.copyMode = copy;
        anim.gradient.SetKeys(
            [new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 1f)]);
        so.SetActive(true);
        return anim;
    }

    // time after stepping 0.6 s three times at length 1, speed 1
    [Theory]
    [InlineData(UIColorAnimation.WrapMode.Once, new[] { 0.6f, 1f, 1f })]
    [InlineData(UIColorAnimation.WrapMode.Loop, new[] { 0.6f, 0f, 0.6f })]
    [InlineData(UIColorAnimation.WrapMode.PingPong, new[] { 0.6f, 1f, 0.4f })]
    public void Time_RunsByWrapMode(UIColorAnimation.WrapMode wrap, float[] times)
    {
        // The second step would reach 1.2. Once stops at 1, Loop starts again at 0 without
        // carrying over the 0.2, and PingPong stops at 1 and then runs back to 0.4.
        var anim = Animated(wrap, UIColorAnimation.CopyMode.All, Color.White);
        foreach (var expected in times)
        {
            anim.Step(0.6f);
            Assert.Equal(expected, anim.time, 4);
        }
    }

    /// <summary>
    /// Halfway, the gradient gives 0.5 in all four channels. Channels outside the copy mode keep
    /// the red tint (1, 0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData(UIColorAnimation.CopyMode.All, 0.5f, 0.5f, 0.5f)]
    [InlineData(UIColorAnimation.CopyMode.RGB, 0.5f, 0.5f, 1f)]
    [InlineData(UIColorAnimation.CopyMode.A, 1f, 0f, 0.5f)]
    public void CopyMode_WritesOnlyItsChannels(UIColorAnimation.CopyMode copy, float red, float green, float alpha)
    {
        var anim = Animated(UIColorAnimation.WrapMode.Once, copy, Color.Red);
        anim.time = 0f;
        anim.Step(0.5f);
        var c = anim.graphic!.Color;
        Assert.Equal(red, c.r, 3);
        Assert.Equal(green, c.g, 3);
        Assert.Equal(alpha, c.a, 3);
    }
}

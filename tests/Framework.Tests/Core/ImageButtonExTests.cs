/*
 * Checks the image and button helpers one at a time on a component in a fresh HeadlessHost,
 * including the calls on a null button, which need no host.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class ImageButtonExTests
{
    /// <summary>
    /// The fill is value over max held between 0 and 1: 3 of 4 gives 0.75, 5 of 4 gives 1, -2 of 4
    /// gives 0, and a max of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3d, 4d, 0.75f)]
    [InlineData(5d, 4d, 1f)]
    [InlineData(-2d, 4d, 0f)]
    [InlineData(1d, 0d, 0f)]
    public void SetFillAmount_IsTheClampedShare(double value, double max, float fill)
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Bar").AddComponent<Image>();
        Assert.Same(image, image.SetFillAmount(value, max));
        Assert.Equal(fill, image.FillAmount, 4);
    }

    [Fact]
    public void SetColorAlpha_KeepsTheColour()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Icon").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetColorAlpha(0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), image.Color);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void SetInteractable_FadesTheButtonByItsColours(bool interactable, float alpha)
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("Play").AddComponent<Button>();
        var colors = button.Colors;
        colors.disabledColor = new Color(1f, 1f, 1f, 0.5f);
        button.Colors = colors;

        button.SetInteractable(interactable);

        // The fade is read from a CanvasGroup on the button's own object, which this test does not
        // add itself. Its alpha follows the disabled colour's 0.5, or 1 when interactable.
        Assert.Equal(alpha, button.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(interactable, button.Interactable);
    }

    [Fact]
    public void SetText_FindsTheLabelBelowTheButton()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("Play").AddComponent<Button>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(button.Transform);
        var text = label.AddComponent<Text>();

        button.SetText("PLAY");

        Assert.Equal("PLAY", text.Value);
    }

    [Fact]
    public void AbsentButton_IsLeftAlone()
    {
        // The helpers accept a null receiver and hand null back, so callers can use them on an
        // optional button without a check.
        Button? none = null;
        Assert.Null(none.SetInteractable(false));
        Assert.Null(none.SetText("x"));
    }
}

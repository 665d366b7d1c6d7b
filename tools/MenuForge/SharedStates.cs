using System.Numerics;
using Engine;
using Vardek;

namespace MenuForge;

/// <summary>
/// The shared transition states every screen names by id. Ids are fixed here: templates store them, so a state
/// keeps its id for good; add new ones at the end.
/// </summary>
public static class SharedStates
{
    public const int Fade = 1;
    public const int PopIn = 2;
    public const int PopOut = 3;
    public const int SlideFromTop = 4;
    public const int SlideFromBottom = 5;
    public const int SlideFromLeft = 6;
    public const int SlideFromRight = 7;
    public const int SlideToTop = 8;
    public const int SlideToBottom = 9;
    public const int SlideToLeft = 10;
    public const int SlideToRight = 11;

    /// <summary>Seconds a panel's buttons wait after the panel, and after each other.</summary>
    public const float ButtonDelay = 0.08f;
    public const float ButtonStagger = 0.06f;

    /// <summary>Fast start, soft landing: about 70 % of the motion in its first third.</summary>
    public static AnimationCurve EaseOut() => new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Overshoots to 108 % at 0.4 and settles: 0.85 → 1 scales through about 1.01.</summary>
    public static AnimationCurve Overshoot() =>
        new(new Keyframe(0f, 0f, 0f, 4.5f), new Keyframe(0.4f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    public static UiShowHideConfig Build()
    {
        var config = new UiShowHideConfig { Name = "UiShowHideConfig" };
        Add(config, Fade, "Fade", EaseOut(), Vector3.Zero, Vector3.One);
        Add(config, PopIn, "PopIn", Overshoot(), Vector3.Zero, new Vector3(0.85f, 0.85f, 1f));
        Add(config, PopOut, "PopOut", EaseOut(), Vector3.Zero, new Vector3(0.85f, 0.85f, 1f));
        // An entrance comes from −direction, an exit leaves along +direction (600 units each).
        Add(config, SlideFromTop, "SlideFromTop", EaseOut(), -Vector3.UnitY, Vector3.One);
        Add(config, SlideFromBottom, "SlideFromBottom", EaseOut(), Vector3.UnitY, Vector3.One);
        Add(config, SlideFromLeft, "SlideFromLeft", EaseOut(), Vector3.UnitX, Vector3.One);
        Add(config, SlideFromRight, "SlideFromRight", EaseOut(), -Vector3.UnitX, Vector3.One);
        Add(config, SlideToTop, "SlideToTop", EaseOut(), Vector3.UnitY, Vector3.One);
        Add(config, SlideToBottom, "SlideToBottom", EaseOut(), -Vector3.UnitY, Vector3.One);
        Add(config, SlideToLeft, "SlideToLeft", EaseOut(), -Vector3.UnitX, Vector3.One);
        Add(config, SlideToRight, "SlideToRight", EaseOut(), Vector3.UnitX, Vector3.One);
        config.AssignIds();
        return config;
    }

    static void Add(UiShowHideConfig config, int id, string name, AnimationCurve curve, Vector3 direction, Vector3 scale) =>
        config.configs.Add(new UiShowHideConfig.State { id = id, name = name, curve = curve, direction = direction, scale = scale, alpha = 0f });
}

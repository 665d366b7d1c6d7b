using Engine;

namespace Kivo;

/// <summary>
/// The hero skin riding behind the hole: plays its clips by the player's state, is hurt by obstacles outside a
/// full combo, and turns half transparent (then blinks) during one.
/// </summary>
public class Hero : Purchasable
{
    public int idleAnimsCount = 1;
    public int moveAnimsCount = 1;
    public int looseAnimsCount = 1;
    public int winAnimsCount = 1;
    [NonSerialized] public List<Renderer> highLightRenderers = new();
    [NonSerialized] public Player? player;
    [SerializeField] bool onHighlight;
    [SerializeField] bool blink;
    [SerializeField] float alpha = 1f;
    [SerializeField] float alphaTarget = 1f;

    public bool OnHighlight => onHighlight;
    public bool Blink => blink;
    public float Alpha => alpha;
    public float AlphaTarget => alphaTarget;

    internal void SetBlink(bool on) => blink = on;
    internal void SetHighlight(bool on) => onHighlight = on;
}

using Engine;

namespace Kivo;

/// <summary>
/// The hole skin: a trigger that pulls road obstacles in with forces each physics step and swallows those near its
/// centre; what it swallows fills the combo, and a full combo makes it bigger and stronger for a while.
/// </summary>
public class Hole : Purchasable
{
    public List<SpriteRenderer> highLightSpriteRenderers = new();
    [SerializeField] bool isOnFullCombo;
    [SerializeField] bool blink;
    [SerializeField] float alpha = 1f;
    [SerializeField] float alphaTarget = 1f;

    public bool IsOnFullCombo
    {
        get => isOnFullCombo;
        set => isOnFullCombo = value;
    }

    public bool Blink => blink;
    public float Alpha => alpha;
    public float AlphaTarget => alphaTarget;

    internal void SetBlink(bool on) => blink = on;
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A copy of the graphic drawn beneath it, moved by <see cref="EffectDistance"/> (UI units, y up) in
/// <see cref="EffectColor"/>. Images get it in their mesh; texts get an extra draw of each line.
/// </summary>
public class Shadow : BaseMeshEffect
{
    [SerializeField] protected Color effectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] protected Vector2 effectDistance = new(1f, -1f);
    [SerializeField] protected bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set { effectColor = value; SetGraphicDirty(); } }
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; SetGraphicDirty(); } }
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; SetGraphicDirty(); } }

    /// <summary>How many offset copies this effect draws.</summary>
    public virtual int CopyCount => 1;

    /// <summary>Offset of copy <paramref name="index"/>.</summary>
    public virtual Vector2 GetCopyOffset(int index) => effectDistance;

    public override void ModifyMesh(UiMesh mesh)
    {
        int v = 0, i = 0;
        for (int k = 0; k < CopyCount; k++) mesh.AddShadowBelow(ref v, ref i, GetCopyOffset(k), effectColor, useGraphicAlpha);
    }
}

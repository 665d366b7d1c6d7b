using System.Numerics;

namespace Engine;

/// <summary>A texture shown as-is in the rectangle (video frames, render targets), with a UV window.</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture? texture;
    [SerializeField] Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { texture = value; SetVerticesDirty(); } }
    public Rect UvRect { get => uvRect; set { uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => texture;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
        => mesh.AddQuad(rect.Min, rect.Max, uvRect.Min, uvRect.Max, color);
}

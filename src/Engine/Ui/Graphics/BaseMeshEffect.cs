namespace Engine;

/// <summary>Changes the mesh of the graphic on the same object after it is built (shadow, outline).</summary>
public abstract class BaseMeshEffect : Behaviour
{
    public abstract void ModifyMesh(UiMesh mesh);

    protected void SetGraphicDirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable() => SetGraphicDirty();
    protected override void OnDisable() => SetGraphicDirty();
}

namespace Engine;

/// <summary>A point of view the host renders, in order of <see cref="Depth"/> (lower first).</summary>
public class Camera : Behaviour
{
    [SerializeField] float depth;

    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>The first enabled camera tagged or named "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = EngineRuntime.Current.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var so = cameras[i].SceneObject;
                if (so.Tag == "MainCamera" || so.Name == "MainCamera" || so.Name == "Main Camera") return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal override void OnComponentEnabled() => EngineRuntime.Current.cameras.Add(this);

    internal override void OnComponentDisabled() => EngineRuntime.Current.cameras.Remove(this);
}

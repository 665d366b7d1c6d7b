using System.Numerics;

namespace Engine;

/// <summary>
/// Shakes its camera for a while: the offset is added just before the camera renders and taken off again at
/// the end of the frame, so whatever moves the camera (follow scripts, cinematics) never sees it.
/// Runs on unscaled time, like a phone's vibrator, and draws no numbers from the game's random generator.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Offset at full strength, in world units.</summary>
    public const float MaxOffset = 0.12f;

    float _duration;
    float _remaining;
    float _strength;
    float _phase;
    Vector3 _applied;
    Vector3 _before;

    /// <summary>Seconds of shaking left.</summary>
    public float Remaining => _remaining;

    /// <summary>Current offset applied to the camera (zero outside rendering).</summary>
    public Vector3 Offset => _applied;

    /// <summary>
    /// Shakes the main camera for <paramref name="seconds"/> at <paramref name="strength"/> (0..1); a new shake
    /// replaces the one running. Returns the shake, or null when there is no camera or the player reduced motion.
    /// </summary>
    public static CameraShake? Shake(float seconds, float strength)
    {
        var camera = Camera.Main;
        if (camera == null || !(seconds > 0) || ReducedMotion.Enabled) return null;
        var shake = camera.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
        shake.Begin(seconds, strength);
        return shake;
    }

    /// <summary>Ends every running shake.</summary>
    public static void StopAll()
    {
        foreach (var shake in SceneObject.FindObjectsByType<CameraShake>(includeInactive: true)) shake._remaining = 0;
    }

    public void Begin(float seconds, float strength)
    {
        _duration = seconds;
        _remaining = seconds;
        _strength = Math.Clamp(strength, 0f, 1f);
    }

    protected override void OnPreRender(Camera camera)
    {
        if (_remaining <= 0 || _applied != Vector3.Zero) return;
        _phase += Time.UnscaledDeltaTime;
        // two incommensurate wobbles read as a rattle rather than a sway; fading out with the time left
        var amount = MaxOffset * _strength * (_remaining / _duration);
        var x = MathF.Sin(_phase * 97f) * 0.7f + MathF.Sin(_phase * 151f) * 0.3f;
        var y = MathF.Sin(_phase * 113f + 1.3f) * 0.7f + MathF.Sin(_phase * 173f) * 0.3f;
        _applied = (Transform.Right * x + Transform.Up * y) * amount;
        _before = Transform.Position;
        Transform.Position = _before + _applied;
    }

    protected override void OnEndOfFrame()
    {
        TakeOff();
        if (_remaining > 0) _remaining = Math.Max(0, _remaining - Time.UnscaledDeltaTime);
    }

    protected override void OnDisable() => TakeOff();

    /// <summary>Puts the camera back exactly where it was, unless something moved it meanwhile (then only the offset goes).</summary>
    void TakeOff()
    {
        if (_applied == Vector3.Zero) return;
        var now = Transform.Position;
        Transform.Position = now == _before + _applied ? _before : now - _applied;
        _applied = Vector3.Zero;
    }
}

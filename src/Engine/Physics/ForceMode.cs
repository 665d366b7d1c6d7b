namespace Engine;

/// <summary>How <see cref="PhysicsBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (depends on mass).</summary>
    Force = 0,
    /// <summary>An acceleration in m/s², spread over the next physics step (ignores mass).</summary>
    Acceleration = 5,
    /// <summary>An instant push in N·s (depends on mass).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity in m/s (ignores mass).</summary>
    VelocityChange = 2,
}

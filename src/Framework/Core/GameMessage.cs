namespace Vardek;

/// <summary>The game's message types.</summary>
public enum GameMessage
{
    Null = 0,
    /// <summary>A grenade went off; parameter: the blast centre's transform.</summary>
    OnGrenade = 1,
    /// <summary>The object is being swallowed; parameter: the hole.</summary>
    OnHole = 2,
    /// <summary>An obstacle got its physics body; parameter: the obstacle.</summary>
    OnRigided = 3,
}

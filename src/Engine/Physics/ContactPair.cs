namespace Engine;

/// <summary>Two colliders in contact (trigger overlap or collision), tracked from step to step; pooled.</summary>
internal sealed class ContactPair
{
    /// <summary>A has the lower instance id.</summary>
    public Collider A = null!, B = null!;
    public bool Trigger;
    /// <summary>The step that last saw the pair touching.</summary>
    public long Seen;
    /// <summary>Enter was delivered, so Exit is owed.</summary>
    public bool Entered;
    /// <summary>Left the pair set: queued callbacks for it are dropped.</summary>
    public bool Removed;
    /// <summary>At least one side was awake this step (sleeping contacts get no Stay).</summary>
    public bool Awake;

    /// <summary>What A is told about B, and B about A.</summary>
    public readonly Collision ForA = new(), ForB = new();

    public static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;
}

namespace Engine;

/// <summary>Resumes on the first frame the condition no longer holds, checked once per frame after Update.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

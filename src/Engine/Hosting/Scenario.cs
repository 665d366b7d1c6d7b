namespace Engine;

/// <summary>
/// A test script over a <see cref="HeadlessHost"/>: steps run in order, one frame after each action, waits step until
/// their condition holds or fail at their frame cap, so a stuck scenario fails fast and says where.
/// <code>
/// new Scenario(host)
///     .Do("press play", () => host.Tap(playButton))
///     .Until("the player is moving", () => player.IsMoving, maxFrames: 120)
///     .Check("the hole is at the bound", () => hole.X == bound)
///     .Run();
/// </code>
/// </summary>
public sealed class Scenario(HeadlessHost host)
{
    enum Kind { Do, Until, Check, Frames }

    readonly List<(Kind Kind, string Name, Delegate? Body, int Frames)> _steps = new();

    public HeadlessHost Host { get; } = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Runs <paramref name="action"/>, then one frame.</summary>
    public Scenario Do(string name, Action action)
    {
        _steps.Add((Kind.Do, name, action, 1));
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public Scenario Until(string name, Func<bool> condition, int maxFrames = 600)
    {
        _steps.Add((Kind.Until, name, condition, maxFrames));
        return this;
    }

    /// <summary>Fails unless <paramref name="condition"/> holds now (no frame).</summary>
    public Scenario Check(string name, Func<bool> condition)
    {
        _steps.Add((Kind.Check, name, condition, 0));
        return this;
    }

    public Scenario Frames(int count, string name = "wait")
    {
        _steps.Add((Kind.Frames, name, null, count));
        return this;
    }

    public Scenario Seconds(float seconds, string name = "wait")
        => Frames(Math.Max(0, (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f)), name);

    /// <summary>Runs every queued step; throws <see cref="ScenarioFailedException"/> naming the first failing step.</summary>
    public void Run()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var (kind, name, body, frames) = _steps[i];
            var label = $"step {i + 1} \"{name}\"";
            try
            {
                switch (kind)
                {
                    case Kind.Do:
                        ((Action)body!)();
                        Host.Step();
                        break;
                    case Kind.Until:
                        if (!Host.StepUntil((Func<bool>)body!, frames))
                            throw new ScenarioFailedException($"{label}: not reached within {frames} frames");
                        break;
                    case Kind.Check:
                        if (!((Func<bool>)body!)()) throw new ScenarioFailedException($"{label}: does not hold");
                        break;
                    case Kind.Frames:
                        Host.Step(frames);
                        break;
                }
            }
            catch (ScenarioFailedException) { throw; }
            catch (Exception e) { throw new ScenarioFailedException($"{label}: {e.Message}", e); }
        }
        _steps.Clear();
    }
}

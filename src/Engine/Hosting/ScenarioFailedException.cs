namespace Engine;

/// <summary>A scenario step failed or timed out; the message names the step.</summary>
public sealed class ScenarioFailedException : Exception
{
    public ScenarioFailedException() { }
    public ScenarioFailedException(string message) : base(message) { }
    public ScenarioFailedException(string message, Exception inner) : base(message, inner) { }
}

namespace Engine;

/// <summary>Where the runtime is within <see cref="EngineRuntime.Frame"/>; Idle between frames.</summary>
internal enum FramePhase : byte
{
    Idle,
    Time,
    Input,
    Start,
    FixedUpdate,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
    Destroy,
}

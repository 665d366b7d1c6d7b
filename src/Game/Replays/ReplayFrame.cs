using Engine;

namespace Kivo.Replays;

/// <summary>One recorded frame: its frame time, the real time it saw (from the recording's first frame) and its input.</summary>
public readonly record struct ReplayFrame(float Delta, double Realtime, FrameInput Input);

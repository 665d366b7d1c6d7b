using Engine;

namespace Kivo.Services;

/// <summary>What one game's analytics start-up took: a new game (or test) starts with nothing taken.</summary>
public sealed class AnalyticsState
{
    internal IAnalyticsService? service;
    internal Action? onUpdated;
    internal Action? onRecieved;
    internal IAttributionBridge? metrix;
}

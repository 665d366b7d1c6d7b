/*
 * Tells AddResourceEvent which way the amount flows; zero matches neither.
 */
namespace Engine;

public enum ResourceFlow
{
    Source = 1,
    Sink = 2,
}

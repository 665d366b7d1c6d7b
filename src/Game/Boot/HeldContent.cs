using Vardek;

namespace Kivo.Boot;

/// <summary>
/// What one game keeps loaded past the popups' unloading: the road templates, the skin last put on per folder, and
/// each catalog folder's entries as first listed. A new game (or test) lists and loads them again.
/// </summary>
public sealed class HeldContent
{
    internal readonly List<object> roadTemplates = new();
    internal readonly Dictionary<string, object> wornSkins = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, List<ResourceEx.File>> catalogs = new(StringComparer.Ordinal);
}

using ArtForge.Drawing;

namespace ArtForge;

/// <summary>One written sprite: where it went, what it is for, and its pixels for the contact sheet.</summary>
internal sealed record SpriteEntry(string Path, Canvas Image, string Use, SliceBorder? Border);

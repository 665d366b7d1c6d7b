namespace ArtForge;

/// <summary>Nine-slice borders in pixels, in the order the sidecar stores them.</summary>
internal readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top);

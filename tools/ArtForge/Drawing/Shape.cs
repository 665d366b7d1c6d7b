using System.Numerics;

namespace ArtForge.Drawing;

/// <summary>A signed distance in pixels: negative inside, positive outside.</summary>
internal delegate float Shape(Vector2 p);

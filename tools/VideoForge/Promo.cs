using ArtForge.Drawing;

namespace VideoForge;

/// <summary>One promotional video: a looping little scene of a promoted game, drawn at time t (seconds).</summary>
internal sealed record Promo(string Name, string FileName, float Seconds, Action<Canvas, float> Scene)
{
    // square: the card in the main menu shows it whole
    public const int Width = 360, Height = 360, FramesPerSecond = 24;

    public int FrameCount => (int)MathF.Round(Seconds * FramesPerSecond);

    public void Draw(Canvas canvas, float t) => Scene(canvas, t);
}

namespace Kivo.Replays;

/// <summary>
/// One run as recorded: what it needs to start the same way (level, skins, configuration, A/B values, the random
/// seed and the fixed-step backlog at its start), the time and input of every frame from a little before the touch
/// that started it, and the hash of the state it ended in.
/// </summary>
public sealed class Replay
{
    public string build = "";
    public string configHash = "";
    public int group;
    /// <summary>The A/B values the run was played with ("speed=4,level_mode=1"), empty without remote values.</summary>
    public string abValues = "";
    public int seed;
    public double fixedBacklog;
    public int level;
    public int theme;
    public int keys;
    public int heroId;
    public int holeId;
    /// <summary>The screen the run was played on, in pixels: touches are read in its pixels.</summary>
    public int screenWidth = 1080;
    public int screenHeight = 1920;
    public float screenDpi = 160f;
    /// <summary>Index in <see cref="frames"/> of the frame in which the run started.</summary>
    public int startFrame;
    public string recordedAt = "";
    public string finalHash = "";
    /// <summary>How the run ended: "Finished", "Losed", "Left" (home from pause) or "Quit".</summary>
    public string ending = "";
    public List<ReplayFrame> frames = new();

    /// <summary>The A/B values as key and value pairs.</summary>
    public Dictionary<string, string> AbPairs()
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in abValues.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0) pairs[item[..eq]] = item[(eq + 1)..];
        }
        return pairs;
    }
}

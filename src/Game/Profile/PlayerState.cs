namespace Kivo.Profiles;

/// <summary>One game's player data: the profile and the settings as loaded, whether each waits for its save, and the notices about them.</summary>
public sealed class PlayerState
{
    /// <summary>A fresh profile until the game reads its file.</summary>
    public Profile.Data Profile { get; set; } = new();
    public bool ProfileUnsaved { get; set; }

    /// <summary>Fresh settings until the settings component reads their file.</summary>
    public Settings.Data Settings { get; set; } = new();
    public bool SettingsUnsaved { get; set; }

    /// <summary>What the player is told about damaged saves, and whether it was shown.</summary>
    internal List<string> DamageLines { get; } = new();
    internal bool DamageShown { get; set; }

    /// <summary>The "can't be saved" message of this launch, whether one was reported, and whether it still waits for the menu.</summary>
    internal string? ProgressMessage { get; set; }
    internal bool ProgressReported { get; set; }
    internal string? ProgressPending { get; set; }
}

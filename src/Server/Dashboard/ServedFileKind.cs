namespace Server.Dashboard;

/// <summary>The two files the publisher tunes the game with.</summary>
public enum ServedFileKind
{
    /// <summary>config.json, served as config.txt.</summary>
    Config,
    /// <summary>ab.json, the A/B groups and their values.</summary>
    AbTable,
}

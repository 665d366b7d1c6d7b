namespace Server;

/// <summary>One group of the A/B table: its share of the players and the remote values they get.</summary>
internal sealed record AbGroup(int Weight, IReadOnlyDictionary<string, string> Values, string Name = "");

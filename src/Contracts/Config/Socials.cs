namespace Kivo.Config;

/// <summary>Kept in the document for the server's sake; the game reads nothing from it.</summary>
[Serializable]
public sealed class Socials
{
}

namespace Kivo.Config;

/// <summary>Service keys kept with the configuration. The SDK stand-ins take theirs from their own settings.</summary>
[Serializable]
public sealed class ApiKeys
{
    /// <summary>One store build's analytics keys.</summary>
    [Serializable]
    public sealed class GameKeys
    {
        public string gameKey = string.Empty;
        public string secretKey = string.Empty;
    }

    /// <summary>The ad network's application key.</summary>
    public string adAppKey = string.Empty;
    public GameKeys analyticsGoogle = new();
    public GameKeys analyticsIran = new();
}

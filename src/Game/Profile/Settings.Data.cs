namespace Kivo;

public sealed partial class Settings
{
    /// <summary>The whole stored settings record.</summary>
    [Serializable]
    public sealed class Data
    {
        public string terms = string.Empty;
        public bool termsAgree;
        public bool vibration = true;
    }
}

namespace Kivo.Profiles;

public sealed partial class Settings
{
    /// <summary>The whole stored settings record.</summary>
    [Serializable]
    public sealed class Data
    {
        public string terms = string.Empty;
        public bool termsAgree;
        public bool vibration = true;
        /// <summary>Comfort: no camera shake, no pulsing, faster screen transitions.</summary>
        public bool reduceMotion;
        /// <summary>Comfort: every text a size larger.</summary>
        public bool largeText;
        /// <summary>Comfort: a window without focus pauses the game (a minimised one always does).</summary>
        public bool pauseOnFocusLoss = true;
    }
}

using Vardek;

namespace Kivo.Profiles;

public static partial class Profile
{
    /// <summary>The whole stored profile; field order is the stored order.</summary>
    [Serializable]
    public sealed class Data
    {
        /// <summary>Launches, counting the current one.</summary>
        public CryptoInt sessions = 0;
        /// <summary>The next level to play.</summary>
        public CryptoInt level = 1;
        /// <summary>Purchased store items; nothing adds to it yet.</summary>
        public List<Item> items = new();
        public CryptoInt gems = 0;
        public CryptoInt keys = 0;
        public CryptoInt heroId = 0;
        public CryptoInt holeId = 0;
        /// <summary>Owned hero skins in the order they were acquired.</summary>
        public List<int> heros = new();
        /// <summary>Owned hole skins in the order they were acquired.</summary>
        public List<int> holes = new();
    }
}

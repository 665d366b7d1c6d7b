using Engine;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Sound clips several parts of the game share.</summary>
    [Serializable]
    public sealed class SoundEffects
    {
        public AudioClip? buttonClick;
        public AudioClip? start;
        public AudioClip? win;
        public AudioClip? lose;
        public AudioClip? combo;
        public AudioClip? unlockHero;
        public AudioClip? unlockHole;
        public AudioClip? unlockChest;
        public AudioClip? gem;
        /// <summary>Obstacle contacts and swallows; one is picked at random.</summary>
        public List<AudioClip> contacts = new();
    }
}

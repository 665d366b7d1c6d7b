using Engine;

namespace Vardek;

public partial class AudioManager
{
    /// <summary>A music track's source and the volume factor it was started with.</summary>
    public sealed class MusicSource
    {
        public float initVolume = 1;
        public AudioSource? source;
    }
}

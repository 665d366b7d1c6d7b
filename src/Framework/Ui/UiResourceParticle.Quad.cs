using System.Numerics;

namespace Vardek;

public partial class UiResourceParticle
{
    /// <summary>One flying icon.</summary>
    [Serializable]
    public struct Quad
    {
        /// <summary>0 at birth; drawn while 0..1, removed after 1.</summary>
        public float age;
        /// <summary>-1..1, chosen at birth: scales the sideways drift and the spin.</summary>
        public float noise;
        public Vector3 start;
        /// <summary>Unit vector perpendicular to <see cref="start"/>.</summary>
        public Vector3 right;
        public Vector3 position;
    }
}

using Engine;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>The materials every road piece shares; each level recolours them.</summary>
    [Serializable]
    public sealed class RoadMaterials
    {
        public Material? floor;
        public Material? walls;
        public Material? obstaclesA;
        public Material? obstaclesB;
        public Material? levelEndA;
        public Material? levelEndB;
    }
}

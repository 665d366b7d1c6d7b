using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Hole skins in "Game/Holes/".</summary>
    public static class Holes
    {
        public const string Folder = "Game/Holes/";

        static readonly SkinFolder<Hole> Files = new(Folder);

        public static List<ResourceEx.File> All => Files.All;
        public static bool Exist(int id) => Files.Exist(id);
        public static Hole? Get(int id) => Files.Get(id);
        public static ResourceEx.File? GetReachLevelId(int level) => Files.GetReachLevelId(level);
        public static Hole? Create(Transform? parent, int id) => Files.Create(parent, id);

        /// <summary>Loads skin <paramref name="id"/>'s template and keeps it loaded as the one worn.</summary>
        public static Hole? Wear(int id) => Files.Wear(id);
    }
}

using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Hero skins in "Game/Heros/".</summary>
    public static class Heros
    {
        public const string Folder = "Game/Heros/";

        static readonly SkinFolder<Hero> Files = new(Folder);

        public static List<ResourceEx.File> All => Files.All;
        public static bool Exist(int id) => Files.Exist(id);
        public static Hero? Get(int id) => Files.Get(id);
        public static ResourceEx.File? GetReachLevelId(int level) => Files.GetReachLevelId(level);
        public static Hero? Create(Transform? parent, int id) => Files.Create(parent, id);

        /// <summary>Loads skin <paramref name="id"/>'s template and keeps it loaded as the one worn.</summary>
        public static Hero? Wear(int id) => Files.Wear(id);
    }
}

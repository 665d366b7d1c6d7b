using Engine;
using Vardek;

namespace Kivo;

public partial class KivoFactory
{
    /// <summary>Hero skins in "Game/Heros/".</summary>
    public static class Heros
    {
        public const string Folder = "Game/Heros/";

        static readonly SkinFolder<Hero> folder = new(Folder);

        public static List<ResourceEx.File> All => folder.All;
        public static bool Exist(int id) => folder.Exist(id);
        public static Hero? Get(int id) => folder.Get(id);
        public static ResourceEx.File? GetReachLevelId(int level) => folder.GetReachLevelId(level);
        public static Hero? Create(Transform? parent, int id) => folder.Create(parent, id);
    }
}

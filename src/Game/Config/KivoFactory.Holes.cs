using Engine;
using Vardek;

namespace Kivo;

public partial class KivoFactory
{
    /// <summary>Hole skins in "Game/Holes/".</summary>
    public static class Holes
    {
        public const string Folder = "Game/Holes/";

        static readonly SkinFolder<Hole> folder = new(Folder);

        public static List<ResourceEx.File> All => folder.All;
        public static bool Exist(int id) => folder.Exist(id);
        public static Hole? Get(int id) => folder.Get(id);
        public static ResourceEx.File? GetReachLevelId(int level) => folder.GetReachLevelId(level);
        public static Hole? Create(Transform? parent, int id) => folder.Create(parent, id);
    }
}

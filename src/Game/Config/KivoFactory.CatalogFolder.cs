using Kivo.Services;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>
    /// The catalog entries directly in one folder, in id order, looked up once and kept. An empty answer is not kept,
    /// so content that appears later is still found. Kept by the game's services, so a new game starts with a new list.
    /// </summary>
    internal sealed class CatalogFolder(string folder)
    {
        public string Folder { get; } = folder;

        public List<ResourceEx.File> All
        {
            get
            {
                var catalogs = GameServices.Current.Content.catalogs;
                if (catalogs.TryGetValue(Folder, out var all) && all.Count > 0) return all;
                all = ResourceEx.LoadAll(Folder, false);
                catalogs[Folder] = all;
                return all;
            }
        }

        public ResourceEx.File? Find(int id) => All.Find(f => f.Id == id);
    }
}

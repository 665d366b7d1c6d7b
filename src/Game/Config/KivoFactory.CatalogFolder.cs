using Engine;
using Vardek;

namespace Kivo;

public partial class KivoFactory
{
    /// <summary>
    /// The catalog entries directly in one folder, in id order, looked up once and kept. An empty answer is not kept,
    /// so content that appears later is still found. Kept per engine runtime, so a new game starts with a new list.
    /// </summary>
    internal sealed class CatalogFolder(string folder)
    {
        EngineRuntime? runtime;
        List<ResourceEx.File> all = new();

        public string Folder { get; } = folder;

        public List<ResourceEx.File> All
        {
            get
            {
                if (!ReferenceEquals(runtime, EngineRuntime.Current))
                {
                    runtime = EngineRuntime.Current;
                    all = new List<ResourceEx.File>();
                }
                if (all.Count == 0) all = ResourceEx.LoadAll(Folder, false);
                return all;
            }
        }

        public ResourceEx.File? Find(int id) => All.Find(f => f.Id == id);
    }
}

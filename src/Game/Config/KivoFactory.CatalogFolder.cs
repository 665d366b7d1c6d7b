using Engine;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>
    /// The catalog entries directly in one folder, in id order, looked up once and kept. An empty answer is not kept,
    /// so content that appears later is still found. Kept per engine runtime, so a new game starts with a new list.
    /// </summary>
    internal sealed class CatalogFolder(string folder)
    {
        EngineRuntime? _runtime;
        List<ResourceEx.File> _all = new();

        public string Folder { get; } = folder;

        public List<ResourceEx.File> All
        {
            get
            {
                if (!ReferenceEquals(_runtime, EngineRuntime.Current))
                {
                    _runtime = EngineRuntime.Current;
                    _all = new List<ResourceEx.File>();
                }
                if (_all.Count == 0) _all = ResourceEx.LoadAll(Folder, false);
                return _all;
            }
        }

        public ResourceEx.File? Find(int id) => All.Find(f => f.Id == id);
    }
}

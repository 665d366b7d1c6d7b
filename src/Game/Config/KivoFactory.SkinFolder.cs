using Engine;
using Kivo.Gameplay;
using Kivo.Services;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Heroes and holes: skins by id (first number of the file name) and by the level that reaches them (second number).</summary>
    internal sealed class SkinFolder<T>(string folder) where T : Purchasable
    {
        readonly CatalogFolder _catalog = new(folder);

        // The skin last put on stays loaded (held by the game's services): every popup lets go of unused assets,
        // and each new level makes the player again, which would read its skin (and the skin's materials) from disk each time.
        void KeepWorn(T template) => GameServices.Current.Content.wornSkins[folder] = template;

        public List<ResourceEx.File> All => _catalog.All;

        public bool Exist(int id) => _catalog.Find(id) != null;

        public T? Get(int id)
        {
            var file = _catalog.Find(id);
            return file == null ? null : Resources.Load<T>(file.path);
        }

        public ResourceEx.File? GetReachLevelId(int level) => All.Find(f => f.ids.Count >= 2 && f.ids[1] == level);

        /// <summary>Loads the template of skin <paramref name="id"/> (skin 0's for an unknown id) and keeps it as the one worn.</summary>
        public T? Wear(int id)
        {
            var template = Get(Exist(id) ? id : 0);
            if (template != null) KeepWorn(template);
            return template;
        }

        /// <summary>A new skin under <paramref name="parent"/>; an unknown id gets skin 0's template but keeps the asked id.</summary>
        public T? Create(Transform? parent, int id)
        {
            var template = Get(Exist(id) ? id : 0);
            if (template == null)
            {
                Log.Error($"KivoFactory: no {typeof(T).Name} template for id {id} nor for id 0 in {_catalog.Folder}");
                return null;
            }
            KeepWorn(template);
            var instance = CloneUnder(template, parent, copyLocalValues: true);
            if (instance != null) instance.Id = id;
            return instance;
        }
    }
}

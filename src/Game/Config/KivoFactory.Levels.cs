using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Hand-made level configurations and the theme colour sets, both addressed by rank in id order.</summary>
    public static class Levels
    {
        public static class Configs
        {
            public const string Folder = "Game/Levels/";

            static readonly CatalogFolder Files = new(Folder);

            public static List<ResourceEx.File> All => Files.All;

            /// <summary>The configuration at that rank, or null outside the list.</summary>
            public static LevelConfig? Get(int index)
            {
                var all = All;
                if (index < 0 || index >= all.Count) return null;
                return Resources.Load<LevelConfig>(all[index].path);
            }
        }

        public static class Themes
        {
            public const string Folder = "Game/Levels/Themes/";

            static readonly CatalogFolder Files = new(Folder);

            public static List<ResourceEx.File> All => Files.All;

            /// <summary>The colour set at that rank, wrapping round; null only when there is no theme at all.</summary>
            public static ThemeConfig? Get(int index)
            {
                var all = All;
                if (all.Count == 0)
                {
                    Log.Error("KivoFactory: no theme configuration in " + Folder);
                    return null;
                }
                return Resources.Load<ThemeConfig>(all[Wrap(index, all.Count)].path);
            }

            /// <summary>
            /// The colour set of a level: gem rush always wears set 0; ordinary levels go round every set, level n
            /// wearing set n (wrapped), set 0 included.
            /// </summary>
            public static ThemeConfig? ForLevel(int level, bool gemRush) => Get(gemRush ? 0 : level);
        }
    }
}

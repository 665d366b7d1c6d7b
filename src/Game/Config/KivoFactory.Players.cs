using Engine;
using Kivo.Gameplay;

namespace Kivo.Config;

public partial class KivoFactory
{
    public static class Players
    {
        public const string Path = "Game/Prefabs/Player";

        /// <summary>A new player under <paramref name="parent"/>. The template is part of the build; without it there is no run.</summary>
        public static Player? Create(Transform? parent)
        {
            var template = Resources.Load<Player>(Path);
            if (template == null)
            {
                Log.Error("KivoFactory: player template \"" + Path + "\" is missing");
                return null;
            }
            return CloneUnder(template, parent, copyLocalValues: true);
        }
    }
}

using Engine;
using Kivo.Gameplay;

namespace Kivo.Config;

public partial class KivoFactory
{
    public static class Gems
    {
        public const string Path = "Game/Prefabs/Gem";

        /// <summary>A new gem under <paramref name="parent"/> on the gem layer, or null when the template is missing.</summary>
        public static GemBase? Create(Transform? parent)
        {
            var template = Resources.Load<GemBase>(Path);
            if (template == null)
            {
                Log.Error("KivoFactory: gem template \"" + Path + "\" is missing");
                return null;
            }
            // on the template, so every clone carries it
            template.SceneObject.Layer = PhysicsLayer.Gem;
            return CloneUnder(template, parent, copyLocalValues: true);
        }
    }
}

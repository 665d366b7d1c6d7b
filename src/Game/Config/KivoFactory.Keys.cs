using Engine;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    public static class Keys
    {
        public const string Path = "Game/Prefabs/Key";

        /// <summary>A new key token's <typeparamref name="T"/> under <paramref name="parent"/>, or null when the template is missing.</summary>
        public static T? Create<T>(Transform? parent) where T : class
        {
            var template = Resources.Load<T>(Path);
            if (template is not Component component)
            {
                Log.Error("KivoFactory: key template \"" + Path + "\" with a " + typeof(T).Name + " is missing");
                return null;
            }
            return CloneUnder(component, parent, copyLocalValues: true)?.GetComponent<T>();
        }
    }
}

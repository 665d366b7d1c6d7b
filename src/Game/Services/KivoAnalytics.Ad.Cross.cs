/*
 * Sends cross-promotion video events as design events of value 1, whose id is a prefix plus the
 * slugged name, so they carry no ad type, network or placement.
 */
namespace Kivo.Services;

public static partial class KivoAnalytics
{
    public static partial class Ad
    {
        /// <summary>Cross-promotion video events: design events named after the video, without spaces, lower-case.</summary>
        public static class Cross
        {
            public const string ShowPrefix = "ad:cross:show:";
            public const string ClickedPrefix = "ad:cross:clicked:";

            public static void Show(string name) => Service.AddDesignEvent(ShowPrefix + Slug(name), 1f);
            public static void Clicked(string name) => Service.AddDesignEvent(ClickedPrefix + Slug(name), 1f);

            /// <summary>
            /// "My Game 2" becomes "mygame2", so names differing only in case or spaces share one
            /// event; null leaves the bare prefix.
            /// </summary>
            static string Slug(string name) => (name ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
        }
    }
}

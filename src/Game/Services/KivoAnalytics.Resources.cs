/*
 * Forwards flows of a caller-named currency to the same Resource method that the gem and key
 * shortcuts use.
 */
using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    /// <summary>Resource flows of any currency.</summary>
    public static class Resources
    {
        /// <summary>
        /// Here the item precedes the amount, the reverse of SourceGem.
        /// </summary>
        public static void Source(string name, string gate, string item, int amount) => Resource(ResourceFlow.Source, name, gate, item, amount);
        public static void Sink(string name, string gate, string item, int amount) => Resource(ResourceFlow.Sink, name, gate, item, amount);
    }
}

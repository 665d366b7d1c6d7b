namespace Kivo.Gameplay;

public static partial class LevelSegments
{
    /// <summary>A cyclic cursor over a list: <see cref="Next"/> steps first, then reads, so a fresh list starts at position 1.</summary>
    [Serializable]
    public sealed class IndexedList
    {
        public List<int> items = new();
        public int index;

        public IndexedList() { }

        public IndexedList(List<int> items) => this.items = items;

        /// <summary>The next element, cycling; 0 for an empty list.</summary>
        public int Next()
        {
            index++;
            if (items.Count == 0) return 0;
            return items[(int)((uint)index % (uint)items.Count)];
        }
    }
}

namespace Vardek;

public partial class LocalNotification
{
    /// <summary>A reminder: its delay and the texts it rotates through ("title|message" each).</summary>
    [Serializable]
    public sealed class Item
    {
        /// <summary>Seconds from scheduling to the notification.</summary>
        public int delay = 86400;
        public List<string> texts = new();
    }
}

namespace Kivo.Profiles;

public static partial class Profile
{
    /// <summary>A purchased store item by its store code.</summary>
    [Serializable]
    public sealed class Item
    {
        public string sku = string.Empty;
    }
}

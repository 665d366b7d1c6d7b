using Vardek;

namespace Framework.Tests.Storage;

/// <summary>A small stored object: a counter, a text and a list, like the profile's.</summary>
public sealed class SaveRecord
{
    public CryptoInt gems;
    public string name = "";
    public List<int> ids = new();
}

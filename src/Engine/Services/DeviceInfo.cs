namespace Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    public const string IdFileName = "device-id";

    static string? _uniqueIdentifier;

    /// <summary>
    /// A random id made on the first start and kept in the persistent data folder, standing in for
    /// the phone's device id. Stays the same until the saved data is cleared.
    /// </summary>
    public static string UniqueIdentifier => _uniqueIdentifier ??= LoadOrCreate();

    public static void ResetForTests() => _uniqueIdentifier = null;

    static string LoadOrCreate()
    {
        var path = Path.Combine(DataFolders.Persistent, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Warning("The device id file is damaged; making a new id");
                AtomicFile.KeepAside(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept for whoever can still read it, as damaged saves are, before a new id takes its place
            Log.Error("Can't read the device id: " + e.Message);
            if (File.Exists(path)) AtomicFile.KeepAside(path);
        }
        var id = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllText(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't save the device id: " + e.Message); // this run keeps it in memory
        }
        return id;
    }
}

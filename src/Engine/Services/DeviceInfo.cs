namespace Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    public const string IdFileName = "device-id";

    /// <summary>
    /// A random id made on the first start and kept in the persistent data folder, standing in for
    /// the phone's device id. Stays the same until the saved data is cleared.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            var engine = EngineRuntime.Current.Engine;
            return engine.DeviceId ??= LoadOrCreate(engine.Folders.Persistent);
        }
    }

    static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, IdFileName);
        // an id is 32 characters: a file much larger (or a pipe, a link) is refused before it is read
        switch (RegularFile.TryReadText(path, 1024, out var stored, out var problem))
        {
            case RegularFile.ReadResult.Loaded:
                var text = stored!.Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Warning("The device id file is damaged; making a new id");
                AtomicFile.KeepAside(path);
                break;
            case RegularFile.ReadResult.Refused:
                // kept for whoever can still read it, as damaged saves are, before a new id takes its place
                Log.Error("Can't read the device id: " + problem);
                if (RegularFile.KindOf(path) != RegularFile.Kind.Folder) AtomicFile.KeepAside(path);
                break;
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

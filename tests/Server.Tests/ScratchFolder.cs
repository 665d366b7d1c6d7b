namespace Server.Tests;

/// <summary>A data folder a test fills before the server starts; removed at the end.</summary>
public sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("publisher-server-").FullName;

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose() => Remove(Path);

    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { } // scratch space: a leftover is harmless
    }
}

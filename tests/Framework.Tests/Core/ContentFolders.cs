namespace Framework.Tests.Core;

/// <summary>The repository's content folder (not the copy next to the tests, which keeps files deleted since).</summary>
internal static class ContentFolders
{
    public static string SourceResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")))
                return Path.Combine(dir.FullName, "content", "Resources");
        return Path.Combine(AppContext.BaseDirectory, "content", "Resources");
    }
}

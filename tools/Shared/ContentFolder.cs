namespace PotholeRush.Tools;

/// <summary>Where the content generators read and write: the repository's content/ folder.</summary>
static class ContentFolder
{
    /// <summary>
    /// <paramref name="given"/> (from --content), else content/ beside PotholeRush.sln in the working directory or a
    /// parent, else beside the tool's own build; null, with a line on stderr, when there is none.
    /// </summary>
    public static string? Resolve(string? given)
    {
        var content = given ?? Find(Directory.GetCurrentDirectory()) ?? Find(AppContext.BaseDirectory);
        if (content is null) System.Console.Error.WriteLine("could not find the repository's content/ folder; pass --content DIR");
        return content;
    }

    static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}

using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>GET /videos/{name}: a cross-promotion video file, from the videos folder and nowhere else.</summary>
internal sealed class VideoEndpoint
{
    readonly string _folder;
    readonly ILogger _log;
    readonly FileExtensionContentTypeProvider _types = new();

    public VideoEndpoint(string folder, ILogger log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
    }

    public IResult Handle(string name)
    {
        if (!InputRules.IsVideoName(name))
            return Results.Text("A video name is letters, digits, '-', '_' and '.', without \"..\".",
                statusCode: StatusCodes.Status400BadRequest);

        var path = Path.GetFullPath(Path.Combine(_folder, name));
        // The name rules already keep the path inside; this holds even if they are loosened one day.
        if (!path.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
            return Results.NotFound();
        if (!IsPlainFileInside(path))
        {
            _log.LogWarning("Refused to serve {Path}: it is a link, not a file of the videos folder", path);
            return Results.NotFound();
        }

        if (!_types.TryGetContentType(name, out var type)) type = "application/octet-stream";
        return Results.File(path, type, enableRangeProcessing: true);
    }

    /// <summary>
    /// A regular file, not a link: names hold no folders, so "videos/x.mp4 -> ../config.json" is the only way
    /// out, and it serves nothing. (A videos folder that is itself a link is the publisher's own choice.)
    /// </summary>
    internal static bool IsPlainFileInside(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.LinkTarget == null && (file.Attributes & FileAttributes.ReparsePoint) == 0;
    }
}

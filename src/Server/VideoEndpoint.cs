using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;

namespace Server;

/// <summary>GET /videos/{name}: a cross-promotion video file, from the videos folder and nowhere else.</summary>
internal sealed class VideoEndpoint
{
    readonly string _folder;
    readonly FileExtensionContentTypeProvider _types = new();

    public VideoEndpoint(string folder)
    {
        _folder = Path.GetFullPath(folder);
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

        if (!_types.TryGetContentType(name, out var type)) type = "application/octet-stream";
        return Results.File(path, type, enableRangeProcessing: true);
    }
}

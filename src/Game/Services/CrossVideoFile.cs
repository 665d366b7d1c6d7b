using Vardek;

namespace Kivo.Services;

/// <summary>
/// Where a cross-promotion video is cached: the data folder joined with the last part of its address (everything
/// after the last "/", query text included). Only a plain video file name is accepted, so an address can neither
/// leave the folder nor name one of the game's own files (saves, preferences, logs, a download's part).
/// </summary>
public static class CrossVideoFile
{
    public const int MaxNameLength = 128;

    static readonly string[] VideoExtensions = [".mp4", ".m4v", ".mov", ".webm", ".mkv"];

    /// <summary>The cache file's name for <paramref name="url"/>, or false with the reason it is refused.</summary>
    public static bool TryGetName(string? url, out string name, out string reason)
    {
        name = string.Empty;
        if (string.IsNullOrEmpty(url)) { reason = "the address is empty"; return false; }
        var last = url[(url.LastIndexOf('/') + 1)..];
        var query = last.IndexOf('?', StringComparison.Ordinal);
        var file = query < 0 ? last : last[..query];
        if (file.Length == 0) reason = "the address names no file";
        else if (last.Length > MaxNameLength) reason = "the file name is too long";
        else if (last.Contains("..", StringComparison.Ordinal) || last[0] == '.') reason = "the file name climbs or hides (\"..\" or a leading \".\")";
        else if (!IsPlain(last)) reason = "the file name has escaped or reserved characters";
        else if (!HasVideoExtension(file)) reason = "the file name is not a video's (.mp4, .m4v, .mov, .webm, .mkv)";
        else if (last.EndsWith(FileDownload.PartSuffix, StringComparison.OrdinalIgnoreCase) || last.EndsWith(FileDownload.TagSuffix, StringComparison.OrdinalIgnoreCase))
            reason = "the file name is a download's part";
        else
        {
            name = last;
            reason = string.Empty;
            return true;
        }
        return false;
    }

    /// <summary>The cache file's full path in <paramref name="folder"/>, or null (and the reason) when the address is refused.</summary>
    public static string? PathIn(string folder, string? url, out string reason)
    {
        if (!TryGetName(url, out var name, out reason)) return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, name));
        // the name rules keep it inside already; this holds even if they are loosened one day
        if (!string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            reason = "the file would lie outside the data folder";
            return null;
        }
        return path;
    }

    // Letters, digits, '-', '_', '.' and the query's '?', '=', '&': no '%' escapes, no separators, no spaces.
    static bool IsPlain(string name)
    {
        foreach (var c in name)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.' or '?' or '=' or '&';
            if (!ok) return false;
        }
        return true;
    }

    static bool HasVideoExtension(string file)
    {
        foreach (var ext in VideoExtensions)
            if (file.Length > ext.Length && file.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

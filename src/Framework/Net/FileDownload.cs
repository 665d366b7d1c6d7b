using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Vardek;

/// <summary>
/// A file fetched over HTTP straight to disk, for bodies too big to hold as text: streamed into "name.part" and
/// renamed over the target only when complete, so a half-written file is never taken for a whole one. A part left
/// by an interrupted download is continued with a range request on the next try (when the server offers ranges
/// for the same version of the file), otherwise started again. A body past <see cref="MaxBytes"/> is dropped, part
/// and all; a transfer past its time limit keeps its part for the next try.
/// </summary>
/// <remarks>The transfer runs on the client's threads; the main thread starts it, polls <see cref="IsDone"/> and then reads the outcome.</remarks>
public sealed class FileDownload
{
    public const string PartSuffix = ".part";
    public const string TagSuffix = ".part.tag";

    static readonly HttpClient Client = SameHostRedirects.NewClient();

    readonly CancellationTokenSource _cancel = new();
    volatile bool _done, _abandoned;
    long _received;

    /// <summary>The version tag of a part is a header's value: anything longer is no tag.</summary>
    public const int MaxTagBytes = 1024;

    /// <summary>How often, in bytes received, the free space is looked at again.</summary>
    const long SpaceCheckInterval = 256 * 1024;

    FileDownload(string url, string targetPath, long maxBytes, TimeSpan timeLimit, long keepFreeBytes)
    {
        Url = url;
        TargetPath = targetPath;
        MaxBytes = maxBytes;
        TimeLimit = timeLimit;
        KeepFreeBytes = keepFreeBytes;
    }

    /// <summary>Space on the disk the download never takes: below it the transfer stops and its part is dropped.</summary>
    public long KeepFreeBytes { get; }

    public string Url { get; }
    public string TargetPath { get; }
    public long MaxBytes { get; }
    public TimeSpan TimeLimit { get; }

    public bool IsDone => _done;
    public FileDownloadResult Result { get; private set; }

    /// <summary>The response code, 0 without a response.</summary>
    public int Code { get; private set; }

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The transfer continued a part from an earlier try (the server answered 206).</summary>
    public bool Resumed { get; private set; }

    /// <summary>Bytes of the body received in this try.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Starts fetching <paramref name="url"/> into <paramref name="targetPath"/>.</summary>
    public static FileDownload Start(string url, string targetPath, long maxBytes, TimeSpan timeLimit, long keepFreeBytes = 0)
    {
        var download = new FileDownload(url, targetPath, maxBytes, timeLimit, keepFreeBytes);
        _ = download.RunAsync();
        return download;
    }

    /// <summary>Gives up (the game is closing, or a test cuts the line): the part is kept for the next try.</summary>
    public void Abandon()
    {
        _abandoned = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { } // finished meanwhile
    }

    async Task RunAsync()
    {
        var part = TargetPath + PartSuffix;
        var tagPath = TargetPath + TagSuffix;
        _cancel.CancelAfter(TimeLimit);
        try
        {
            // a link or anything but a file of ours at the part or tag is removed (the link itself), never written through
            RemoveUnlessRegular(part);
            RemoveUnlessRegular(tagPath);
            long have = RegularFile.KindOf(part) == RegularFile.Kind.Regular ? new FileInfo(part).Length : 0;
            string? tag = null;
            if (have > 0 && RegularFile.TryReadText(tagPath, MaxTagBytes, out var read, out _) == RegularFile.ReadResult.Loaded) tag = read;
            // without the version it was cut from, a part cannot be continued safely
            if (string.IsNullOrWhiteSpace(tag)) have = 0;
            if (FreeSpaceProblem(0) is { } full)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.NoSpace, full);
                return;
            }

            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            request.Headers.Accept.ParseAdd("*/*");
            if (have > 0)
            {
                request.Headers.Range = new RangeHeaderValue(have, null);
                request.Headers.TryAddWithoutValidation("If-Range", tag);
            }
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            Code = (int)response.StatusCode;
            long offset;
            if (response.StatusCode == HttpStatusCode.PartialContent && have > 0 && response.Content.Headers.ContentRange?.From == have)
            {
                offset = have;
                Resumed = true;
            }
            else if (response.StatusCode == HttpStatusCode.OK)
            {
                offset = 0;
            }
            else
            {
                // 416 and the like: the part does not fit the file any more
                if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable) Discard(part, tagPath);
                DropTagWithoutPart(part, tagPath);
                Finish(FileDownloadResult.HttpError, $"HTTP {Code} {response.ReasonPhrase}");
                return;
            }

            long? expected = response.Content.Headers.ContentLength is { } length ? offset + length : null;
            if (expected > MaxBytes)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.TooLarge, $"{expected} bytes is over the limit of {MaxBytes}");
                return;
            }
            if (expected is { } whole && FreeSpaceProblem(whole - offset) is { } noRoom)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.NoSpace, noRoom);
                return;
            }

            var version = response.Headers.ETag?.ToString() ?? response.Content.Headers.LastModified?.ToString("R");
            if (version == null) RemoveUnlessRegular(tagPath, alsoRegular: true);
            long written = offset;
            string? stopped = null;
            var body = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                if (offset == 0) RemoveUnlessRegular(part, alsoRegular: true);
                // a new part is made exclusively: a link planted meanwhile makes the open fail instead of being followed
                var file = new FileStream(part, offset > 0 ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
                await using (file.ConfigureAwait(false))
                {
                    var chunk = new byte[64 * 1024];
                    long nextSpaceCheck = SpaceCheckInterval;
                    int n;
                    while ((n = await body.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
                    {
                        written += n;
                        if (written > MaxBytes) break;
                        if (written - offset >= nextSpaceCheck)
                        {
                            nextSpaceCheck += SpaceCheckInterval;
                            if ((stopped = FreeSpaceProblem(n)) != null) break;
                        }
                        await file.WriteAsync(chunk.AsMemory(0, n), _cancel.Token).ConfigureAwait(false);
                        Interlocked.Add(ref _received, n);
                        // the version goes beside the part once the part holds something it can continue
                        if (version != null && _pendingTag == null)
                        {
                            _pendingTag = version;
                            AtomicFile.WriteAllText(tagPath, version);
                        }
                    }
                    await file.FlushAsync(_cancel.Token).ConfigureAwait(false);
                    file.Flush(flushToDisk: true);
                }
            }
            if (stopped != null)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.NoSpace, stopped);
                return;
            }
            if (written > MaxBytes)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.TooLarge, $"the body ran past the limit of {MaxBytes} bytes");
                return;
            }
            if (expected != null && written != expected)
            {
                KeepTagForPart(part, tagPath);
                Finish(FileDownloadResult.Failed, $"the body ended after {written} of {expected} bytes");
                return;
            }
            File.Move(part, TargetPath, overwrite: true);
            RemoveUnlessRegular(tagPath, alsoRegular: true);
            Finish(FileDownloadResult.Completed, null);
        }
        catch (OperationCanceledException)
        {
            KeepTagForPart(part, tagPath);
            Finish(FileDownloadResult.TimedOut, _abandoned ? "abandoned" : $"no complete answer within {TimeLimit.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            KeepTagForPart(part, tagPath);
            Finish(FileDownloadResult.Failed, e.InnerException?.Message ?? e.Message);
        }
    }

    // the version of the body being received, once its first bytes are in the part
    string? _pendingTag;

    // A cut transfer keeps its part for a range request next time, with the version it was cut from.
    void KeepTagForPart(string part, string tagPath)
    {
        try
        {
            if (_pendingTag != null && RegularFile.KindOf(part) == RegularFile.Kind.Regular && new FileInfo(part).Length > 0)
                AtomicFile.WriteAllText(tagPath, _pendingTag);
            else DropTagWithoutPart(part, tagPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // No part, or an empty one: a tag beside it would only take a file's place.
    static void DropTagWithoutPart(string part, string tagPath)
    {
        if (RegularFile.KindOf(part) != RegularFile.Kind.Regular || new FileInfo(part).Length == 0)
        {
            RemoveUnlessRegular(part, alsoRegular: true);
            RemoveUnlessRegular(tagPath, alsoRegular: true);
        }
    }

    static void RemoveUnlessRegular(string path, bool alsoRegular = false)
    {
        var kind = RegularFile.KindOf(path);
        if (kind == RegularFile.Kind.Missing || (kind == RegularFile.Kind.Regular && !alsoRegular)) return;
        if (kind == RegularFile.Kind.Folder) throw new IOException(path + " is a folder");
        if (kind != RegularFile.Kind.Regular) Log.Warning($"Removed {Path.GetFileName(path)}: a link or no file of ours stood there");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove {path}: {e.Message}"); }
    }

    // Null while taking `more` bytes still leaves what a save needs; otherwise why the download stops.
    string? FreeSpaceProblem(long more)
    {
        if (KeepFreeBytes <= 0) return null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(TargetPath)) ?? ".";
            var free = new DriveInfo(folder).AvailableFreeSpace;
            return free - more >= KeepFreeBytes ? null : $"the disk keeps {free} bytes free, and {KeepFreeBytes} are kept for saves";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    static void Discard(string part, string tagPath)
    {
        try
        {
            File.Delete(part);
            File.Delete(tagPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {part}: {e.Message}");
        }
    }

    void Finish(FileDownloadResult result, string? error)
    {
        Result = result;
        Error = error;
        _cancel.Dispose();
        _done = true;
    }
}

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

    static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource _cancel = new();
    volatile bool _done, _abandoned;
    long _received;

    FileDownload(string url, string targetPath, long maxBytes, TimeSpan timeLimit)
    {
        Url = url;
        TargetPath = targetPath;
        MaxBytes = maxBytes;
        TimeLimit = timeLimit;
    }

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
    public static FileDownload Start(string url, string targetPath, long maxBytes, TimeSpan timeLimit)
    {
        var download = new FileDownload(url, targetPath, maxBytes, timeLimit);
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
            long have = File.Exists(part) ? new FileInfo(part).Length : 0;
            var tag = have > 0 && File.Exists(tagPath) ? await File.ReadAllTextAsync(tagPath, _cancel.Token).ConfigureAwait(false) : null;
            // without the version it was cut from, a part cannot be continued safely
            if (string.IsNullOrWhiteSpace(tag)) have = 0;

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
            var version = response.Headers.ETag?.ToString() ?? response.Content.Headers.LastModified?.ToString("R");
            if (version != null) await File.WriteAllTextAsync(tagPath, version, _cancel.Token).ConfigureAwait(false);
            else if (File.Exists(tagPath)) File.Delete(tagPath);

            long written = offset;
            var body = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                var file = new FileStream(part, offset > 0 ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
                await using (file.ConfigureAwait(false))
                {
                    var chunk = new byte[64 * 1024];
                    int n;
                    while ((n = await body.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
                    {
                        written += n;
                        if (written > MaxBytes) break;
                        await file.WriteAsync(chunk.AsMemory(0, n), _cancel.Token).ConfigureAwait(false);
                        Interlocked.Add(ref _received, n);
                    }
                    await file.FlushAsync(_cancel.Token).ConfigureAwait(false);
                    file.Flush(flushToDisk: true);
                }
            }
            if (written > MaxBytes)
            {
                Discard(part, tagPath);
                Finish(FileDownloadResult.TooLarge, $"the body ran past the limit of {MaxBytes} bytes");
                return;
            }
            if (expected != null && written != expected)
            {
                Finish(FileDownloadResult.Failed, $"the body ended after {written} of {expected} bytes");
                return;
            }
            File.Move(part, TargetPath, overwrite: true);
            if (File.Exists(tagPath)) File.Delete(tagPath);
            Finish(FileDownloadResult.Completed, null);
        }
        catch (OperationCanceledException)
        {
            Finish(FileDownloadResult.TimedOut, _abandoned ? "abandoned" : $"no complete answer within {TimeLimit.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Finish(FileDownloadResult.Failed, e.InnerException?.Message ?? e.Message);
        }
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

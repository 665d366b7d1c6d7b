/*
 * Carries out a single HTTP attempt and holds its outcome in memory. Build turns a request into a
 * message, Start launches the transfer, and Run streams the body under a byte limit, turning the
 * expected failures into an error text instead of throwing. The polling side may read the progress
 * at any time, but takes code, error and body as final only once the task has completed. An
 * attempt that could not be built is represented by Failed, so the caller's retry logic handles
 * both alike.
 */
using System.Net.Http.Headers;
using Engine;

namespace Vardek;

public sealed partial class Http
{
    /// <summary>One attempt on the client's own threads. The main thread only polls it and reads it once done.</summary>
    sealed class Transfer
    {
        readonly CancellationTokenSource _cancel = new();
        /// <summary>
        /// Written by the transfer and read by the polling thread, hence the Interlocked access; a
        /// total of -1 means the server announced no length, and progress then stays at 0.
        /// </summary>
        long _received, _total = -1;

        public Task Task { get; private set; } = Task.CompletedTask;
        public int Code { get; private set; }
        public string? Error { get; private set; }
        public byte[] Body { get; private set; } = Array.Empty<byte>();
        public bool IsHttpError => Code >= 400;

        public long Received => Interlocked.Read(ref _received);

        public float Progress
        {
            get
            {
                var t = Interlocked.Read(ref _total);
                return t > 0 ? Math.Clamp(Received / (float)t, 0f, 1f) : 0f;
            }
        }

        public static Transfer Start(HttpClient client, HttpRequestMessage message, long maxBytes)
        {
            var t = new Transfer();
            // A negative limit counts as 0, which lets only an empty body through.
            t.Task = t.Run(client, message, Math.Max(0, maxBytes));
            return t;
        }

        /// <summary>
        /// The task stays the completed one and the code 0, so the caller's polling loop ends at
        /// once and the attempt counts as a network error.
        /// </summary>
        public static Transfer Failed(string error) => new() { Error = error };

        /// <summary>Gives up on the attempt: the transfer is cancelled and counts as failed.</summary>
        public void Abandon(string error)
        {
            // Set before cancelling: Run fills in its own text with ??=, so the reason given here
            // survives the cancellation it causes.
            Error = error;
            try { _cancel.Cancel(); }
            catch (ObjectDisposedException) { } // finished meanwhile
        }

        async Task Run(HttpClient client, HttpRequestMessage message, long maxBytes)
        {
            var buffer = new MemoryStream();
            try
            {
                // Asking for the headers only keeps the client from buffering the whole body
                // before the limit can be checked.
                using (message)
                using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false))
                {
                    Code = (int)response.StatusCode;
                    var announced = response.Content.Headers.ContentLength ?? -1;
                    Interlocked.Exchange(ref _total, announced);
                    // Rejects an announced oversize before reading anything; an unknown length
                    // (-1) passes and is checked chunk by chunk.
                    if (announced > maxBytes) throw new BodyTooLargeException(maxBytes);
                    var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
                    await using (stream.ConfigureAwait(false))
                    {
                        var chunk = new byte[16 * 1024];
                        int n;
                        while ((n = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
                        {
                            // an endless or oversized body ends here, not when memory runs out
                            if (buffer.Length + n > maxBytes) throw new BodyTooLargeException(maxBytes);
                            // With a limit of 20000 and 16384 bytes held, a further 4000 would
                            // make 20384: that chunk is neither stored nor counted.
                            buffer.Write(chunk, 0, n);
                            Interlocked.Add(ref _received, n);
                        }
                    }
                    if (IsHttpError) Error = $"HTTP/{response.Version} {Code} {response.ReasonPhrase}";
                }
            }
            catch (BodyTooLargeException e)
            {
                Error ??= e.Message;
                // The partial text is dropped, while the received count stays for the log.
                buffer.SetLength(0);
            }
            catch (OperationCanceledException)
            {
                Error ??= "Request aborted";
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException)
            {
                var reason = e.InnerException?.Message ?? e.Message;
                Error ??= string.IsNullOrWhiteSpace(reason) ? e.GetType().Name : reason; // a failure never reads as "No error"
                // A connection lost after a 500 header must read as a network error, not as the
                // server's answer.
                Code = 0;
            }
            finally
            {
                // Set before the task completes, so a poller that sees completion also sees the
                // body.
                Body = buffer.ToArray();
                _cancel.Dispose();
            }
        }

        sealed class BodyTooLargeException(long maxBytes)
            : Exception("The answer is larger than the limit of " + maxBytes + " bytes");

        /// <summary>
        /// Throws FormatException on a bad address or header value; the caller turns that into a
        /// failed attempt.
        /// </summary>
        public static HttpRequestMessage Build(Request request, out string method)
        {
            method = request.postData != null ? "POST" : "GET";
            if (!SafeUrl.TryParseHttp(request.url, out var uri))
                throw new FormatException("not an http or https address: " + request.url);
            var message = new HttpRequestMessage(request.postData != null ? HttpMethod.Post : HttpMethod.Get, uri);
            if (request.postData != null)
            {
                message.Content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(request.postData));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            SetHeader(message, "Accept", "*/*");
            SetHeader(message, "Cache-Control", "no-cache, no-store, must-revalidate");
            if (request.header != null)
                foreach (var (name, value) in request.header) SetHeader(message, name, value);
            return message;
        }

        // A later entry replaces an earlier one of the same name, for request and content headers alike.
        static void SetHeader(HttpRequestMessage message, string name, string value)
        {
            if (value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
                throw new FormatException("line break in the header " + name);
            // Adding appends to the values already under a name, so without this a request's own
            // Accept would go out beside the fixed one.
            message.Headers.Remove(name);
            if (message.Headers.TryAddWithoutValidation(name, value)) return;
            if (message.Content == null) return; // a body header on a request without a body
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
    }
}

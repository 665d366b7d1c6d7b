namespace Vardek;

public sealed partial class Http
{
    /// <summary>One text request: where, how often, how long, and whom to tell.</summary>
    public sealed class Request
    {
        public Status status = Status.Ready;

        /// <summary>Time limit of one attempt in seconds of scaled time; 0 or less means none.</summary>
        public int timeout;

        /// <summary>Attempts still allowed.</summary>
        public int efforts = 1;

        public string url = string.Empty;

        /// <summary>When set, the request is a POST carrying it as a JSON body.</summary>
        public string? postData;

        /// <summary>Extra request headers, applied after (and able to replace) the fixed ones.</summary>
        public Dictionary<string, string>? header;

        /// <summary>Called once at the end with the final status and the text (null on failure).</summary>
        public Action<Status, string?>? onCompleted;

        /// <summary>Largest body accepted, in bytes; a longer one ends the attempt as a failure.</summary>
        public long maxBytes = DefaultMaxBytes;

        /// <summary>Called every frame while an attempt is in flight, with its progress from 0 to 1.</summary>
        public Action<float>? onProgress;
    }
}

namespace Vardek;

public sealed partial class Http
{
    /// <summary>State of a request.</summary>
    public enum Status
    {
        /// <summary>Created, not sent yet.</summary>
        Ready = 0,

        /// <summary>An attempt is in flight.</summary>
        Downloading = 1,

        /// <summary>Completed with response code 200.</summary>
        Done = 2,

        /// <summary>No connection, time limit reached, or a code other than 200 below 400.</summary>
        NetworkError = 3,

        /// <summary>The server answered with an HTTP error (400 and above).</summary>
        ServerError = 4,
    }
}

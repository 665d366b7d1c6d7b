namespace Vardek;

/// <summary>How a <see cref="FileDownload"/> ended.</summary>
public enum FileDownloadResult
{
    Completed = 0,
    /// <summary>An answer other than 200 or a fitting 206.</summary>
    HttpError = 1,
    /// <summary>The body is bigger than allowed; nothing of it is kept.</summary>
    TooLarge = 2,
    /// <summary>Past the time limit, or abandoned; the part is kept.</summary>
    TimedOut = 3,
    /// <summary>No connection, a cut-off body, a disk error; the part is kept.</summary>
    Failed = 4,
    /// <summary>Taking more would leave the disk less than a save needs; nothing of it is kept.</summary>
    NoSpace = 5,
}

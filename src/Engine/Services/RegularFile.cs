using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Files in the data folder are opened only as what the game itself wrote there: a regular file, never a link, a
/// FIFO, a device or a folder, and never larger than its reader expects. A FIFO is refused without opening it for
/// reading (that would wait for a writer forever); a file past the cap is refused before a byte is read.
/// </summary>
public static class RegularFile
{
    public enum Kind { Missing, Regular, Link, Folder, Other }

    public enum ReadResult { Missing, Loaded, Refused }

    /// <summary>What sits at <paramref name="path"/>, without following a link there.</summary>
    public static Kind KindOf(string path) => KindOf(path, out _);

    /// <summary>
    /// Reads the whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// <paramref name="problem"/> says why it was refused (a link, a FIFO, too large, unreadable); null otherwise.
    /// </summary>
    public static ReadResult TryRead(string path, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        var kind = KindOf(path, out var size);
        switch (kind)
        {
            case Kind.Missing: return ReadResult.Missing;
            case Kind.Link: problem = "it is a link"; return ReadResult.Refused;
            case Kind.Folder: problem = "it is a folder"; return ReadResult.Refused;
            case Kind.Other: problem = "it is not a regular file (a pipe or a device)"; return ReadResult.Refused;
        }
        if (size > maxBytes)
        {
            problem = $"it holds {size} bytes, more than the {maxBytes} expected";
            return ReadResult.Refused;
        }
        try
        {
            using var stream = OpenForReading(path);
            var buffer = new byte[(int)Math.Min(size, maxBytes) + 1];
            int total = 0, n;
            // read one byte past the size the folder gave: a file that grew meanwhile is still capped
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes)
            {
                problem = $"it holds more than the {maxBytes} bytes expected";
                return ReadResult.Refused;
            }
            bytes = buffer[..total];
            return ReadResult.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return ReadResult.Refused;
        }
    }

    /// <summary><see cref="TryRead"/> as UTF-8 text (a byte-order mark is dropped); text that is not UTF-8 is refused.</summary>
    public static ReadResult TryReadText(string path, long maxBytes, out string? text, out string? problem)
    {
        text = null;
        var result = TryRead(path, maxBytes, out var bytes, out problem);
        if (result != ReadResult.Loaded) return result;
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            text = StrictUtf8.GetString(span);
            return ReadResult.Loaded;
        }
        catch (System.Text.DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return ReadResult.Refused;
        }
    }

    /// <summary>
    /// The first thing between <paramref name="root"/> and <paramref name="path"/> (the folders on the way and the
    /// file itself) that is a link or, for the folders, not a folder; null when the whole way is plain. The root
    /// itself is trusted: the player chose it.
    /// </summary>
    public static string? LinkOnTheWay(string root, string path)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(rootFull + "/", StringComparison.Ordinal)) return full;
        var parts = full[(rootFull.Length + 1)..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        var at = rootFull;
        for (int i = 0; i < parts.Length; i++)
        {
            at += "/" + parts[i];
            var kind = KindOf(at);
            if (kind == Kind.Missing) return null; // made later, by the game
            if (kind == Kind.Link) return at;
            if (i < parts.Length - 1 && kind != Kind.Folder) return at;
        }
        return null;
    }

    /// <summary>
    /// Whether <paramref name="folder"/> is a real folder, or not there yet, with no link on the way from
    /// <paramref name="root"/> (when it lies under it): writing, pruning or packing in it stays in the data folder.
    /// </summary>
    public static bool IsPlainFolder(string root, string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (full == rootFull) return true; // the player chose it, link or not
        if (full.StartsWith(rootFull + "/", StringComparison.Ordinal)) return LinkOnTheWay(rootFull, full) == null;
        return KindOf(full) is Kind.Folder or Kind.Missing;
    }

    /// <summary>Deletes <paramref name="path"/> only when it is a regular file (a link there is left alone). Errors are not raised: false.</summary>
    public static bool DeleteIfRegular(string path)
    {
        if (KindOf(path) != Kind.Regular) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    static Kind KindOf(string path, out long size)
    {
        size = 0;
        if (NativeStat.TryLstat(path, out var mode, out size, out var missing))
        {
            if (missing) return Kind.Missing;
            return (mode & NativeStat.TypeMask) switch
            {
                NativeStat.RegularType => Kind.Regular,
                NativeStat.LinkType => Kind.Link,
                NativeStat.FolderType => Kind.Folder,
                _ => Kind.Other,
            };
        }
        // no statx: the portable view (which cannot tell a FIFO from an empty file)
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (info.Attributes == (FileAttributes)(-1)) return Kind.Missing;
        if ((info.Attributes & FileAttributes.Directory) != 0) return Kind.Folder;
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    static FileStream OpenForReading(string path)
    {
        if (NativeStat.TryOpenNoFollow(path, out var handle))
        {
            // the file may have been swapped between the look and the open: look again at what was opened
            if (!NativeStat.IsRegular(handle))
            {
                handle.Dispose();
                throw new IOException("it is not a regular file");
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    // statx has one layout on every Linux architecture, unlike struct stat.
    static class NativeStat
    {
        public const int TypeMask = 0xF000;
        public const int RegularType = 0x8000;
        public const int LinkType = 0xA000;
        public const int FolderType = 0x4000;

        const int CurrentFolder = -100;
        const int NoFollow = 0x100;
        const int EmptyPath = 0x1000;
        const uint TypeAndSize = 0x1 | 0x200;
        const int NoSuchFile = 2, NotAFolder = 20;
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

        static bool _unavailable = !OperatingSystem.IsLinux();

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        public static bool TryLstat(string path, out int mode, out long size, out bool missing)
        {
            mode = 0;
            size = 0;
            missing = false;
            if (_unavailable) return false;
            var buffer = new byte[256];
            try
            {
                if (Statx(CurrentFolder, path, NoFollow, TypeAndSize, buffer) != 0)
                {
                    var error = Marshal.GetLastPInvokeError();
                    missing = error is NoSuchFile or NotAFolder;
                    if (!missing) mode = -1; // unreadable: neither regular nor missing
                    return true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            mode = BitConverter.ToUInt16(buffer, 28);
            size = (long)BitConverter.ToUInt64(buffer, 40);
            return true;
        }

        public static bool TryOpenNoFollow(string path, out SafeFileHandle handle)
        {
            handle = new SafeFileHandle();
            var noFollow = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => 0x20000,
                Architecture.Arm64 or Architecture.Arm => 0x8000,
                _ => 0,
            };
            if (_unavailable || noFollow == 0) return false;
            int fd;
            try { fd = Open(path, ReadOnly | noFollow | NonBlocking | CloseOnExec); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
            if (fd < 0) throw new IOException($"it can't be opened (error {Marshal.GetLastPInvokeError()})");
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return true;
        }

        public static bool IsRegular(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            var fd = (int)handle.DangerousGetHandle();
            if (Statx(fd, string.Empty, EmptyPath | NoFollow, TypeAndSize, buffer) != 0) return false;
            return (BitConverter.ToUInt16(buffer, 28) & TypeMask) == RegularType;
        }
    }
}

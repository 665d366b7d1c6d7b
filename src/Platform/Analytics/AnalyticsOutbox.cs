using System.Text;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// The events recorded and not yet acknowledged by the server, kept in one JSON-lines file written whole
/// through <see cref="AtomicFile"/> (never appended, so a link in its place is replaced, not followed).
/// The first line may be {"dropped": N}: events lost to the size bound since the last acknowledged batch.
/// Past <see cref="MaxBytes"/> the oldest events go; with the disk nearly full the file stops growing,
/// so analytics never takes the space a save needs.
/// </summary>
public sealed class AnalyticsOutbox
{
    readonly List<OutboxEvent> _events = new();
    readonly Func<string, long> _freeDiskBytes;
    long _bytes;
    long _savedBytes;
    bool _dirty;
    bool _writeFailed;

    public AnalyticsOutbox(string path, long maxBytes, long diskReserveBytes, Func<string, long>? freeDiskBytes = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        DiskReserveBytes = Math.Max(0, diskReserveBytes);
        _freeDiskBytes = freeDiskBytes ?? FreeDiskBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public long DiskReserveBytes { get; }

    public IReadOnlyList<OutboxEvent> Events => _events;
    public int Count => _events.Count;

    /// <summary>Events dropped (size bound, full disk, refused by the server) and not yet reported to it.</summary>
    public int Dropped { get; private set; }

    /// <summary>Reads what the last run left; a missing file is an empty outbox, unreadable lines are skipped.</summary>
    public void Load(EventIds ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        string[] lines;
        try
        {
            var file = new FileInfo(Path);
            if (file.LinkTarget != null)
            {
                // Not ours: whatever it points at is neither read nor written; the first save replaces the link.
                Log.Warning($"Analytics outbox: {Path} is a link; it is not read and will be replaced");
                _dirty = true;
                return;
            }
            if (!file.Exists) return;
            if (file.Length > 2 * MaxBytes)
            {
                Log.Warning($"Analytics outbox: {Path} holds {file.Length} bytes, far past its bound; starting empty");
                _dirty = true;
                return;
            }
            if (RegularFile.TryReadText(Path, 2 * MaxBytes, out var text, out var problem) != RegularFile.ReadResult.Loaded)
            {
                // a pipe or a device in its place: not read (it would wait for a writer), replaced by the first save
                Log.Warning($"Analytics outbox: {Path} is not read: {problem}; starting empty");
                _dirty = true;
                return;
            }
            lines = text!.ReplaceLineEndings("\n").Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics outbox: can't read {Path}: {e.Message}; starting empty");
            return;
        }
        var skipped = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (!TryRead(line, out var id, out var dropped)) { skipped++; continue; }
            if (id == Guid.Empty) { Dropped += dropped; continue; }
            _events.Add(new OutboxEvent(id, line));
            _bytes += Size(line);
            ids.ContinueAfter(id);
        }
        _savedBytes = _bytes;
        if (skipped > 0)
        {
            Log.Warning($"Analytics outbox: skipped {skipped} unreadable lines of {Path}");
            Dropped += skipped;
            _dirty = true;
        }
    }

    public void Add(OutboxEvent e)
    {
        _events.Add(e);
        _bytes += Size(e.Json);
        _dirty = true;
        DropOldestWhileOver(MaxBytes);
    }

    /// <summary>The events the server acknowledged (or refused for good), and the drops it was told about.</summary>
    public void Remove(IReadOnlySet<Guid> ids, int reportedDropped)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var removed = _events.RemoveAll(e =>
        {
            if (!ids.Contains(e.Id)) return false;
            _bytes -= Size(e.Json);
            return true;
        });
        Dropped = Math.Max(0, Dropped - reportedDropped);
        if (removed > 0 || reportedDropped > 0) _dirty = true;
    }

    /// <summary>Counts events that will never reach the server (refused by it), so the next batch reports them.</summary>
    public void CountDropped(int count)
    {
        if (count <= 0) return;
        Dropped += count;
        _dirty = true;
    }

    /// <summary>Writes the file when something changed. False (logged once) when it could not be written; the events stay in memory.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        // Nearly full disk: the saves come first, so the outbox may shrink but not grow.
        if (_bytes > _savedBytes && FreeBytes() - _bytes < DiskReserveBytes)
        {
            var before = _events.Count;
            DropOldestWhileOver(Math.Max(0, _savedBytes));
            Log.Warning($"Analytics outbox: the disk is nearly full; {before - _events.Count} oldest events dropped so the outbox does not grow");
        }
        var text = new StringBuilder();
        if (Dropped > 0) text.Append("{\"dropped\":").Append(Dropped).Append("}\n");
        foreach (var e in _events) text.Append(e.Json).Append('\n');
        try
        {
            AtomicFile.WriteAllText(Path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed) Log.Error($"Analytics outbox: can't write {Path}: {e.Message}; the events stay in memory");
            _writeFailed = true;
            return false;
        }
        _writeFailed = false;
        _savedBytes = _bytes;
        _dirty = false;
        return true;
    }

    void DropOldestWhileOver(long limit)
    {
        var drop = 0;
        var bytes = _bytes;
        while (drop < _events.Count && bytes > limit)
        {
            bytes -= Size(_events[drop].Json);
            drop++;
        }
        if (drop == 0) return;
        _events.RemoveRange(0, drop);
        _bytes = bytes;
        Dropped += drop;
        _dirty = true;
    }

    long FreeBytes()
    {
        try { return _freeDiskBytes(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? "."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }

    static long FreeDiskBytes(string folder)
    {
        Directory.CreateDirectory(folder);
        return new DriveInfo(folder).AvailableFreeSpace;
    }

    static long Size(string line) => Encoding.UTF8.GetByteCount(line) + 1;

    static bool TryRead(string line, out Guid id, out int dropped)
    {
        id = Guid.Empty;
        dropped = 0;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("id", out var idValue))
                return idValue.ValueKind == JsonValueKind.String && Guid.TryParse(idValue.GetString(), out id) && id != Guid.Empty;
            return root.TryGetProperty("dropped", out var d) && d.TryGetInt32(out dropped) && dropped >= 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

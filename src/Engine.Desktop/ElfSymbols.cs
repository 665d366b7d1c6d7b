/*
 * Finds where named functions sit inside a library file, including ones the library does not
 * export. The whole file is loaded, its section headers are walked, and each symbol table found is
 * scanned with the string table it links to. GlfwEvents and MouseButtonHook subtract one symbol's
 * value from its known address to get the load base, then add the other values to it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The value of each name found (names not there are left out; an unreadable file gives none).</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // "\x7fELF", 64-bit, little-endian
        if (bytes.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // Entries of at least 64 bytes keep the header reads below in range, the last being 8
        // bytes at 0x38.
        if (entrySize < 64 || sectionsAt + (ulong)(entrySize * count) > (ulong)bytes.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            var header = span.Slice((int)sectionsAt + s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var (table, tableSize) = (BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong symbolSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A table that fails these checks is skipped, and later sections are still searched.
            if (link >= count || symbolSize < 24 || table + tableSize > (ulong)bytes.Length) continue;
            var strings = span.Slice((int)sectionsAt + link * entrySize, entrySize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)bytes.Length) continue;
            var names8 = span.Slice((int)stringsAt, (int)stringsSize);
            // With table 1000, tableSize 72 and symbolSize 24, this visits 1000, 1024 and 1048; a
            // partial trailing entry is not read.
            for (ulong at = table; at + symbolSize <= table + tableSize; at += symbolSize)
            {
                var symbol = span.Slice((int)at, (int)symbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= names8.Length) continue;
                var rest = names8[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(name)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols carry value 0; leaving them out lets callers compare Count
                // with the number of names requested. For a repeated name the last nonzero value
                // wins.
                if (value != 0) found[name] = value;
            }
        }
        return found;
    }
}

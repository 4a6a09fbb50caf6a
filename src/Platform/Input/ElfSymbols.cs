/*
 * Looks up symbol values by name in an ELF file that is loaded whole into memory. Read checks the
 * identification bytes, walks the section headers and, for each symbol table, resolves entry names
 * through the string table that section links to. Section ranges pass through Slice, so one
 * outside the file ends in InvalidDataException, whereas a file of another format gives null.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hollowmere.Platform.Input;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table (.symtab).</summary>
public static class ElfSymbols
{
    private const int SectionHeaderSize = 64, SymbolSize = 24;
    private const uint SymbolTableType = 2;   // SHT_SYMTAB

    /// <summary>The values found (names absent from the table are left out); null when the file is not such an ELF file or has no symbol table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null;   // 64-bit, little-endian
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(span, sectionsAt + (ulong)(i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) return null;
            // The symbol table's link field is the index of the section holding its names: link 3
            // puts that header 192 bytes after sectionsAt.
            var stringsHeader = Slice(span, sectionsAt + (ulong)(link * SectionHeaderSize), SectionHeaderSize);
            var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            var table = Slice(span, offset, (int)size);
            // A trailing partial entry is ignored: 50 bytes give entries at 0 and 24 only.
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Name offset 0 marks an unnamed symbol.
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // When a name occurs more than once, the last entry's value wins.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        // Finding none of the names also gives null, never an empty dictionary.
        return found.Count > 0 ? found : null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong offset, int length)
    {
        // Offset is tested first so the subtraction cannot wrap: in 100 bytes, offset 90 with
        // length 20 exceeds the 10 left and throws.
        if (offset > (ulong)span.Length || length < 0 || (ulong)length > (ulong)span.Length - offset) throw new InvalidDataException("an ELF section lies outside the file");
        return span.Slice((int)offset, length);
    }
}

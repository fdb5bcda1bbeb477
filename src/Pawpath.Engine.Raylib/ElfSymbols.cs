/*
 * Finds symbol addresses by parsing an ELF file read whole into memory. Read checks the
 * identification bytes, then walks the section headers, each fetched through Section; a symbol
 * table's header links to the string table that holds its names. The values are the file's own,
 * not runtime addresses: GlfwMouseButtons adds the load bias, which it derives from one symbol
 * whose loaded address it knows.
 */
using System.Buffers.Binary;

namespace Pawpath.Engine.Raylib;

/// <summary>Values of named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SHT_SYMTAB = 2;

    /// <summary>
    /// A name that is absent or has only zero values is left out of the result, so callers must
    /// check the count; when a name repeats, the last nonzero value wins.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var span = file.AsSpan();
        // The 64-byte minimum is the ELF64 header's size, which keeps the fixed-offset reads below
        // in range.
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // Compared as bytes: a library's table holds thousands of names, and decoding each would cost milliseconds.
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
        for (var i = 0; i < shnum; i++)
        {
            var sh = Section(span, shoff + (long)i * shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SHT_SYMTAB) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strings = Section(span, shoff + (long)link * shentsize);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            // An entry is 24 bytes; a smaller stride would overlap entries, and zero would never
            // end the loop below.
            if (entsize < 24 || offset + size > file.Length || strOffset + strSize > file.Length) throw new InvalidDataException($"{path}: a damaged symbol table");
            var table = span.Slice((int)strOffset, (int)strSize);
            for (var at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice((int)at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Offset 0 means an unnamed symbol; an offset above int.MaxValue turns negative in
                // the cast and is skipped too.
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                var nameEnd = rest.IndexOf((byte)0);
                if (nameEnd < 0) continue;
                var name = rest[..nameEnd];
                foreach (var (n, bytes) in wanted)
                {
                    if (!name.SequenceEqual(bytes)) continue;
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    // Undefined symbols, such as imports, have value 0 and must not replace a real
                    // definition.
                    if (value != 0) found[n] = value;
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, long at)
    {
        if (at < 0 || at + 64 > file.Length) throw new InvalidDataException("a section header past the end of the file");
        return file.Slice((int)at, 64);
    }
}

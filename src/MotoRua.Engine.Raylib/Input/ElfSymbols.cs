/*
 * Finds where named functions sit in a library file, including ones it does not export, by parsing
 * the file's bytes directly. Read loads the whole file, checks the header, walks the section
 * headers, and scans each symbol table it meets, taking names from the string table linked to it.
 * GlfwMouseButtons adds the load base to these values to get callable addresses, and turns a
 * FormatException thrown here into its reason for giving up.
 */
using System.Text;

namespace MotoRua.Engine.Raylib;

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// ELF section type of the full symbol table; the dynamic table has another type and lists only
    /// symbols used in linking.
    /// </summary>
    private const uint SymbolTable = 2;

    /// <summary>The values (addresses relative to the load base) of those of <paramref name="names"/> the file defines.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        var span = bytes.AsSpan();
        ulong sectionTable = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sections = U16(span, 0x3C);
        for (int s = 0; s < sections; s++)
        {
            int at = Checked(sectionTable + (ulong)(s * sectionSize), 64, bytes.Length);
            if (U32(span, at + 4) != SymbolTable) continue;
            int table = Checked(U64(span, at + 0x18), (long)U64(span, at + 0x20), bytes.Length);
            long size = (long)U64(span, at + 0x20);
            int entry = (int)U64(span, at + 0x38);
            // The link field holds the index of the section with this table's names, so its header
            // is found the same way as header s.
            int strings = Checked(sectionTable + (ulong)(U32(span, at + 0x28) * sectionSize), 64, bytes.Length);
            int text = Checked(U64(span, strings + 0x18), (long)U64(span, strings + 0x20), bytes.Length);
            // A 64-bit symbol takes 24 bytes; an entry size of 0 would also keep the loop below
            // from advancing.
            if (entry < 24) continue;
            for (long e = 0; e + entry <= size; e += entry)
            {
                int sym = table + (int)e;
                int nameAt = text + (int)U32(span, sym);
                int end = nameAt;
                while (end < bytes.Length && bytes[end] != 0) end++;
                string name = Encoding.ASCII.GetString(bytes, nameAt, end - nameAt);
                // Section index 0 marks a symbol the file only imports, so it is left out; a name
                // defined twice keeps the later value.
                if (Array.IndexOf(names, name) >= 0 && U16(span, sym + 6) != 0) found[name] = U64(span, sym + 8);
            }
        }
        return found;
    }

    private static int Checked(ulong offset, long length, int fileLength) =>
        offset + (ulong)length <= (ulong)fileLength ? (int)offset : throw new FormatException("ELF section outside the file");

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt16(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt32(b.Slice(at, 4));
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt64(b.Slice(at, 8));
}

/*
 * Walks the section headers of an ELF64 file and, for each full symbol table, loads the string
 * table it links to and picks out the wanted functions by name. Names that are not found are
 * simply absent from the result, so a caller has to check for each one. For a shared library the
 * values are relative to its load address, which must be added before use.
 */
using System.Text;

namespace Quadrelle.Platform.Desktop;

/// <summary>Reads the addresses of named functions from an ELF64 library's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The dynamic symbol table has another type (11) and is passed over, so a library stripped of
    /// its full table gives an empty result.
    /// </summary>
    private const int SymTab = 2;

    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var result = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file);
        var ident = r.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7F || ident[1] != 'E' || ident[2] != 'L' || ident[3] != 'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        file.Position = 0x28;
        var shoff = r.ReadInt64();
        file.Position = 0x3A;
        var shentsize = r.ReadUInt16();
        var shnum = r.ReadUInt16();
        if (shoff <= 0 || shentsize < 64 || shnum == 0) return result;

        // With shoff 1000 and shentsize 64, field 24 of section 2 is at 1000 + 128 + 24 = 1152.
        long Section(int i, int field) => shoff + (long)i * shentsize + field;
        for (var i = 0; i < shnum; i++)
        {
            file.Position = Section(i, 4);
            if (r.ReadUInt32() != SymTab) continue;
            // Offset, size and link lie back to back at 24, 32 and 40, so one seek serves the
            // three reads.
            file.Position = Section(i, 24);
            var offset = r.ReadInt64();
            var size = r.ReadInt64();
            var link = r.ReadInt32();
            file.Position = Section(i, 56);
            var entsize = r.ReadInt64();
            file.Position = Section(link, 24);
            var strOffset = r.ReadInt64();
            var strSize = r.ReadInt64();
            if (entsize < 24 || strSize <= 0 || strSize > 64 << 20) continue;
            file.Position = strOffset;
            var strings = r.ReadBytes((int)strSize);
            if (size <= 0 || size > 256 << 20) continue;
            file.Position = offset;
            var table = r.ReadBytes((int)size);
            var wanted = new HashSet<string>(names);
            for (var at = 0; at + 24 <= table.Length && wanted.Count > 0; at += (int)entsize)
            {
                var nameAt = BitConverter.ToUInt32(table, at);
                var info = table[at + 4];
                var value = BitConverter.ToUInt64(table, at + 8);
                // The low four bits hold the type: info 0x12, a global function, gives 2. A zero
                // value marks a function imported from elsewhere.
                if ((info & 0xF) != 2 || value == 0 || nameAt >= strings.Length) continue; // functions only
                var end = Array.IndexOf(strings, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(strings, (int)nameAt, end - (int)nameAt);
                // Removing the name lets the first match in a table win and ends the scan once all
                // are found.
                if (wanted.Remove(name)) result[name] = value;
            }
        }
        return result;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace LittleBaker.Desktop.Input;

/// <summary>Reads function symbols, local ones included, from a 64-bit little-endian ELF file's
/// symbol table. Their values are offsets from the library's load address.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The offset of each wanted function that the file defines; absent names are left out.
    /// A file that is not such an ELF, or has no symbol table, gives an empty answer.</summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        if (shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) return found;
        for (int s = 0; s < shnum; s++)
        {
            var sh = f.AsSpan((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || off + size > (ulong)f.Length) continue;
            var strings = f.AsSpan((int)shoff + link * shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            if (strOff + strSize > (ulong)f.Length) continue;
            var names = f.AsSpan((int)strOff, (int)strSize);
            for (ulong p = off; p + 24 <= off + size; p += 24)
            {
                var sym = f.AsSpan((int)p, 24);
                if ((sym[4] & 0xF) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue;
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= names.Length) continue;
                int end = names[name..].IndexOf((byte)0);
                if (end < 0) continue;
                var text = Encoding.ASCII.GetString(names.Slice(name, end));
                if (wanted.Contains(text)) found.TryAdd(text, BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]));
            }
        }
        return found;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Desktop.Backend;

/// <summary>
/// Reads the values of named functions from the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF file:
/// the table a library keeps of all its functions, also of those it does not export. A function's address in the running
/// process is the library's load base plus its value.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionSymbols = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC
    private const int SymbolSize = 24; // sizeof(Elf64_Sym)

    /// <summary>
    /// The value of each of <paramref name="names"/> the file's symbol table holds as a defined function; those it lacks
    /// are left out. Empty for a file of another kind, one stripped of its table, or one that cannot be read.
    /// </summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names) => Functions(path, names, out _);

    /// <summary>
    /// The same, and whether the file has a symbol table at all (<paramref name="hasTable"/>: false for a stripped file, one
    /// of another kind or one that cannot be read), so that a caller can tell a table that lacks a function from no table.
    /// </summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names, out bool hasTable)
    {
        hasTable = false;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[64];
            if (file.Read(header) != 64 || !header[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || header[4] != 2 || header[5] != 1) return found;
            long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[40..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[58..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[60..]);
            if (sectionSize < 64 || sectionCount == 0) return found;
            byte[] table = Read(file, sections, sectionSize * sectionCount);
            for (int i = 0; i < sectionCount; i++)
            {
                var section = table.AsSpan(i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SectionSymbols) continue;
                long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                if (link >= sectionCount || size <= 0 || size > 64 << 20) continue;
                var strings = table.AsSpan(link * sectionSize, sectionSize);
                long stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
                long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
                if (stringsSize <= 0 || stringsSize > 64 << 20) continue;
                byte[] symbols = Read(file, offset, (int)size);
                byte[] text = Read(file, stringsOffset, (int)stringsSize);
                hasTable = true;
                var wanted = new HashSet<string>(names, StringComparer.Ordinal);
                for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
                {
                    var symbol = symbols.AsSpan(s, SymbolSize);
                    if ((symbol[4] & 0xF) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                    int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if (name <= 0 || name >= text.Length) continue;
                    int end = Array.IndexOf(text, (byte)0, name);
                    if (end < 0) continue;
                    string symbolName = Encoding.ASCII.GetString(text, name, end - name);
                    if (wanted.Contains(symbolName)) found.TryAdd(symbolName, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            found.Clear();
            hasTable = false;
        }
        return found;
    }

    private static byte[] Read(FileStream file, long offset, int count)
    {
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}

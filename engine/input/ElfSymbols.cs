using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Finds functions a loaded Linux shared library holds but does not export, by name, from its full symbol
/// table. The library's load offset comes from exported anchors, which must agree, so a table read from a
/// different build of the file is refused rather than called into. Main thread; used once per window.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const uint SymbolTable = 2;
    private const byte FunctionType = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library <paramref name="library"/> was loaded from,
    /// placed by the exported <paramref name="anchors"/>; throws <see cref="NotSupportedException"/> saying why not.
    /// </summary>
    public static IReadOnlyDictionary<string, IntPtr> Resolve(IntPtr library, IReadOnlyList<string> anchors, IReadOnlyList<string> names)
    {
        if (!OperatingSystem.IsLinux())
            throw new NotSupportedException("only Linux libraries are read");
        var anchorAddresses = anchors.Select(a => NativeLibrary.GetExport(library, a)).ToArray();
        var path = MappedFile(anchorAddresses[0])
                   ?? throw new NotSupportedException("the library's file is not in /proc/self/maps");
        var values = ReadFunctions(path, anchors.Concat(names).ToHashSet());

        long? bias = null;
        for (var i = 0; i < anchors.Count; i++)
        {
            if (!values.TryGetValue(anchors[i], out var value))
                throw new NotSupportedException($"{path} has no symbol table entry for {anchors[i]}");
            var offset = (long)anchorAddresses[i] - (long)value;
            if (bias is { } known && known != offset)
                throw new NotSupportedException($"{path}'s symbol table does not match the loaded library");
            bias = offset;
        }
        var result = new Dictionary<string, IntPtr>();
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value))
                throw new NotSupportedException($"{path} has no function {name}");
            result[name] = (IntPtr)(bias!.Value + (long)value);
        }
        return result;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"; the path may hold spaces, so it is the rest after the inode.
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6)
                continue;
            var range = fields[0].Split('-');
            if (range.Length == 2
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && at >= start && at < end)
                return fields[5].Trim();
        }
        return null;
    }

    /// <summary>The values of the wanted function symbols in a 64-bit little-endian ELF file's .symtab.</summary>
    internal static Dictionary<string, ulong> ReadFunctions(string path, IReadOnlySet<string> wanted)
    {
        using var file = File.OpenHandle(path);
        var header = Read(file, 0, 64);
        if (header.Length < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            throw new NotSupportedException($"{path} is not an ELF file");
        if (header[4] != 2 || header[5] != 1)
            throw new NotSupportedException($"{path} is not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < 64 || count == 0)
            throw new NotSupportedException($"{path} has no section headers");
        var sections = Read(file, sectionsAt, entrySize * count);
        if (sections.Length < entrySize * count)
            throw new NotSupportedException($"{path} is cut short in its section headers");

        ReadOnlySpan<byte> Section(int index) => sections.AsSpan(index * entrySize, entrySize);
        var symtab = Enumerable.Range(0, count).FirstOrDefault(i => BinaryPrimitives.ReadUInt32LittleEndian(Section(i)[4..]) == SymbolTable, -1);
        if (symtab < 0)
            throw new NotSupportedException($"{path} is stripped (no .symtab)");
        var symbols = ReadSection(file, Section(symtab), path);
        int stringsIndex = (int)BinaryPrimitives.ReadUInt32LittleEndian(Section(symtab)[40..]);
        if (stringsIndex >= count)
            throw new NotSupportedException($"{path}'s .symtab names no string table");
        var strings = ReadSection(file, Section(stringsIndex), path);

        var found = new Dictionary<string, ulong>();
        var ambiguous = new HashSet<string>();
        for (var at = SymbolSize; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
                continue;
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt <= 0 || nameAt >= strings.Length)
                continue;
            var length = strings.AsSpan(nameAt).IndexOf((byte)0);
            var name = System.Text.Encoding.ASCII.GetString(strings, nameAt, length < 0 ? strings.Length - nameAt : length);
            if (wanted.Contains(name) && !found.TryAdd(name, value))
                ambiguous.Add(name);
        }
        // A name given twice (static functions of two source files) could be either: neither is taken.
        foreach (var name in ambiguous)
            found.Remove(name);
        return found;
    }

    private static byte[] ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, ReadOnlySpan<byte> header, string path)
    {
        var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (size > int.MaxValue)
            throw new NotSupportedException($"{path} has a section too large to read");
        var bytes = Read(file, offset, (int)size);
        if (bytes.Length < (int)size)
            throw new NotSupportedException($"{path} is cut short in a section");
        return bytes;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        var total = 0;
        while (total < length)
        {
            var n = RandomAccess.Read(file, bytes.AsSpan(total), offset + total);
            if (n == 0)
                return bytes[..total];
            total += n;
        }
        return bytes;
    }
}

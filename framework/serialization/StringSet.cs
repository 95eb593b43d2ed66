using System.Buffers.Binary;
using System.Text;

namespace Framework.Data.Serialization;

/// <summary>
/// The string table of one binary file: an int32 count, then per entry a dynamic-number byte length and the
/// UTF-8 bytes. Every name and string value is stored once and referenced by index: 0 is null, 1 to 48 the
/// reserved strings (never stored), 65536 + n entry n.
/// </summary>
public sealed class StringSet
{
    public const int Reserved = 65535;

    public const int BufferSize = 4096;

    /// <summary>The full names of the platform types (1 to 40), then field names of the savegame records (41 to 48).</summary>
    public static readonly IReadOnlyList<string> ReservedStrings = Registry.PlatformTypes.Select(t => t.FullName!)
        .Concat(["Inventory", "Balance", "SoundMuted", "MusicMuted", "SoundVolume", "MusicVolume", "Episodes", "Levels"])
        .ToArray();

    public static readonly IReadOnlyDictionary<string, int> ReservedStringsDict =
        ReservedStrings.Select((s, i) => (s, i)).ToDictionary(p => p.s, p => p.i, StringComparer.Ordinal);

    public byte[] Bytes;

    public Dictionary<string, int> Strings = new(StringComparer.Ordinal);

    public List<string> StringsList = new();

    public int Pointer;

    /// <summary>A table for writing.</summary>
    public StringSet()
    {
        Bytes = new byte[BufferSize];
        Pointer = 4;
    }

    /// <summary>Reads the table that starts at <paramref name="off"/>; <see cref="Pointer"/> ends after it.</summary>
    public StringSet(byte[] data, int off)
    {
        Bytes = data;
        if (off < 0 || off > data.Length - 4)
            throw new ArgumentOutOfRangeException(null, "The string table's count at position " + off + " passes the end of the data (" + data.Length + " bytes).");
        int count = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(off));
        Pointer = off + 4;
        // Every entry takes at least one byte, so a larger count cannot be true.
        if (count < 0 || count > data.Length - Pointer)
            throw new InvalidDataException("The string table claims " + count + " entries but only " + (data.Length - Pointer) + " bytes follow.");
        for (int n = 0; n < count; n++)
        {
            int length = SerializationUtils.ReadDynamicNumber(ref data, ref Pointer);
            if (length > data.Length - Pointer)
                throw new ArgumentOutOfRangeException(null, "String table entry " + n + " of " + length + " bytes passes the end of the data.");
            var value = Encoding.UTF8.GetString(data, Pointer, length);
            if (!Strings.TryAdd(value, Reserved + n))
                throw new InvalidDataException("The string table holds \"" + value + "\" twice.");
            StringsList.Add(value);
            Pointer += length;
        }
    }

    /// <summary>The index of <paramref name="value"/>, adding it to the table when it is new and not reserved.</summary>
    public int GetStringIndex(string value)
    {
        if (ReservedStringsDict.TryGetValue(value, out int reserved))
            return reserved + 1;
        if (Strings.TryGetValue(value, out int stored))
            return stored + 1;
        int n = StringsList.Count;
        Strings[value] = Reserved + n;
        StringsList.Add(value);
        WriteString(value);
        return Reserved + n + 1;
    }

    public string? GetString(int index)
    {
        if (index == 0)
            return null;
        if (index >= 1 && index <= ReservedStrings.Count)
            return ReservedStrings[index - 1];
        if (index > Reserved && index - Reserved - 1 < StringsList.Count)
            return StringsList[index - Reserved - 1];
        throw new InvalidDataException("String index " + index + " names no string.");
    }

    /// <summary>Appends one entry and rewrites the count, so the count is right after every entry.</summary>
    public void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var length = SerializationUtils.GetDynamicNumber(bytes.Length);
        EnsureCapacity(length.Length + bytes.Length);
        length.CopyTo(Bytes, Pointer);
        Pointer += length.Length;
        bytes.CopyTo(Bytes, Pointer);
        Pointer += bytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(Bytes, Strings.Count);
    }

    /// <summary>Reads the entry at <see cref="Pointer"/> and moves past it.</summary>
    public string ReadString()
    {
        int length = SerializationUtils.ReadDynamicNumber(ref Bytes, ref Pointer);
        if (length > Bytes.Length - Pointer)
            throw new ArgumentOutOfRangeException(null, "A string of " + length + " bytes at position " + Pointer + " passes the end of the data.");
        var value = Encoding.UTF8.GetString(Bytes, Pointer, length);
        Pointer += length;
        return value;
    }

    public void EnsureCapacity(int size)
    {
        long need = (long)Pointer + size + 4;
        if (Bytes.Length >= need)
            return;
        long capacity = Bytes.Length + (need - Bytes.Length + BufferSize - 1) / BufferSize * BufferSize;
        if (capacity > Array.MaxLength)
            throw new InvalidOperationException("The string table cannot grow beyond " + Array.MaxLength + " bytes.");
        var grown = new byte[capacity];
        Buffer.BlockCopy(Bytes, 0, grown, 0, Bytes.Length);
        Bytes = grown;
    }
}

/*
 * Reads and writes primitives, arrays, strings and variable-length numbers in one byte array. The
 * public methods are thin, typed fronts for a few generic cores: the Put family makes room with
 * EnsureCapacity and then encodes, while Take and Get check the range with CheckRead and then
 * decode. Sequential calls share one cursor for reading and writing, so data just written is read
 * back only after the cursor is moved to its start. The methods ending in At take an explicit
 * position and leave the cursor where it was. Apart from the length in front of a string, nothing
 * describes the content, so a reader must repeat the writer's order of types and counts.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Framework.Data.Serialization;

/// <summary>
/// A growable little-endian byte buffer with a cursor. Over a given array the array itself is the buffer
/// (not copied). Reads that would pass the end of the buffer throw <see cref="ArgumentOutOfRangeException"/>
/// and leave the cursor alone; writes never fail for lack of room. One thread at a time.
/// </summary>
public class BinaryDataHolder : IBinaryDataHolder
{
    /// <summary>
    /// The starting size and also the growth step: EnsureCapacity adds whole multiples of it.
    /// </summary>
    public const int BufferSize = 4096;

    /// <summary>
    /// Replaced by a larger array when the buffer grows, so a reference or span taken before a
    /// write may no longer be the buffer after it.
    /// </summary>
    public byte[] Bytes;

    /// <summary>
    /// Index of the next byte to read or write. It moves only after an operation has succeeded,
    /// which is what lets a failed read be retried or reported at the right place.
    /// </summary>
    public int Pointer;

    public BinaryDataHolder()
    {
        Bytes = new byte[BufferSize];
    }

    /// <summary>
    /// The cursor starts at 0, so the first write overwrites the given data instead of appending to
    /// it.
    /// </summary>
    public BinaryDataHolder(byte[] data)
    {
        Bytes = data;
    }

    /// <summary>The cursor is before the end of the buffer.</summary>
    public bool HasData => Pointer < Bytes.Length;

    /// <summary>Grows the buffer so that <paramref name="size"/> more bytes (plus four spare) fit after the cursor.</summary>
    public virtual void EnsureCapacity(int size)
    {
        // The array can be null when the caller handed one in through the constructor, the field
        // or SetBytes.
        Bytes ??= new byte[BufferSize];
        // Computed as long, so a large cursor plus a large size cannot wrap to a negative number
        // and skip the growth.
        long need = (long)Pointer + size + 4;
        if (Bytes.Length >= need)
            return;
        // Rounds the shortfall up to whole steps. With 4096 bytes, the cursor at 4090 and a size
        // of 8, need is 4102, the shortfall is 6, steps is 1 and the new capacity is 8192.
        long steps = (need - Bytes.Length + BufferSize - 1) / BufferSize;
        long capacity = Bytes.Length + steps * BufferSize;
        if (capacity > Array.MaxLength)
            throw new InvalidOperationException("The buffer cannot grow beyond " + Array.MaxLength + " bytes.");
        var grown = new byte[capacity];
        // The whole old array is copied, not just the part before the cursor, because bytes after
        // it may be data still to be read or written by position.
        Buffer.BlockCopy(Bytes, 0, grown, 0, Bytes.Length);
        Bytes = grown;
    }

    /// <summary>
    /// Stored as a four-byte count of UTF-8 bytes, not characters, and then the bytes: "é" becomes
    /// 02 00 00 00 C3 A9. Null and the empty string both store just a count of 0, and ReadString
    /// returns null for it.
    /// </summary>
    public virtual void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt(0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteInt(bytes.Length);
        WriteByteArray(bytes);
    }

    public virtual void WriteDynamicNumber(int value)
    {
        // Encoded into a scratch span first because the length is known only afterwards; then just
        // the used bytes are given room and copied.
        Span<byte> encoded = stackalloc byte[4];
        int length = SerializationUtils.EncodeDynamicNumber(value, encoded);
        EnsureCapacity(length);
        encoded[..length].CopyTo(Bytes.AsSpan(Pointer));
        Pointer += length;
    }

    /// <summary>
    /// Each value takes its type's fixed width: a char is 2 bytes, a decimal 16, and WriteInt(1)
    /// stores 01 00 00 00.
    /// </summary>
    public virtual void WriteSByte(sbyte value) => Put(value);
    public virtual void WriteByte(byte value) => Put(value);
    public virtual void WriteChar(char value) => Put(value);
    public virtual void WriteUShort(ushort value) => Put(value);
    public virtual void WriteShort(short value) => Put(value);
    public virtual void WriteUInt(uint value) => Put(value);
    public virtual void WriteInt(int value) => Put(value);
    public virtual void WriteULong(ulong value) => Put(value);
    public virtual void WriteLong(long value) => Put(value);
    public virtual void WriteFloat(float value) => Put(value);
    public virtual void WriteDouble(double value) => Put(value);
    public virtual void WriteDecimal(decimal value) => Put(value);

    /// <summary>
    /// Elements are written back to back with no count in front, so the caller must store or know
    /// the count for the matching read. An empty array writes nothing.
    /// </summary>
    public virtual void WriteByteArray(byte[] values) => PutArray(values);
    public virtual void WriteSByteArray(sbyte[] values) => PutArray(values);
    public virtual void WriteCharArray(char[] values) => PutArray(values);
    public virtual void WriteUShortArray(ushort[] values) => PutArray(values);
    public virtual void WriteShortArray(short[] values) => PutArray(values);
    public virtual void WriteUIntArray(uint[] values) => PutArray(values);
    public virtual void WriteIntArray(int[] values) => PutArray(values);
    public virtual void WriteULongArray(ulong[] values) => PutArray(values);
    public virtual void WriteLongArray(long[] values) => PutArray(values);
    public virtual void WriteFloatArray(float[] values) => PutArray(values);
    public virtual void WriteDoubleArray(double[] values) => PutArray(values);
    public virtual void WriteDecimalArray(decimal[] values) => PutArray(values);

    /// <summary>
    /// These overwrite bytes at an absolute position, for example to fill in a length once it is
    /// known. As the cursor stays put, bytes written beyond it are not part of GetBytesClamped.
    /// </summary>
    public virtual void WriteSByteAt(sbyte value, int position) => PutAt(value, position);
    public virtual void WriteByteAt(byte value, int position) => PutAt(value, position);
    public virtual void WriteCharAt(char value, int position) => PutAt(value, position);
    public virtual void WriteUShortAt(ushort value, int position) => PutAt(value, position);
    public virtual void WriteShortAt(short value, int position) => PutAt(value, position);
    public virtual void WriteUIntAt(uint value, int position) => PutAt(value, position);
    public virtual void WriteIntAt(int value, int position) => PutAt(value, position);
    public virtual void WriteULongAt(ulong value, int position) => PutAt(value, position);
    public virtual void WriteLongAt(long value, int position) => PutAt(value, position);
    public virtual void WriteFloatAt(float value, int position) => PutAt(value, position);
    public virtual void WriteDoubleAt(double value, int position) => PutAt(value, position);
    public virtual void WriteDecimalAt(decimal value, int position) => PutAt(value, position);

    public virtual void WriteByteArrayAt(byte[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteSByteArrayAt(sbyte[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteCharArrayAt(char[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteUShortArrayAt(ushort[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteShortArrayAt(short[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteUIntArrayAt(uint[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteIntArrayAt(int[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteULongArrayAt(ulong[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteLongArrayAt(long[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteFloatArrayAt(float[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteDoubleArrayAt(double[] values, int position) => PutArrayAt(values, position);
    public virtual void WriteDecimalArrayAt(decimal[] values, int position) => PutArrayAt(values, position);

    /// <summary>
    /// Returns null for a stored count of 0. Bytes that are not valid UTF-8 do not fail here: the
    /// decoder substitutes replacement characters.
    /// </summary>
    public virtual string? ReadString()
    {
        int start = Pointer;
        int count = ReadInt();
        if (count == 0)
            return null;
        try
        {
            return Encoding.UTF8.GetString(ReadByteArray(count));
        }
        catch
        {
            // ReadInt has already moved the cursor past the count. If the count is negative or
            // larger than the remaining data, the cursor goes back so the string read fails as a
            // whole.
            Pointer = start;
            throw;
        }
    }

    public virtual int ReadDynamicNumber()
    {
        // The decoder gets local copies by reference, so if it throws, the cursor has not moved;
        // the new position is stored only on success.
        var bytes = Bytes;
        int pointer = Pointer;
        int value = SerializationUtils.ReadDynamicNumber(ref bytes, ref pointer);
        Pointer = pointer;
        return value;
    }

    /// <summary>
    /// These go through Take: a range check at the cursor, the decoding, then the advance by the
    /// type's width.
    /// </summary>
    public virtual sbyte ReadSByte() => Take<sbyte>();
    public virtual byte ReadByte() => Take<byte>();
    public virtual char ReadChar() => Take<char>();
    public virtual ushort ReadUShort() => Take<ushort>();
    public virtual short ReadShort() => Take<short>();
    public virtual uint ReadUInt() => Take<uint>();
    public virtual int ReadInt() => Take<int>();
    public virtual ulong ReadULong() => Take<ulong>();
    public virtual long ReadLong() => Take<long>();
    public virtual float ReadFloat() => Take<float>();
    public virtual double ReadDouble() => Take<double>();
    public virtual decimal ReadDecimal() => Take<decimal>();

    /// <summary>
    /// The count is in elements, not bytes: ReadIntArray(3) consumes 12 bytes. A count of 0 gives
    /// an empty array, a negative one throws.
    /// </summary>
    public virtual byte[] ReadByteArray(int count) => TakeArray<byte>(count);
    public virtual sbyte[] ReadSByteArray(int count) => TakeArray<sbyte>(count);
    public virtual char[] ReadCharArray(int count) => TakeArray<char>(count);
    public virtual ushort[] ReadUShortArray(int count) => TakeArray<ushort>(count);
    public virtual short[] ReadShortArray(int count) => TakeArray<short>(count);
    public virtual uint[] ReadUIntArray(int count) => TakeArray<uint>(count);
    public virtual int[] ReadIntArray(int count) => TakeArray<int>(count);
    public virtual ulong[] ReadULongArray(int count) => TakeArray<ulong>(count);
    public virtual long[] ReadLongArray(int count) => TakeArray<long>(count);
    public virtual float[] ReadFloatArray(int count) => TakeArray<float>(count);
    public virtual double[] ReadDoubleArray(int count) => TakeArray<double>(count);
    public virtual decimal[] ReadDecimalArray(int count) => TakeArray<decimal>(count);

    /// <summary>
    /// Positions are byte offsets from the start of the buffer and need no alignment.
    /// </summary>
    public virtual sbyte ReadSByteAt(int position) => Get<sbyte>(position);
    public virtual byte ReadByteAt(int position) => Get<byte>(position);
    public virtual char ReadCharAt(int position) => Get<char>(position);
    public virtual ushort ReadUShortAt(int position) => Get<ushort>(position);
    public virtual short ReadShortAt(int position) => Get<short>(position);
    public virtual uint ReadUIntAt(int position) => Get<uint>(position);
    public virtual int ReadIntAt(int position) => Get<int>(position);
    public virtual ulong ReadULongAt(int position) => Get<ulong>(position);
    public virtual long ReadLongAt(int position) => Get<long>(position);
    public virtual float ReadFloatAt(int position) => Get<float>(position);
    public virtual double ReadDoubleAt(int position) => Get<double>(position);
    public virtual decimal ReadDecimalAt(int position) => Get<decimal>(position);

    public virtual byte[] ReadByteArrayAt(int count, int position) => GetArray<byte>(count, position);
    public virtual sbyte[] ReadSByteArrayAt(int count, int position) => GetArray<sbyte>(count, position);
    public virtual char[] ReadCharArrayAt(int count, int position) => GetArray<char>(count, position);
    public virtual ushort[] ReadUShortArrayAt(int count, int position) => GetArray<ushort>(count, position);
    public virtual short[] ReadShortArrayAt(int count, int position) => GetArray<short>(count, position);
    public virtual uint[] ReadUIntArrayAt(int count, int position) => GetArray<uint>(count, position);
    public virtual int[] ReadIntArrayAt(int count, int position) => GetArray<int>(count, position);
    public virtual ulong[] ReadULongArrayAt(int count, int position) => GetArray<ulong>(count, position);
    public virtual long[] ReadLongArrayAt(int count, int position) => GetArray<long>(count, position);
    public virtual float[] ReadFloatArrayAt(int count, int position) => GetArray<float>(count, position);
    public virtual double[] ReadDoubleArrayAt(int count, int position) => GetArray<double>(count, position);
    public virtual decimal[] ReadDecimalArrayAt(int count, int position) => GetArray<decimal>(count, position);

    /// <summary>
    /// The cursor is not reset; call SetPointer as well when the new data is to be read from its
    /// start.
    /// </summary>
    public virtual void SetBytes(byte[] bytes) => Bytes = bytes;

    /// <summary>
    /// The live buffer itself, spare capacity included. Changes to it show in later reads, until
    /// growth swaps the array.
    /// </summary>
    public virtual byte[] GetBytes() => Bytes;

    /// <summary>A new array holding the bytes before the cursor, without the spare capacity.</summary>
    public virtual byte[] GetBytesClamped() => Bytes.AsSpan(0, Math.Min(Pointer, Bytes.Length)).ToArray();

    public virtual int GetPointer() => Pointer;

    /// <summary>
    /// Any value is accepted here; the range is checked when a read happens.
    /// </summary>
    public virtual void SetPointer(int pointer) => Pointer = pointer;

    // One core serves every primitive: each is stored as its own little-endian bytes, except decimal, whose
    // word order is the stored files' own.
    private void Put<T>(T value)
        where T : unmanaged
    {
        // Room first, span second: growing replaces Bytes, so a span taken earlier would point
        // into the old array.
        EnsureCapacity(Unsafe.SizeOf<T>());
        Encode(Bytes.AsSpan(Pointer), value);
        Pointer += Unsafe.SizeOf<T>();
    }

    private void PutAt<T>(T value, int position)
        where T : unmanaged
    {
        CheckPosition(position);
        // EnsureCapacity counts from the cursor, while position counts from the start, so asking
        // for the end position covers the write for any cursor from 0 up. A sum beyond the int
        // range throws OverflowException instead of wrapping.
        EnsureCapacity(checked(position + Unsafe.SizeOf<T>()));
        Encode(Bytes.AsSpan(position), value);
    }

    private void PutArray<T>(T[] values)
        where T : unmanaged
    {
        // A byte size beyond the int range throws here, before the buffer or the cursor is
        // touched.
        int size = checked(values.Length * Unsafe.SizeOf<T>());
        EnsureCapacity(size);
        EncodeAll(Bytes.AsSpan(Pointer, size), values);
        Pointer += size;
    }

    private void PutArrayAt<T>(T[] values, int position)
        where T : unmanaged
    {
        CheckPosition(position);
        int size = checked(values.Length * Unsafe.SizeOf<T>());
        EnsureCapacity(checked(position + size));
        EncodeAll(Bytes.AsSpan(position, size), values);
    }

    private T Take<T>()
        where T : unmanaged
    {
        // Get throws on a short buffer or an invalid decimal before the next line runs, so the
        // cursor still points at the value that failed.
        var value = Get<T>(Pointer);
        Pointer += Unsafe.SizeOf<T>();
        return value;
    }

    private T[] TakeArray<T>(int count)
        where T : unmanaged
    {
        var values = GetArray<T>(count, Pointer);
        // The product cannot overflow: GetArray has already shown that this many bytes lie within
        // the buffer.
        Pointer += values.Length * Unsafe.SizeOf<T>();
        return values;
    }

    private T Get<T>(int position)
        where T : unmanaged
    {
        CheckRead(position, Unsafe.SizeOf<T>());
        return Decode<T>(Bytes.AsSpan(position));
    }

    private T[] GetArray<T>(int count, int position)
        where T : unmanaged
    {
        // The size is multiplied as long so that a huge count from damaged data cannot wrap to a
        // small one. Checking before the allocation also means such a count throws without
        // reserving memory for it.
        CheckRead(position, (long)count * Unsafe.SizeOf<T>(), count);
        var values = new T[count];
        var span = Bytes.AsSpan(position, count * Unsafe.SizeOf<T>());
        // When the machine's byte order is already the stored one, the elements can be copied as
        // one block. Decimals are excluded because their words are stored in an order of their
        // own.
        if (typeof(T) != typeof(decimal) && BitConverter.IsLittleEndian)
        {
            span.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
            return values;
        }
        for (int i = 0; i < count; i++)
            values[i] = Decode<T>(span[(i * Unsafe.SizeOf<T>())..]);
        return values;
    }

    /// <summary>
    /// Must produce the same bytes as calling Encode per element; the block copy is only a shortcut
    /// for it. The caller provides a span of exactly the array's byte size.
    /// </summary>
    private static void EncodeAll<T>(Span<byte> span, T[] values)
        where T : unmanaged
    {
        if (typeof(T) != typeof(decimal) && BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(values.AsSpan()).CopyTo(span);
            return;
        }
        for (int i = 0; i < values.Length; i++)
            Encode(span[(i * Unsafe.SizeOf<T>())..], values[i]);
    }

    private static void Encode<T>(Span<byte> span, T value)
        where T : unmanaged
    {
        if (typeof(T) == typeof(decimal))
        {
            // Reinterprets the value without converting it, which is valid only because the test
            // above has established that T is decimal.
            EncodeDecimal(span, Unsafe.As<T, decimal>(ref value));
            return;
        }
        // Writes in the machine's own byte order; a big-endian machine then reverses just this
        // value's bytes, since the span may run on into other data.
        MemoryMarshal.Write(span, in value);
        if (!BitConverter.IsLittleEndian)
            span[..Unsafe.SizeOf<T>()].Reverse();
    }

    private static T Decode<T>(ReadOnlySpan<byte> span)
        where T : unmanaged
    {
        if (typeof(T) == typeof(decimal))
        {
            var value = DecodeDecimal(span);
            return Unsafe.As<decimal, T>(ref value);
        }
        if (BitConverter.IsLittleEndian)
            return MemoryMarshal.Read<T>(span);
        // The bytes are reversed in a scratch copy, because reversing them in place would change
        // the buffer and spoil the next read of the same value.
        Span<byte> swapped = stackalloc byte[Unsafe.SizeOf<T>()];
        span[..swapped.Length].CopyTo(swapped);
        swapped.Reverse();
        return MemoryMarshal.Read<T>(swapped);
    }

    private void CheckRead(int position, long size, int count = 0)
    {
        // The sum is done as long, so it cannot overflow. In a buffer of 10 bytes, an int at
        // position 6 ends at 10 and passes; at position 7 it would end at 11 and throws.
        if (position < 0 || size < 0 || count < 0 || position + size > Bytes.Length)
            throw new ArgumentOutOfRangeException(null,
                "Reading " + size + " bytes at position " + position + " passes the end of the data (" + Bytes.Length + " bytes).");
    }

    /// <summary>
    /// Only the lower bound needs a test for writes, since EnsureCapacity extends the buffer at the
    /// upper end.
    /// </summary>
    private static void CheckPosition(int position)
    {
        if (position < 0)
            throw new ArgumentOutOfRangeException(nameof(position), position, "A write position cannot be negative.");
    }

    // Flags word first, then high, low and middle word: the layout stored files use.
    private static void EncodeDecimal(Span<byte> span, decimal value)
    {
        Span<int> bits = stackalloc int[4];
        // GetBits fills low, middle, high, flags, in that order. For 1.5 the low word is 15 and
        // the flags are 0x00010000 (scale 1), so the stored bytes begin 00 00 01 00 and 0F stands
        // at offset 8.
        decimal.GetBits(value, bits);
        BinaryPrimitives.WriteInt32LittleEndian(span, bits[3]);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bits[2]);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], bits[0]);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], bits[1]);
    }

    private static decimal DecodeDecimal(ReadOnlySpan<byte> span)
    {
        int flags = BinaryPrimitives.ReadInt32LittleEndian(span);
        int high = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        int low = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int middle = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        // The scale, the number of decimal places, is in bits 16 to 23. The mask also drops the
        // copies of the sign bit that the shift brings in: 0x80020000 gives 2.
        int scale = (flags >> 16) & 0xFF;
        // Only the sign bit and the scale byte may be set, and a decimal has at most 28 places.
        // Other flags mean the bytes are not a decimal, often because reading started at the wrong
        // position.
        if ((flags & 0x7F00FFFF) != 0 || scale > 28)
            throw new InvalidDataException("Invalid decimal flags 0x" + flags.ToString("X8") + ".");
        // A negative flags word means the sign bit is set: flags 0x80020000 with a low word of 125
        // give -1.25.
        return new decimal(low, middle, high, flags < 0, (byte)scale);
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Framework.Data.Serialization;

/// <summary>
/// A growable little-endian byte buffer with a cursor. Over a given array the array itself is the buffer
/// (not copied). Reads that would pass the end of the buffer throw <see cref="ArgumentOutOfRangeException"/>
/// and leave the cursor alone; writes never fail for lack of room. One thread at a time.
/// </summary>
public class BinaryDataHolder : IBinaryDataHolder
{
    public const int BufferSize = 4096;

    public byte[] Bytes;

    public int Pointer;

    public BinaryDataHolder()
    {
        Bytes = new byte[BufferSize];
    }

    public BinaryDataHolder(byte[] data)
    {
        Bytes = data;
    }

    /// <summary>The cursor is before the end of the buffer.</summary>
    public bool HasData => Pointer < Bytes.Length;

    /// <summary>Grows the buffer so that <paramref name="size"/> more bytes (plus four spare) fit after the cursor.</summary>
    public virtual void EnsureCapacity(int size)
    {
        Bytes ??= new byte[BufferSize];
        long need = (long)Pointer + size + 4;
        if (Bytes.Length >= need)
            return;
        long steps = (need - Bytes.Length + BufferSize - 1) / BufferSize;
        long capacity = Bytes.Length + steps * BufferSize;
        if (capacity > Array.MaxLength)
            throw new InvalidOperationException("The buffer cannot grow beyond " + Array.MaxLength + " bytes.");
        var grown = new byte[capacity];
        Buffer.BlockCopy(Bytes, 0, grown, 0, Bytes.Length);
        Bytes = grown;
    }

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
        Span<byte> encoded = stackalloc byte[4];
        int length = SerializationUtils.EncodeDynamicNumber(value, encoded);
        EnsureCapacity(length);
        encoded[..length].CopyTo(Bytes.AsSpan(Pointer));
        Pointer += length;
    }

    public virtual void WriteSByte(sbyte value)
    {
        EnsureCapacity(1);
        Bytes.AsSpan(Pointer)[0] = (byte)value;
        Pointer += 1;
    }

    public virtual void WriteByte(byte value)
    {
        EnsureCapacity(1);
        Bytes.AsSpan(Pointer)[0] = value;
        Pointer += 1;
    }

    public virtual void WriteChar(char value)
    {
        EnsureCapacity(2);
        BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 2;
    }

    public virtual void WriteUShort(ushort value)
    {
        EnsureCapacity(2);
        BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 2;
    }

    public virtual void WriteShort(short value)
    {
        EnsureCapacity(2);
        BinaryPrimitives.WriteInt16LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 2;
    }

    public virtual void WriteUInt(uint value)
    {
        EnsureCapacity(4);
        BinaryPrimitives.WriteUInt32LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 4;
    }

    public virtual void WriteInt(int value)
    {
        EnsureCapacity(4);
        BinaryPrimitives.WriteInt32LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 4;
    }

    public virtual void WriteULong(ulong value)
    {
        EnsureCapacity(8);
        BinaryPrimitives.WriteUInt64LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 8;
    }

    public virtual void WriteLong(long value)
    {
        EnsureCapacity(8);
        BinaryPrimitives.WriteInt64LittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 8;
    }

    public virtual void WriteFloat(float value)
    {
        EnsureCapacity(4);
        BinaryPrimitives.WriteSingleLittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 4;
    }

    public virtual void WriteDouble(double value)
    {
        EnsureCapacity(8);
        BinaryPrimitives.WriteDoubleLittleEndian(Bytes.AsSpan(Pointer), value);
        Pointer += 8;
    }

    public virtual void WriteDecimal(decimal value)
    {
        EnsureCapacity(16);
        EncodeDecimal(Bytes.AsSpan(Pointer), value);
        Pointer += 16;
    }

    public virtual void WriteByteArray(byte[] values)
    {
        EnsureCapacity(values.Length);
        Buffer.BlockCopy(values, 0, Bytes, Pointer, values.Length);
        Pointer += values.Length;
    }

    public virtual void WriteSByteArray(sbyte[] values)
    {
        EnsureCapacity(checked(values.Length * 1));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            span[(i * 1)..][0] = (byte)values[i];
        Pointer += values.Length * 1;
    }

    public virtual void WriteCharArray(char[] values)
    {
        EnsureCapacity(checked(values.Length * 2));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], values[i]);
        Pointer += values.Length * 2;
    }

    public virtual void WriteUShortArray(ushort[] values)
    {
        EnsureCapacity(checked(values.Length * 2));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], values[i]);
        Pointer += values.Length * 2;
    }

    public virtual void WriteShortArray(short[] values)
    {
        EnsureCapacity(checked(values.Length * 2));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], values[i]);
        Pointer += values.Length * 2;
    }

    public virtual void WriteUIntArray(uint[] values)
    {
        EnsureCapacity(checked(values.Length * 4));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(span[(i * 4)..], values[i]);
        Pointer += values.Length * 4;
    }

    public virtual void WriteIntArray(int[] values)
    {
        EnsureCapacity(checked(values.Length * 4));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], values[i]);
        Pointer += values.Length * 4;
    }

    public virtual void WriteULongArray(ulong[] values)
    {
        EnsureCapacity(checked(values.Length * 8));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt64LittleEndian(span[(i * 8)..], values[i]);
        Pointer += values.Length * 8;
    }

    public virtual void WriteLongArray(long[] values)
    {
        EnsureCapacity(checked(values.Length * 8));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt64LittleEndian(span[(i * 8)..], values[i]);
        Pointer += values.Length * 8;
    }

    public virtual void WriteFloatArray(float[] values)
    {
        EnsureCapacity(checked(values.Length * 4));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], values[i]);
        Pointer += values.Length * 4;
    }

    public virtual void WriteDoubleArray(double[] values)
    {
        EnsureCapacity(checked(values.Length * 8));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(span[(i * 8)..], values[i]);
        Pointer += values.Length * 8;
    }

    public virtual void WriteDecimalArray(decimal[] values)
    {
        EnsureCapacity(checked(values.Length * 16));
        var span = Bytes.AsSpan(Pointer);
        for (int i = 0; i < values.Length; i++)
            EncodeDecimal(span[(i * 16)..], values[i]);
        Pointer += values.Length * 16;
    }

    public virtual void WriteSByteAt(sbyte value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 1));
        Bytes.AsSpan(position)[0] = (byte)value;
    }

    public virtual void WriteByteAt(byte value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 1));
        Bytes.AsSpan(position)[0] = value;
    }

    public virtual void WriteCharAt(char value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteUShortAt(ushort value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteShortAt(short value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 2));
        BinaryPrimitives.WriteInt16LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteUIntAt(uint value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 4));
        BinaryPrimitives.WriteUInt32LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteIntAt(int value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 4));
        BinaryPrimitives.WriteInt32LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteULongAt(ulong value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 8));
        BinaryPrimitives.WriteUInt64LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteLongAt(long value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 8));
        BinaryPrimitives.WriteInt64LittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteFloatAt(float value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 4));
        BinaryPrimitives.WriteSingleLittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteDoubleAt(double value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 8));
        BinaryPrimitives.WriteDoubleLittleEndian(Bytes.AsSpan(position), value);
    }

    public virtual void WriteDecimalAt(decimal value, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + 16));
        EncodeDecimal(Bytes.AsSpan(position), value);
    }

    public virtual void WriteByteArrayAt(byte[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length));
        Buffer.BlockCopy(values, 0, Bytes, position, values.Length);
    }

    public virtual void WriteSByteArrayAt(sbyte[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 1));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            span[(i * 1)..][0] = (byte)values[i];
    }

    public virtual void WriteCharArrayAt(char[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 2));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], values[i]);
    }

    public virtual void WriteUShortArrayAt(ushort[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 2));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], values[i]);
    }

    public virtual void WriteShortArrayAt(short[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 2));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], values[i]);
    }

    public virtual void WriteUIntArrayAt(uint[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 4));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(span[(i * 4)..], values[i]);
    }

    public virtual void WriteIntArrayAt(int[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 4));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], values[i]);
    }

    public virtual void WriteULongArrayAt(ulong[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 8));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt64LittleEndian(span[(i * 8)..], values[i]);
    }

    public virtual void WriteLongArrayAt(long[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 8));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt64LittleEndian(span[(i * 8)..], values[i]);
    }

    public virtual void WriteFloatArrayAt(float[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 4));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], values[i]);
    }

    public virtual void WriteDoubleArrayAt(double[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 8));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(span[(i * 8)..], values[i]);
    }

    public virtual void WriteDecimalArrayAt(decimal[] values, int position)
    {
        CheckPosition(position);
        EnsureCapacity(checked(position + values.Length * 16));
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < values.Length; i++)
            EncodeDecimal(span[(i * 16)..], values[i]);
    }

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
            Pointer = start;
            throw;
        }
    }

    public virtual int ReadDynamicNumber()
    {
        var bytes = Bytes;
        int pointer = Pointer;
        int value = SerializationUtils.ReadDynamicNumber(ref bytes, ref pointer);
        Pointer = pointer;
        return value;
    }

    public virtual sbyte ReadSByte()
    {
        var value = ReadSByteAt(Pointer);
        Pointer += 1;
        return value;
    }

    public virtual byte ReadByte()
    {
        var value = ReadByteAt(Pointer);
        Pointer += 1;
        return value;
    }

    public virtual char ReadChar()
    {
        var value = ReadCharAt(Pointer);
        Pointer += 2;
        return value;
    }

    public virtual ushort ReadUShort()
    {
        var value = ReadUShortAt(Pointer);
        Pointer += 2;
        return value;
    }

    public virtual short ReadShort()
    {
        var value = ReadShortAt(Pointer);
        Pointer += 2;
        return value;
    }

    public virtual uint ReadUInt()
    {
        var value = ReadUIntAt(Pointer);
        Pointer += 4;
        return value;
    }

    public virtual int ReadInt()
    {
        var value = ReadIntAt(Pointer);
        Pointer += 4;
        return value;
    }

    public virtual ulong ReadULong()
    {
        var value = ReadULongAt(Pointer);
        Pointer += 8;
        return value;
    }

    public virtual long ReadLong()
    {
        var value = ReadLongAt(Pointer);
        Pointer += 8;
        return value;
    }

    public virtual float ReadFloat()
    {
        var value = ReadFloatAt(Pointer);
        Pointer += 4;
        return value;
    }

    public virtual double ReadDouble()
    {
        var value = ReadDoubleAt(Pointer);
        Pointer += 8;
        return value;
    }

    public virtual decimal ReadDecimal()
    {
        var value = ReadDecimalAt(Pointer);
        Pointer += 16;
        return value;
    }

    public virtual byte[] ReadByteArray(int count)
    {
        var values = ReadByteArrayAt(count, Pointer);
        Pointer += values.Length * 1;
        return values;
    }

    public virtual sbyte[] ReadSByteArray(int count)
    {
        var values = ReadSByteArrayAt(count, Pointer);
        Pointer += values.Length * 1;
        return values;
    }

    public virtual char[] ReadCharArray(int count)
    {
        var values = ReadCharArrayAt(count, Pointer);
        Pointer += values.Length * 2;
        return values;
    }

    public virtual ushort[] ReadUShortArray(int count)
    {
        var values = ReadUShortArrayAt(count, Pointer);
        Pointer += values.Length * 2;
        return values;
    }

    public virtual short[] ReadShortArray(int count)
    {
        var values = ReadShortArrayAt(count, Pointer);
        Pointer += values.Length * 2;
        return values;
    }

    public virtual uint[] ReadUIntArray(int count)
    {
        var values = ReadUIntArrayAt(count, Pointer);
        Pointer += values.Length * 4;
        return values;
    }

    public virtual int[] ReadIntArray(int count)
    {
        var values = ReadIntArrayAt(count, Pointer);
        Pointer += values.Length * 4;
        return values;
    }

    public virtual ulong[] ReadULongArray(int count)
    {
        var values = ReadULongArrayAt(count, Pointer);
        Pointer += values.Length * 8;
        return values;
    }

    public virtual long[] ReadLongArray(int count)
    {
        var values = ReadLongArrayAt(count, Pointer);
        Pointer += values.Length * 8;
        return values;
    }

    public virtual float[] ReadFloatArray(int count)
    {
        var values = ReadFloatArrayAt(count, Pointer);
        Pointer += values.Length * 4;
        return values;
    }

    public virtual double[] ReadDoubleArray(int count)
    {
        var values = ReadDoubleArrayAt(count, Pointer);
        Pointer += values.Length * 8;
        return values;
    }

    public virtual decimal[] ReadDecimalArray(int count)
    {
        var values = ReadDecimalArrayAt(count, Pointer);
        Pointer += values.Length * 16;
        return values;
    }

    public virtual sbyte ReadSByteAt(int position)
    {
        CheckRead(position, 1);
        return (sbyte)Bytes.AsSpan(position)[0];
    }

    public virtual byte ReadByteAt(int position)
    {
        CheckRead(position, 1);
        return Bytes.AsSpan(position)[0];
    }

    public virtual char ReadCharAt(int position)
    {
        CheckRead(position, 2);
        return (char)BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(position));
    }

    public virtual ushort ReadUShortAt(int position)
    {
        CheckRead(position, 2);
        return BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(position));
    }

    public virtual short ReadShortAt(int position)
    {
        CheckRead(position, 2);
        return BinaryPrimitives.ReadInt16LittleEndian(Bytes.AsSpan(position));
    }

    public virtual uint ReadUIntAt(int position)
    {
        CheckRead(position, 4);
        return BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(position));
    }

    public virtual int ReadIntAt(int position)
    {
        CheckRead(position, 4);
        return BinaryPrimitives.ReadInt32LittleEndian(Bytes.AsSpan(position));
    }

    public virtual ulong ReadULongAt(int position)
    {
        CheckRead(position, 8);
        return BinaryPrimitives.ReadUInt64LittleEndian(Bytes.AsSpan(position));
    }

    public virtual long ReadLongAt(int position)
    {
        CheckRead(position, 8);
        return BinaryPrimitives.ReadInt64LittleEndian(Bytes.AsSpan(position));
    }

    public virtual float ReadFloatAt(int position)
    {
        CheckRead(position, 4);
        return BinaryPrimitives.ReadSingleLittleEndian(Bytes.AsSpan(position));
    }

    public virtual double ReadDoubleAt(int position)
    {
        CheckRead(position, 8);
        return BinaryPrimitives.ReadDoubleLittleEndian(Bytes.AsSpan(position));
    }

    public virtual decimal ReadDecimalAt(int position)
    {
        CheckRead(position, 16);
        return DecodeDecimal(Bytes.AsSpan(position));
    }

    public virtual byte[] ReadByteArrayAt(int count, int position)
    {
        CheckRead(position, count);
        return Bytes.AsSpan(position, count).ToArray();
    }

    public virtual sbyte[] ReadSByteArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 1, count);
        var values = new sbyte[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = (sbyte)span[(i * 1)..][0];
        return values;
    }

    public virtual char[] ReadCharArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 2, count);
        var values = new char[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(span[(i * 2)..]);
        return values;
    }

    public virtual ushort[] ReadUShortArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 2, count);
        var values = new ushort[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadUInt16LittleEndian(span[(i * 2)..]);
        return values;
    }

    public virtual short[] ReadShortArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 2, count);
        var values = new short[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(i * 2)..]);
        return values;
    }

    public virtual uint[] ReadUIntArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 4, count);
        var values = new uint[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadUInt32LittleEndian(span[(i * 4)..]);
        return values;
    }

    public virtual int[] ReadIntArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 4, count);
        var values = new int[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(span[(i * 4)..]);
        return values;
    }

    public virtual ulong[] ReadULongArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 8, count);
        var values = new ulong[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadUInt64LittleEndian(span[(i * 8)..]);
        return values;
    }

    public virtual long[] ReadLongArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 8, count);
        var values = new long[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadInt64LittleEndian(span[(i * 8)..]);
        return values;
    }

    public virtual float[] ReadFloatArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 4, count);
        var values = new float[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(span[(i * 4)..]);
        return values;
    }

    public virtual double[] ReadDoubleArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 8, count);
        var values = new double[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadDoubleLittleEndian(span[(i * 8)..]);
        return values;
    }

    public virtual decimal[] ReadDecimalArrayAt(int count, int position)
    {
        CheckRead(position, (long)count * 16, count);
        var values = new decimal[count];
        var span = Bytes.AsSpan(position);
        for (int i = 0; i < count; i++)
            values[i] = DecodeDecimal(span[(i * 16)..]);
        return values;
    }

    public virtual void SetBytes(byte[] bytes) => Bytes = bytes;

    public virtual byte[] GetBytes() => Bytes;

    /// <summary>A new array holding the bytes before the cursor, without the spare capacity.</summary>
    public virtual byte[] GetBytesClamped() => Bytes.AsSpan(0, Math.Min(Pointer, Bytes.Length)).ToArray();

    public virtual int GetPointer() => Pointer;

    public virtual void SetPointer(int pointer) => Pointer = pointer;

    private void CheckRead(int position, long size, int count = 0)
    {
        if (position < 0 || size < 0 || count < 0 || position + size > Bytes.Length)
            throw new ArgumentOutOfRangeException(null,
                "Reading " + size + " bytes at position " + position + " passes the end of the data (" + Bytes.Length + " bytes).");
    }

    private static void CheckPosition(int position)
    {
        if (position < 0)
            throw new ArgumentOutOfRangeException(nameof(position), position, "A write position cannot be negative.");
    }

    // Flags word first, then high, low and middle word: the layout stored files use.
    private static void EncodeDecimal(Span<byte> span, decimal value)
    {
        Span<int> bits = stackalloc int[4];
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
        int scale = (flags >> 16) & 0xFF;
        if ((flags & 0x7F00FFFF) != 0 || scale > 28)
            throw new InvalidDataException("Invalid decimal flags 0x" + flags.ToString("X8") + ".");
        return new decimal(low, middle, high, flags < 0, (byte)scale);
    }
}

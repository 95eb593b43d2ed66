/*
 * Gives serializers typed access to raw bytes in two ways: through a shared cursor, or at a
 * position the caller passes. Nothing here records which type was written, so reads must repeat
 * the writes in the same order and with the same types. The cursor is state shared by all users of
 * one instance, so a call that moves it changes where the next cursor operation lands. Strings and
 * dynamic numbers have only cursor forms.
 */
namespace Framework.Data.Serialization;

/// <summary>A little-endian byte buffer with a cursor. Cursor operations advance it; the At-forms leave it where it is.</summary>
public interface IBinaryDataHolder
{
    void SetBytes(byte[] bytes);

    byte[] GetBytes();

    int GetPointer();

    /// <summary>
    /// Together with GetPointer this lets a caller save a place, work elsewhere and return to it.
    /// </summary>
    void SetPointer(int pointer);

    /// <summary>
    /// Null is a legal value here, and ReadString can return null in turn, so callers must handle
    /// it.
    /// </summary>
    void WriteString(string? value);

    void WriteDynamicNumber(int value);

    void WriteSByte(sbyte value);

    void WriteByte(byte value);

    void WriteChar(char value);

    void WriteUShort(ushort value);

    void WriteShort(short value);

    void WriteUInt(uint value);

    /// <summary>
    /// Little-endian: 0x01020304 is stored as the bytes 04 03 02 01, and the cursor moves four
    /// bytes.
    /// </summary>
    void WriteInt(int value);

    void WriteULong(ulong value);

    void WriteLong(long value);

    void WriteFloat(float value);

    void WriteDouble(double value);

    void WriteDecimal(decimal value);

    /// <summary>
    /// The matching read takes its count as an argument, so the reader must learn the length
    /// separately.
    /// </summary>
    void WriteByteArray(byte[] values);

    void WriteSByteArray(sbyte[] values);

    void WriteCharArray(char[] values);

    void WriteUShortArray(ushort[] values);

    void WriteShortArray(short[] values);

    void WriteUIntArray(uint[] values);

    void WriteIntArray(int[] values);

    void WriteULongArray(ulong[] values);

    void WriteLongArray(long[] values);

    void WriteFloatArray(float[] values);

    void WriteDoubleArray(double[] values);

    void WriteDecimalArray(decimal[] values);

    void WriteSByteAt(sbyte value, int position);

    void WriteByteAt(byte value, int position);

    void WriteCharAt(char value, int position);

    void WriteUShortAt(ushort value, int position);

    void WriteShortAt(short value, int position);

    void WriteUIntAt(uint value, int position);

    /// <summary>
    /// Suits filling in a length afterwards: with a four-byte gap at 10 and 20 payload bytes from
    /// 14, the cursor is at 34; WriteIntAt(20, 10) fills the gap and leaves it at 34.
    /// </summary>
    void WriteIntAt(int value, int position);

    void WriteULongAt(ulong value, int position);

    void WriteLongAt(long value, int position);

    void WriteFloatAt(float value, int position);

    void WriteDoubleAt(double value, int position);

    void WriteDecimalAt(decimal value, int position);

    void WriteByteArrayAt(byte[] values, int position);

    void WriteSByteArrayAt(sbyte[] values, int position);

    void WriteCharArrayAt(char[] values, int position);

    void WriteUShortArrayAt(ushort[] values, int position);

    void WriteShortArrayAt(short[] values, int position);

    void WriteUIntArrayAt(uint[] values, int position);

    void WriteIntArrayAt(int[] values, int position);

    void WriteULongArrayAt(ulong[] values, int position);

    void WriteLongArrayAt(long[] values, int position);

    void WriteFloatArrayAt(float[] values, int position);

    void WriteDoubleArrayAt(double[] values, int position);

    void WriteDecimalArrayAt(decimal[] values, int position);

    string? ReadString();

    int ReadDynamicNumber();

    sbyte ReadSByte();

    byte ReadByte();

    char ReadChar();

    ushort ReadUShort();

    short ReadShort();

    uint ReadUInt();

    int ReadInt();

    ulong ReadULong();

    long ReadLong();

    float ReadFloat();

    double ReadDouble();

    decimal ReadDecimal();

    /// <summary>
    /// The count is in elements of the array's type, so ReadIntArray(3) consumes 12 bytes, not 3.
    /// </summary>
    byte[] ReadByteArray(int count);

    sbyte[] ReadSByteArray(int count);

    char[] ReadCharArray(int count);

    ushort[] ReadUShortArray(int count);

    short[] ReadShortArray(int count);

    uint[] ReadUIntArray(int count);

    int[] ReadIntArray(int count);

    ulong[] ReadULongArray(int count);

    long[] ReadLongArray(int count);

    float[] ReadFloatArray(int count);

    double[] ReadDoubleArray(int count);

    decimal[] ReadDecimalArray(int count);

    sbyte ReadSByteAt(int position);

    byte ReadByteAt(int position);

    char ReadCharAt(int position);

    ushort ReadUShortAt(int position);

    short ReadShortAt(int position);

    uint ReadUIntAt(int position);

    int ReadIntAt(int position);

    ulong ReadULongAt(int position);

    long ReadLongAt(int position);

    float ReadFloatAt(int position);

    double ReadDoubleAt(int position);

    decimal ReadDecimalAt(int position);

    /// <summary>
    /// Count comes before position; both are int, so swapped arguments still compile.
    /// </summary>
    byte[] ReadByteArrayAt(int count, int position);

    sbyte[] ReadSByteArrayAt(int count, int position);

    char[] ReadCharArrayAt(int count, int position);

    ushort[] ReadUShortArrayAt(int count, int position);

    short[] ReadShortArrayAt(int count, int position);

    uint[] ReadUIntArrayAt(int count, int position);

    int[] ReadIntArrayAt(int count, int position);

    ulong[] ReadULongArrayAt(int count, int position);

    long[] ReadLongArrayAt(int count, int position);

    float[] ReadFloatArrayAt(int count, int position);

    double[] ReadDoubleArrayAt(int count, int position);

    decimal[] ReadDecimalArrayAt(int count, int position);
}

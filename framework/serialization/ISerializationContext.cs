namespace Framework.Data.Serialization;

/// <summary>The writer and reader of one format over one buffer. Read operations fail on data that ends early or does not parse.</summary>
public interface ISerializationContext
{
    /// <summary>Writes one complete value, its type included; null is allowed.</summary>
    void Serialize(object? obj);

    IBinaryDataHolder? GetDataHolder();

    void SetDataHolder(IBinaryDataHolder holder);

    int GetPointer();

    void SetPointer(int pointer);

    void WriteString(string value);

    void WriteDynamicNumber(int value);

    void WriteSByte(sbyte value);

    void WriteByte(byte value);

    void WriteChar(char value);

    void WriteUShort(ushort value);

    void WriteShort(short value);

    void WriteUInt(uint value);

    void WriteInt(int value);

    void WriteULong(ulong value);

    void WriteLong(long value);

    void WriteFloat(float value);

    void WriteDouble(double value);

    void WriteDecimal(decimal value);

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

    /// <summary>The type of the value being read, set by <see cref="Deserialize"/>.</summary>
    Type? GetCurrentType();

    /// <summary>Reads one complete value (or null).</summary>
    object? Deserialize();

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

    byte[] ReadByteArray(int length);

    sbyte[] ReadSByteArray(int length);

    char[] ReadCharArray(int length);

    ushort[] ReadUShortArray(int length);

    short[] ReadShortArray(int length);

    uint[] ReadUIntArray(int length);

    int[] ReadIntArray(int length);

    ulong[] ReadULongArray(int length);

    long[] ReadLongArray(int length);

    float[] ReadFloatArray(int length);

    double[] ReadDoubleArray(int length);

    decimal[] ReadDecimalArray(int length);
}

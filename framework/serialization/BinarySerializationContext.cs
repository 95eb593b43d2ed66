/*
 * Turns an object graph into bytes and back by recursion between the context and its serializers.
 * Serialize writes the run-time type, picks a serializer for it and hands over; for arrays, lists,
 * maps and records that serializer calls back through IFraming, which writes the parts with
 * Serialize again. Deserialize takes the same path for reading, so a change to the order of writes
 * needs the same change in the matching read. The recursion shares one position, one string table,
 * CurrentType and a depth counter. A data holder must be set before anything is written or read.
 */
using System.Collections;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// Writer and reader of the binary format over one string table and one byte buffer. A value is its type
/// reference, then (unless its serializer has a fixed size) an int32 payload length, then the payload;
/// null is the single byte 00. One thread at a time.
/// </summary>
public class BinarySerializationContext : ISerializationContext, IFraming
{
    /// <summary>Marks an array type reference; followed by the element type and the array depth.</summary>
    public static readonly string ArrayMarker = typeof(Array).FullName!;

    /// <summary>
    /// Shared by all contexts, which works because the listed serializers keep no state of a call:
    /// position, current type and depth live in the context passed to them.
    /// </summary>
    private static readonly SerializerChoice choice = new(typeof(BinarySerializationContext),
        EnumSerializer.Instance, ArraySerializer.Instance, DictionarySerializer.Instance, ListSerializer.Instance, ClassSerializer.Instance);

    /// <summary>
    /// The data holds only indexes into this table, so a buffer can be read only with the strings
    /// it was written with.
    /// </summary>
    public StringSet StringSet;

    /// <summary>
    /// Null after the parameterless constructor until a holder is set; Holder turns a use before
    /// that into an exception.
    /// </summary>
    public IBinaryDataHolder? Data;

    /// <summary>
    /// Set by Deserialize just before the serializer runs and overwritten by nested values, so a
    /// serializer must take it before it reads its parts.
    /// </summary>
    public Type? CurrentType;

    /// <summary>The payload length read with the current value's length prefix.</summary>
    public int CurrentLength;

    /// <summary>
    /// Number of Enter calls not yet undone, for values and, when reading, for type argument lists.
    /// Each successful Enter is paired with a decrement in a finally block, so the count is
    /// restored even when a call throws.
    /// </summary>
    private int depth;

    public BinarySerializationContext()
    {
        StringSet = new StringSet();
    }

    /// <summary>
    /// Keeps both objects by reference, so a caller that holds them can collect the strings and the
    /// data after Serialize, as the binary provider does.
    /// </summary>
    public BinarySerializationContext(StringSet stringSet, IBinaryDataHolder data)
    {
        StringSet = stringSet;
        Data = data;
    }

    /// <summary>
    /// After writing, take only the first Pointer bytes of this buffer, as the provider does with
    /// its holder.
    /// </summary>
    public byte[] Bytes => Holder.GetBytes();

    /// <summary>
    /// One byte position serves both reading and writing, and Serialize moves it by hand to leave
    /// room for a length.
    /// </summary>
    public int Pointer
    {
        get => Holder.GetPointer();
        set => Holder.SetPointer(value);
    }

    private IBinaryDataHolder Holder => Data ?? throw new InvalidOperationException("The context has no data holder.");

    /// <summary>
    /// Counts to the end of the whole buffer: at position 60 of 100 bytes it is 40.
    /// </summary>
    private int Remaining => Holder.GetBytes().Length - Holder.GetPointer();

    /// <summary>
    /// Null when the choice has no serializer for the type; Deserialize takes that as a value to
    /// skip.
    /// </summary>
    public static ISerializer? GetSerializer(Type type) => choice.For(type);

    /// <summary>
    /// Nested values come back here through their serializer, so the run-time type of each part is
    /// stored, not the declared type of the field or element that held it.
    /// </summary>
    public void Serialize(object? obj)
    {
        if (obj is null)
        {
            // Zero stands where the string index of a type name would be, so the reader sees a
            // null type reference and looks for no length or payload.
            WriteDynamicNumber(0);
            return;
        }
        // Stays outside the try, because a failing Enter takes back its own increment and the
        // finally would lower depth a second time.
        Enter(writing: true);
        try
        {
            var type = obj.GetType();
            var serializer = choice.ForWriting(type);
            WriteType(type);
            // The reader makes the same test, so a fixed-size value such as an enumeration is just
            // its type reference and four bytes, with no length between them.
            if (serializer.GetSize().HasValue)
            {
                serializer.SerializeObject(this, obj);
                return;
            }
            // The length is known only after the payload is written, so four bytes are left free
            // and filled in last. With start 10 the payload begins at 14; if it ends at 34, the
            // number 20 goes to position 10.
            int start = Pointer;
            Pointer = start + 4;
            serializer.SerializeObject(this, obj);
            // This write must leave Pointer at the end of the payload, or the next value would be
            // written over this one.
            WriteIntAt(Pointer - start - 4, start);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// Returns null both for a stored null and for a value whose type has no serializer.
    /// </summary>
    public object? Deserialize()
    {
        Enter();
        try
        {
            var type = ReadType();
            if (type is null)
                return null;
            var serializer = choice.For(type);
            CurrentType = type;
            if (serializer is null)
            {
                // An interface or a type without instances: its bytes are skipped.
                int length = ReadLength();
                // ReadLength has already checked that the payload fits, so this lands on the next
                // value and the enclosing read can go on.
                Pointer += length;
                return null;
            }
            // Must mirror the size test in Serialize: reading a length for a fixed-size value
            // would eat its first four payload bytes.
            if (!serializer.GetSize().HasValue)
                CurrentLength = ReadLength();
            return serializer.DeserializeObject(this);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// Unwraps arrays down to the element type, then writes marker, element type and depth. For an
    /// array of arrays of List of int that is the marker, the name of the List definition, 1, the
    /// name of int, then 2.
    /// </summary>
    public void WriteType(Type type)
    {
        int levels = 0;
        while (type.IsArray)
        {
            levels++;
            type = type.GetElementType()!;
        }
        if (levels > 0)
            WriteString(ArrayMarker);
        if (type.IsConstructedGenericType)
        {
            // The open definition is stored with its arguments after it, so the registry has to
            // know List itself rather than every List of something.
            WriteString(TypeNames.Of(type.GetGenericTypeDefinition()));
            var arguments = type.GetGenericArguments();
            WriteDynamicNumber(arguments.Length);
            foreach (var argument in arguments)
                WriteType(argument);
        }
        else
        {
            WriteString(TypeNames.Of(type));
        }
        // The depth follows the element type, so ReadType must finish the element, arguments
        // included, before it can read this number.
        if (levels > 0)
            WriteDynamicNumber(levels);
    }

    /// <summary>Reads a type reference; null for the null reference. A name the registry does not know fails the read.</summary>
    public Type? ReadType()
    {
        var name = ReadString();
        if (name is null)
            return null;
        bool array = name == ArrayMarker;
        if (array)
            name = ReadString() ?? throw new InvalidDataException("An array type reference without its element type at position " + Pointer + ".");
        if (!SerializationUtils.Types.TryGetValue(name, out var type))
            throw new InvalidDataException("Unknown type name \"" + name + "\" at position " + Pointer + ".");
        // Only an open generic definition is followed by a count and arguments, so the registered
        // type itself tells the reader whether to expect them.
        if (type.IsGenericTypeDefinition)
        {
            int expected = type.GetGenericArguments().Length;
            int count = ReadDynamicNumber();
            // Checked before the array is allocated, so a wrong count never sizes it.
            if (count != expected)
                throw new InvalidDataException("Generic type " + name + " takes " + expected + " arguments, the data gives " + count + ".");
            var arguments = new Type[count];
            // Type arguments can nest like values, so they use the same limit: a List of List of
            // int takes two levels while its type is read.
            Enter();
            try
            {
                for (int i = 0; i < count; i++)
                    arguments[i] = ReadType() ?? throw new InvalidDataException("A null type argument of " + name + ".");
            }
            finally
            {
                depth--;
            }
            type = TypeNames.Construct(type, arguments, name);
        }
        if (array)
        {
            int levels = ReadDynamicNumber();
            // Zero is refused too, since the marker promises at least one level; the upper bound
            // limits the loop below.
            if (levels < 1 || levels > SerializationUtils.MaxDepth)
                throw new InvalidDataException("Array depth " + levels + " of " + name + " is out of range (1 to " + SerializationUtils.MaxDepth + ").");
            // Wraps once for each level: 2 turns int into int[] and then into int[][].
            for (int i = 0; i < levels; i++)
                type = type.MakeArrayType();
        }
        return type;
    }

    public IBinaryDataHolder? GetDataHolder() => Data;

    public void SetDataHolder(IBinaryDataHolder holder) => Data = holder;

    public int GetPointer() => Pointer;

    public void SetPointer(int pointer) => Pointer = pointer;

    public Type? GetCurrentType() => CurrentType;

    /// <summary>
    /// Stores only the table index, so a name used again costs just another index in the data.
    /// </summary>
    public void WriteString(string value) => WriteDynamicNumber(StringSet.GetStringIndex(value));

    /// <summary>
    /// Can return null: ReadType takes that as the null reference, and ReadFields passes it on as a
    /// field without a name.
    /// </summary>
    public string? ReadString() => StringSet.GetString(ReadDynamicNumber());

    /// <summary>
    /// Used for string indexes, counts and array depths. Payload lengths are a plain int32 instead,
    /// because their room is reserved before the number is known.
    /// </summary>
    public void WriteDynamicNumber(int value) => Holder.WriteDynamicNumber(value);

    public int ReadDynamicNumber() => Holder.ReadDynamicNumber();

    /// <summary>
    /// The plain writes must advance the holder's position, since Serialize takes a payload's
    /// length from how far Pointer has moved.
    /// </summary>
    public void WriteSByte(sbyte value) => Holder.WriteSByte(value);
    public void WriteByte(byte value) => Holder.WriteByte(value);
    public void WriteChar(char value) => Holder.WriteChar(value);
    public void WriteUShort(ushort value) => Holder.WriteUShort(value);
    public void WriteShort(short value) => Holder.WriteShort(value);
    public void WriteUInt(uint value) => Holder.WriteUInt(value);
    public void WriteInt(int value) => Holder.WriteInt(value);
    public void WriteULong(ulong value) => Holder.WriteULong(value);
    public void WriteLong(long value) => Holder.WriteLong(value);
    public void WriteFloat(float value) => Holder.WriteFloat(value);
    public void WriteDouble(double value) => Holder.WriteDouble(value);
    public void WriteDecimal(decimal value) => Holder.WriteDecimal(value);
    /// <summary>
    /// The reader must already know how many elements to ask for: FloatComponents relies on a float
    /// array taking exactly four bytes for each component, with no count stored.
    /// </summary>
    public void WriteByteArray(byte[] values) => Holder.WriteByteArray(values);
    public void WriteSByteArray(sbyte[] values) => Holder.WriteSByteArray(values);
    public void WriteCharArray(char[] values) => Holder.WriteCharArray(values);
    public void WriteUShortArray(ushort[] values) => Holder.WriteUShortArray(values);
    public void WriteShortArray(short[] values) => Holder.WriteShortArray(values);
    public void WriteUIntArray(uint[] values) => Holder.WriteUIntArray(values);
    public void WriteIntArray(int[] values) => Holder.WriteIntArray(values);
    public void WriteULongArray(ulong[] values) => Holder.WriteULongArray(values);
    public void WriteLongArray(long[] values) => Holder.WriteLongArray(values);
    public void WriteFloatArray(float[] values) => Holder.WriteFloatArray(values);
    public void WriteDoubleArray(double[] values) => Holder.WriteDoubleArray(values);
    public void WriteDecimalArray(decimal[] values) => Holder.WriteDecimalArray(values);
    public sbyte ReadSByte() => Holder.ReadSByte();
    public byte ReadByte() => Holder.ReadByte();
    public char ReadChar() => Holder.ReadChar();
    public ushort ReadUShort() => Holder.ReadUShort();
    public short ReadShort() => Holder.ReadShort();
    public uint ReadUInt() => Holder.ReadUInt();
    public int ReadInt() => Holder.ReadInt();
    public ulong ReadULong() => Holder.ReadULong();
    public long ReadLong() => Holder.ReadLong();
    public float ReadFloat() => Holder.ReadFloat();
    public double ReadDouble() => Holder.ReadDouble();
    public decimal ReadDecimal() => Holder.ReadDecimal();
    /// <summary>
    /// The length is in elements, not bytes: FloatComponents asks for 3 to read a value of three
    /// floats, which is 12 bytes.
    /// </summary>
    public byte[] ReadByteArray(int length) => Holder.ReadByteArray(length);
    public sbyte[] ReadSByteArray(int length) => Holder.ReadSByteArray(length);
    public char[] ReadCharArray(int length) => Holder.ReadCharArray(length);
    public ushort[] ReadUShortArray(int length) => Holder.ReadUShortArray(length);
    public short[] ReadShortArray(int length) => Holder.ReadShortArray(length);
    public uint[] ReadUIntArray(int length) => Holder.ReadUIntArray(length);
    public int[] ReadIntArray(int length) => Holder.ReadIntArray(length);
    public ulong[] ReadULongArray(int length) => Holder.ReadULongArray(length);
    public long[] ReadLongArray(int length) => Holder.ReadLongArray(length);
    public float[] ReadFloatArray(int length) => Holder.ReadFloatArray(length);
    public double[] ReadDoubleArray(int length) => Holder.ReadDoubleArray(length);
    public decimal[] ReadDecimalArray(int length) => Holder.ReadDecimalArray(length);
    /// <summary>
    /// These take an explicit position after the value; Serialize uses the int form to fill in a
    /// length behind the current position.
    /// </summary>
    public void WriteSByteAt(sbyte value, int position) => Holder.WriteSByteAt(value, position);
    public void WriteByteAt(byte value, int position) => Holder.WriteByteAt(value, position);
    public void WriteCharAt(char value, int position) => Holder.WriteCharAt(value, position);
    public void WriteUShortAt(ushort value, int position) => Holder.WriteUShortAt(value, position);
    public void WriteShortAt(short value, int position) => Holder.WriteShortAt(value, position);
    public void WriteUIntAt(uint value, int position) => Holder.WriteUIntAt(value, position);
    public void WriteIntAt(int value, int position) => Holder.WriteIntAt(value, position);
    public void WriteULongAt(ulong value, int position) => Holder.WriteULongAt(value, position);
    public void WriteLongAt(long value, int position) => Holder.WriteLongAt(value, position);
    public void WriteFloatAt(float value, int position) => Holder.WriteFloatAt(value, position);
    public void WriteDoubleAt(double value, int position) => Holder.WriteDoubleAt(value, position);
    public void WriteDecimalAt(decimal value, int position) => Holder.WriteDecimalAt(value, position);
    public void WriteByteArrayAt(byte[] values, int position) => Holder.WriteByteArrayAt(values, position);
    public void WriteSByteArrayAt(sbyte[] values, int position) => Holder.WriteSByteArrayAt(values, position);
    public void WriteCharArrayAt(char[] values, int position) => Holder.WriteCharArrayAt(values, position);
    public void WriteUShortArrayAt(ushort[] values, int position) => Holder.WriteUShortArrayAt(values, position);
    public void WriteShortArrayAt(short[] values, int position) => Holder.WriteShortArrayAt(values, position);
    public void WriteUIntArrayAt(uint[] values, int position) => Holder.WriteUIntArrayAt(values, position);
    public void WriteIntArrayAt(int[] values, int position) => Holder.WriteIntArrayAt(values, position);
    public void WriteULongArrayAt(ulong[] values, int position) => Holder.WriteULongArrayAt(values, position);
    public void WriteLongArrayAt(long[] values, int position) => Holder.WriteLongArrayAt(values, position);
    public void WriteFloatArrayAt(float[] values, int position) => Holder.WriteFloatArrayAt(values, position);
    public void WriteDoubleArrayAt(double[] values, int position) => Holder.WriteDoubleArrayAt(values, position);
    public void WriteDecimalArrayAt(decimal[] values, int position) => Holder.WriteDecimalArrayAt(values, position);
    public sbyte ReadSByteAt(int position) => Holder.ReadSByteAt(position);
    public byte ReadByteAt(int position) => Holder.ReadByteAt(position);
    public char ReadCharAt(int position) => Holder.ReadCharAt(position);
    public ushort ReadUShortAt(int position) => Holder.ReadUShortAt(position);
    public short ReadShortAt(int position) => Holder.ReadShortAt(position);
    public uint ReadUIntAt(int position) => Holder.ReadUIntAt(position);
    public int ReadIntAt(int position) => Holder.ReadIntAt(position);
    public ulong ReadULongAt(int position) => Holder.ReadULongAt(position);
    public long ReadLongAt(int position) => Holder.ReadLongAt(position);
    public float ReadFloatAt(int position) => Holder.ReadFloatAt(position);
    public double ReadDoubleAt(int position) => Holder.ReadDoubleAt(position);
    public decimal ReadDecimalAt(int position) => Holder.ReadDecimalAt(position);
    /// <summary>
    /// The count comes before the position; both are ints, so swapped arguments would still
    /// compile.
    /// </summary>
    public byte[] ReadByteArrayAt(int count, int position) => Holder.ReadByteArrayAt(count, position);
    public sbyte[] ReadSByteArrayAt(int count, int position) => Holder.ReadSByteArrayAt(count, position);
    public char[] ReadCharArrayAt(int count, int position) => Holder.ReadCharArrayAt(count, position);
    public ushort[] ReadUShortArrayAt(int count, int position) => Holder.ReadUShortArrayAt(count, position);
    public short[] ReadShortArrayAt(int count, int position) => Holder.ReadShortArrayAt(count, position);
    public uint[] ReadUIntArrayAt(int count, int position) => Holder.ReadUIntArrayAt(count, position);
    public int[] ReadIntArrayAt(int count, int position) => Holder.ReadIntArrayAt(count, position);
    public ulong[] ReadULongArrayAt(int count, int position) => Holder.ReadULongArrayAt(count, position);
    public long[] ReadLongArrayAt(int count, int position) => Holder.ReadLongArrayAt(count, position);
    public float[] ReadFloatArrayAt(int count, int position) => Holder.ReadFloatArrayAt(count, position);
    public double[] ReadDoubleArrayAt(int count, int position) => Holder.ReadDoubleArrayAt(count, position);
    public decimal[] ReadDecimalArrayAt(int count, int position) => Holder.ReadDecimalArrayAt(count, position);

    /// <summary>
    /// Serves arrays and lists alike. Each item goes through Serialize and carries its own type
    /// reference, so one collection can hold mixed types and nulls.
    /// </summary>
    void IFraming.WriteItems(ICollection items)
    {
        WriteDynamicNumber(items.Count);
        foreach (var item in items)
            Serialize(item);
    }

    /// <summary>
    /// Runs lazily: the count is read at the first step and each item only when the consumer asks
    /// for it. The consumer must go through to the end, once, or Pointer stops in the middle of the
    /// payload.
    /// </summary>
    IEnumerable<object?> IFraming.ReadItems()
    {
        for (int left = ReadCount(); left > 0; left--)
            yield return Deserialize();
    }

    void IFraming.WriteEntries(IDictionary map)
    {
        WriteDynamicNumber(map.Count);
        // The non-generic dictionary interface enumerates DictionaryEntry values, so the loop
        // variable needs this explicit type.
        foreach (DictionaryEntry entry in map)
        {
            Serialize(entry.Key);
            Serialize(entry.Value);
        }
    }

    IEnumerable<(object? Key, object? Value)> IFraming.ReadEntries()
    {
        // C# evaluates tuple parts from left to right, so the key is read before the value, as
        // WriteEntries wrote them.
        for (int left = ReadCount(); left > 0; left--)
            yield return (Deserialize(), Deserialize());
    }

    /// <summary>
    /// Stores each field under its name rather than its place, so the reader can match fields even
    /// after their order in the record has changed.
    /// </summary>
    void IFraming.WriteFields(object record, IReadOnlyList<FieldInfo> fields)
    {
        WriteDynamicNumber(fields.Count);
        foreach (var field in fields)
        {
            WriteString(field.Name);
            Serialize(field.GetValue(record));
        }
    }

    /// <summary>
    /// The value is read whether or not the consumer knows the name, which moves Pointer on to the
    /// next field when a field is dropped.
    /// </summary>
    IEnumerable<(string? Name, object? Value)> IFraming.ReadFields()
    {
        for (int left = ReadCount(); left > 0; left--)
            yield return (ReadString(), Deserialize());
    }

    /// <summary>Reads a count of entries that each take at least one byte, refusing counts the remaining data cannot hold.</summary>
    internal int ReadCount()
    {
        int count = ReadDynamicNumber();
        // Remaining is taken after the count itself was read. A count of 50 with 12 bytes left is
        // refused before any entry is read, as even a null takes one byte.
        if (count > Remaining)
            throw new InvalidDataException("A count of " + count + " at position " + Pointer + " exceeds the " + Remaining + " bytes that remain.");
        return count;
    }

    private int ReadLength()
    {
        int length = ReadInt();
        // Measured after the four length bytes, hence Pointer - 4 in the message. With the prefix
        // at position 60 of 100 bytes, a length of 36 is accepted and 37 is refused.
        if (length < 0 || length > Remaining)
            throw new InvalidDataException("A payload length of " + length + " at position " + (Pointer - 4) + " does not fit the " + Remaining + " bytes that remain.");
        return length;
    }

    /// <summary>
    /// After a normal return the caller owes one decrement of depth; a depth equal to the limit is
    /// still allowed. The flag only selects the exception: an invalid operation when writing,
    /// invalid data when reading.
    /// </summary>
    private void Enter(bool writing = false)
    {
        if (++depth <= SerializationUtils.MaxDepth)
            return;
        // Callers are not yet inside their try here, so the failed increment has to be undone on
        // the spot.
        depth--;
        if (writing)
            throw new InvalidOperationException("Values nested deeper than " + SerializationUtils.MaxDepth + " levels cannot be stored (does a record refer to itself?).");
        throw new InvalidDataException("Values nested deeper than " + SerializationUtils.MaxDepth + " levels.");
    }

    /// <summary>
    /// Has a fixed size of four bytes, so its values carry no length prefix.
    /// </summary>
    public sealed class EnumSerializer : EnumSerializerBase
    {
        public static readonly EnumSerializer Instance = new();
    }

    /// <summary>
    /// The kind sends the base class to WriteItems and ReadItems; the private constructor leaves
    /// Instance as the one object.
    /// </summary>
    public sealed class ArraySerializer : FramedSerializer
    {
        public static readonly ArraySerializer Instance = new();

        private ArraySerializer()
            : base(Kind.Array)
        {
        }
    }

    /// <summary>
    /// Its payload has the same layout as an array's; only the type reference before it tells the
    /// reader which to build.
    /// </summary>
    public sealed class ListSerializer : FramedSerializer
    {
        public static readonly ListSerializer Instance = new();

        private ListSerializer()
            : base(Kind.List)
        {
        }
    }

    /// <summary>
    /// Goes through WriteEntries and ReadEntries, and needs values that implement the non-generic
    /// IDictionary.
    /// </summary>
    public sealed class DictionarySerializer : FramedSerializer
    {
        public static readonly DictionarySerializer Instance = new();

        private DictionarySerializer()
            : base(Kind.Map)
        {
        }
    }

    /// <summary>
    /// Takes its fields from Class for the run-time type and pairs them with the data by name when
    /// reading.
    /// </summary>
    public sealed class ClassSerializer : FramedSerializer
    {
        public static readonly ClassSerializer Instance = new();

        private ClassSerializer()
            : base(Kind.Record)
        {
        }
    }
}

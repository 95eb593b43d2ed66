/*
 * Turns object graphs into nested XML elements and back. Serialize and Deserialize each handle one
 * value: they pick a serializer by run-time type or stored type name, and it works through the
 * context's Write and Read primitives or the IFraming methods, which call Serialize or Deserialize
 * again for every child. When writing, the caller opens and closes the element; when reading,
 * Deserialize consumes the element whole and leaves the reader on the node after it. Reading
 * shares one forward-only reader and the emptyElement flag, so content must be taken strictly in
 * document order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Xml;

namespace Framework.Data.Serialization;

/// <summary>
/// Writer and reader of the XML format. Every value is one element whose "type" attribute names the value's
/// run-time type ("null" for null) and whose content is its payload. Numbers use one fixed text form whatever
/// the machine's culture. One thread at a time.
/// </summary>
public class XMLSerializationContext : ISerializationContext, IFraming
{
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    private static readonly SerializerChoice choice = new(typeof(XMLSerializationContext),
        EnumSerializer.Instance, ArraySerializer.Instance, DictionarySerializer.Instance, ListSerializer.Instance, ClassSerializer.Instance);

    public XMLDataHolder? Data;

    /// <summary>
    /// Set by Deserialize just before the serializer runs. A nested Deserialize overwrites it and
    /// does not put it back, so a serializer must look at it before reading its first child.
    /// </summary>
    public Type? CurrentType;

    /// <summary>Not used by this format.</summary>
    public int CurrentLength;

    /// <summary>
    /// Nesting level of the value in progress, raised and lowered by both Serialize and
    /// Deserialize; it returns to its starting value even when a nested value throws.
    /// </summary>
    private int depth;

    private static readonly char[] comma = [','];
    /// <summary>
    /// Serializer and stored name per run-time type, made on the first non-null value.
    /// </summary>
    private Dictionary<Type, (ISerializer Serializer, string Name)>? writing;
    /// <summary>
    /// Keyed by string reference, not by text. A null serializer is remembered too, so an unknown
    /// name is not resolved again.
    /// </summary>
    private Dictionary<string, (Type?, ISerializer?)>? reading;
    /// <summary>
    /// Scratch space for one number at a time; long.MinValue, for example, takes 20 characters.
    /// WriteNumber falls back to a string when a text does not fit.
    /// </summary>
    private readonly char[] numberChars = new char[64];

    // The value element being read was written empty, so its content is empty.
    private bool emptyElement;

    /// <summary>
    /// Leaves Data null: until SetDataHolder supplies a holder, reading and writing throw
    /// InvalidOperationException.
    /// </summary>
    public XMLSerializationContext()
    {
    }

    public XMLSerializationContext(XMLDataHolder data)
    {
        Data = data;
    }

    /// <summary>
    /// Getting the bytes from a holder made for writing closes its writer, so do it only after the
    /// last element has been closed.
    /// </summary>
    public byte[] Bytes
    {
        get => Holder.GetBytes();
        set => Holder.SetBytes(value);
    }

    /// <summary>
    /// Setting this moves the holder's stream. Do it before the writer is first used, because the
    /// writer starts at the position it finds; the quick reader keeps its own position and does not
    /// follow.
    /// </summary>
    public int Pointer
    {
        get => Holder.GetPointer();
        set => Holder.SetPointer(value);
    }

    private XMLDataHolder Holder => Data ?? throw new InvalidOperationException("The context has no data holder.");

    /// <summary>
    /// Asked of the holder on each use, so the first write is what creates the writer and puts out
    /// the byte-order mark.
    /// </summary>
    private XmlWriter Writer => Holder.Writer ?? throw new InvalidOperationException("The context's holder was not made for writing.");

    private XmlReader Reader => Holder.Reader ?? throw new InvalidOperationException("The context's holder was not made for reading.");

    /// <summary>
    /// Null when no serializer fits the type; Deserialize skips the element in that case.
    /// </summary>
    public static ISerializer? GetSerializer(Type type) => choice.For(type);

    /// <summary>Writes the "type" attribute and the content of the value element the caller has opened (and will close).</summary>
    public void Serialize(object? obj)
    {
        // Null has no run-time type to look up, so it gets a fixed name and no content, and does
        // not count as a nesting level.
        if (obj is null)
        {
            Writer.WriteAttributeString("type", "null");
            return;
        }
        // This stands outside the try, so the finally below does not run for it and the count is
        // taken back by hand. A record that refers to itself ends here instead of recursing
        // without end.
        if (++depth > SerializationUtils.MaxDepth)
        {
            depth--;
            throw new InvalidOperationException("Values nested deeper than " + SerializationUtils.MaxDepth + " levels cannot be stored (does a record refer to itself?).");
        }
        try
        {
            var type = obj.GetType();
            // A document holds few types many times over: each is checked and named once per document.
            writing ??= new Dictionary<Type, (ISerializer Serializer, string Name)>();
            // The entry is stored only after both calls succeed, so a type that ForWriting refuses
            // is refused again on its next value.
            if (!writing.TryGetValue(type, out var known))
                writing[type] = known = (choice.ForWriting(type), TypeNames.Of(type));
            // The attribute has to come before the serializer runs: once content is written the
            // start tag is closed and takes no more attributes.
            Writer.WriteAttributeString("type", known.Name);
            known.Serializer.SerializeObject(this, obj);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>Reads the value element the reader is on, start to end. Unknown type names read as null.</summary>
    public object? Deserialize()
    {
        // The reader must already be on the start tag; callers get there through NextChild or
        // ExpectChild, or through MoveToContent for the root.
        var reader = Reader;
        if (reader.NodeType != XmlNodeType.Element)
            throw Unexpected("a value element");
        if (++depth > SerializationUtils.MaxDepth)
        {
            depth--;
            throw new InvalidDataException("Values nested deeper than " + SerializationUtils.MaxDepth + " levels" + Where() + ".");
        }
        try
        {
            // Read while the reader is still on the start tag; after the step into the content the
            // attributes are gone.
            var typeName = reader.GetAttribute("type")
                ?? throw new InvalidDataException("Element <" + reader.Name + "> has no \"type\" attribute" + Where() + ".");
            // The quick reader hands out one string per distinct name: each is looked up once per document.
            reading ??= new Dictionary<string, (Type?, ISerializer?)>(ReferenceEqualityComparer.Instance);
            if (!reading.TryGetValue(typeName, out var known))
            {
                var named = SerializationUtils.GetType(typeName);
                // A name without a type and a type without a serializer end the same way: a null
                // serializer, and a skipped element.
                known = (named, named is null ? null : choice.For(named));
                // Bounded: the platform's reader, which reads what the quick one refuses, makes a string per element.
                if (reading.Count < 256)
                    reading[typeName] = known;
            }
            var (type, serializer) = known;
            // Skip passes over the element with all its children and stops on the node after it,
            // just where a normal read ends, so the caller's loop goes on with the next sibling.
            if (serializer is null)
            {
                // Its content must not leak into the enclosing record.
                reader.Skip();
                return null;
            }
            CurrentType = type;
            // Must be asked before Read, which moves the reader off the start tag.
            bool empty = reader.IsEmptyElement;
            reader.Read();
            // For an element such as <item type="..." /> the Read above has already left the
            // value, and the reader is on a node of the enclosing one. The flag makes ReadText and
            // NextChild report no content instead of taking that node for their own.
            emptyElement = empty;
            var result = serializer.DeserializeObject(this);
            // Also the right value for the enclosing element: having had a child, it was not empty
            // itself.
            emptyElement = false;
            // The serializer must have used up all content and stopped on the end tag, which is
            // stepped over here. An empty element has no end tag, and its single Read has already
            // passed it.
            if (!empty)
            {
                if (reader.NodeType != XmlNodeType.EndElement)
                    throw Unexpected("the end of the value");
                reader.Read();
            }
            return result;
        }
        finally
        {
            depth--;
        }
    }

    public IBinaryDataHolder? GetDataHolder() => Data;

    /// <summary>
    /// A holder of another format fails the cast with InvalidCastException.
    /// </summary>
    public void SetDataHolder(IBinaryDataHolder holder) => Data = (XMLDataHolder)holder;

    public int GetPointer() => Pointer;

    public void SetPointer(int pointer) => Pointer = pointer;

    public Type? GetCurrentType() => CurrentType;

    /// <summary>
    /// Written as CDATA, so '&lt;' and '&amp;' stay as they are.
    /// </summary>
    public void WriteString(string value)
    {
        // CDATA ends at the first "]]>", so the rest of such a string would be read as markup.
        if (value.Contains("]]>", StringComparison.Ordinal))
            throw new NotSupportedException("A string containing \"]]>\" cannot be stored in XML.");
        CheckCharacters(value);
        Writer.WriteCData(value);
    }

    /// <summary>
    /// Gives "" rather than null for an element without content; a null string never gets this far,
    /// as Serialize stores it under the type name "null".
    /// </summary>
    public string? ReadString() => ReadText();

    /// <summary>
    /// The same decimal text as WriteInt; this format has no separate variable-length form.
    /// </summary>
    public void WriteDynamicNumber(int value) => WriteNumber(value, default);

    public int ReadDynamicNumber() => ReadNumber(ParseInteger<int>);

    public void WriteSByte(sbyte value) => WriteNumber(value, default);

    public void WriteByte(byte value) => WriteNumber(value, default);

    public void WriteChar(char value) => WriteText(value.ToString());

    public void WriteUShort(ushort value) => WriteNumber(value, default);

    public void WriteShort(short value) => WriteNumber(value, default);

    public void WriteUInt(uint value) => WriteNumber(value, default);

    public void WriteInt(int value) => WriteNumber(value, default);

    public void WriteULong(ulong value) => WriteNumber(value, default);

    public void WriteLong(long value) => WriteNumber(value, default);

    public void WriteFloat(float value) => WriteNumber(value, FloatFormat);

    public void WriteDouble(double value) => WriteNumber(value, DoubleFormat);

    public void WriteDecimal(decimal value) => WriteNumber(value, default);

    /// <summary>
    /// Arrays of numbers become one comma-separated text, bytes included: { 1, 2, 255 } is stored
    /// as 1,2,255.
    /// </summary>
    public void WriteByteArray(byte[] values) => WriteNumbers(values, default);

    public void WriteSByteArray(sbyte[] values) => WriteNumbers(values, default);

    public void WriteCharArray(char[] values)
    {
        // The comma is the separator: { 'a', ',', 'b' } would be joined to "a,,,b", which splits
        // into four pieces, two of them empty.
        if (Array.IndexOf(values, ',') >= 0)
            throw new NotSupportedException("A character array holding ',' cannot be stored in XML.");
        WriteText(Join(values, v => v.ToString()));
    }

    public void WriteUShortArray(ushort[] values) => WriteNumbers(values, default);

    public void WriteShortArray(short[] values) => WriteNumbers(values, default);

    public void WriteUIntArray(uint[] values) => WriteNumbers(values, default);

    public void WriteIntArray(int[] values) => WriteNumbers(values, default);

    public void WriteULongArray(ulong[] values) => WriteNumbers(values, default);

    public void WriteLongArray(long[] values) => WriteNumbers(values, default);

    public void WriteFloatArray(float[] values) => WriteNumbers(values, FloatFormat);

    public void WriteDoubleArray(double[] values) => WriteNumbers(values, DoubleFormat);

    public void WriteDecimalArray(decimal[] values) => WriteNumbers(values, default);

    /// <summary>
    /// The narrow types are range-checked by their own parser: a stored 300 read as a byte throws
    /// OverflowException instead of wrapping.
    /// </summary>
    public sbyte ReadSByte() => ReadNumber(ParseInteger<sbyte>);

    public byte ReadByte() => ReadNumber(ParseInteger<byte>);

    public char ReadChar() => ParseChar(ReadText());

    public ushort ReadUShort() => ReadNumber(ParseInteger<ushort>);

    public short ReadShort() => ReadNumber(ParseInteger<short>);

    public uint ReadUInt() => ReadNumber(ParseInteger<uint>);

    public int ReadInt() => ReadNumber(ParseInteger<int>);

    public ulong ReadULong() => ReadNumber(ParseInteger<ulong>);

    public long ReadLong() => ReadNumber(ParseInteger<long>);

    public float ReadFloat() => ReadNumber(ParseReal<float>);

    public double ReadDouble() => ReadNumber(ParseReal<double>);

    public decimal ReadDecimal() => ReadNumber(ParseDecimal);

    /// <summary>
    /// As in the other array readers, the length argument is ignored: the number of comma-separated
    /// pieces decides the array's size. The 512-character limit on single numbers does not apply
    /// here.
    /// </summary>
    public byte[] ReadByteArray(int length) => Split(ReadText(), ParseInteger<byte>);

    public sbyte[] ReadSByteArray(int length) => Split(ReadText(), ParseInteger<sbyte>);

    public char[] ReadCharArray(int length) => Split(ReadText(), ParseChar);

    public ushort[] ReadUShortArray(int length) => Split(ReadText(), ParseInteger<ushort>);

    public short[] ReadShortArray(int length) => Split(ReadText(), ParseInteger<short>);

    public uint[] ReadUIntArray(int length) => Split(ReadText(), ParseInteger<uint>);

    public int[] ReadIntArray(int length) => Split(ReadText(), ParseInteger<int>);

    public ulong[] ReadULongArray(int length) => Split(ReadText(), ParseInteger<ulong>);

    public long[] ReadLongArray(int length) => Split(ReadText(), ParseInteger<long>);

    public float[] ReadFloatArray(int length) => Split(ReadText(), ParseReal<float>);

    public double[] ReadDoubleArray(int length) => Split(ReadText(), ParseReal<double>);

    public decimal[] ReadDecimalArray(int length) => Split(ReadText(), ParseDecimal);

    /// <summary>7 significant digits, exponent form below 1E-04 and from 1E+07: the stored form, so floats keep 7 digits in XML.</summary>
    internal static string FloatText(float value) => value.ToString(FloatFormat, invariant);

    /// <summary>15 significant digits, as for <see cref="FloatText"/>.</summary>
    internal static string DoubleText(double value) => value.ToString(DoubleFormat, invariant);

    /// <summary>
    /// Digits beyond the precision are rounded away: 16777216f is stored as 1.677722E+07 and reads
    /// back as 16777220.
    /// </summary>
    private const string FloatFormat = "G7";
    private const string DoubleFormat = "G15";

    /// <summary>
    /// Each item carries its own type name, so a collection may mix types and hold nulls.
    /// </summary>
    void IFraming.WriteItems(ICollection items)
    {
        foreach (var item in items)
            WriteChild("item", item);
    }

    /// <summary>
    /// Lazy: each item is read only when the caller asks for it. The caller has to enumerate to the
    /// end before its value is finished, or Deserialize finds an item where it expects the end tag.
    /// </summary>
    IEnumerable<object?> IFraming.ReadItems()
    {
        while (NextChild("item"))
            yield return Deserialize();
    }

    /// <summary>
    /// An entry is an "item" element without a type attribute, holding "key" and then "value";
    /// ReadEntries insists on that order.
    /// </summary>
    void IFraming.WriteEntries(IDictionary map)
    {
        foreach (DictionaryEntry entry in map)
        {
            Writer.WriteStartElement("item");
            WriteChild("key", entry.Key);
            WriteChild("value", entry.Value);
            Writer.WriteEndElement();
        }
    }

    IEnumerable<(object? Key, object? Value)> IFraming.ReadEntries()
    {
        while (NextChild("item"))
        {
            // The entry has no type, so Deserialize cannot read it; its start and end tags are
            // stepped over by hand around the two values.
            EnterEntry();
            ExpectChild("key");
            var key = Deserialize();
            ExpectChild("value");
            var value = Deserialize();
            // Done before the pair is handed out, so the reader is already on the next entry or
            // the end tag while the caller works with this one.
            LeaveEntry();
            yield return (key, value);
        }
    }

    void IFraming.WriteFields(object record, IReadOnlyList<FieldInfo> fields)
    {
        foreach (var field in fields)
        {
            Writer.WriteStartElement("field");
            Writer.WriteAttributeString("name", field.Name);
            // GetValue returns the boxed value, so the stored type is that of the value, not the
            // declared type of the field.
            Serialize(field.GetValue(record));
            Writer.WriteEndElement();
        }
    }

    IEnumerable<(string? Name, object? Value)> IFraming.ReadFields()
    {
        while (NextChild("field"))
        {
            // Taken first, because Deserialize moves the reader off the element that carries the
            // attribute. Null when the attribute is absent.
            var name = Reader.GetAttribute("name");
            yield return (name, Deserialize());
        }
    }

    /// <summary>Moves the reader onto the next child element, which must be named <paramref name="name"/>; false at the end of the content.</summary>
    private bool NextChild(string name)
    {
        // The reader is already past the empty element, so a matching tag under it would belong to
        // the enclosing value.
        if (emptyElement)
            return false;
        var reader = Reader;
        // The end tag is left in place for Deserialize, which checks it and steps over it.
        if (reader.NodeType == XmlNodeType.EndElement)
            return false;
        if (reader.NodeType != XmlNodeType.Element)
            throw Unexpected("<" + name + "> or the end of the value");
        if (reader.Name != name)
            throw Unexpected("<" + name + ">");
        return true;
    }

    /// <summary>Steps into a map entry, which holds exactly a "key" and a "value" element.</summary>
    private void EnterEntry()
    {
        var reader = Reader;
        // Stepping into an empty entry would land on the next sibling, whose content would then be
        // taken for this entry's.
        if (reader.IsEmptyElement)
            throw Unexpected("a map entry with <key> and <value>");
        reader.Read();
    }

    /// <summary>
    /// Only checks and does not move, since Deserialize needs the reader on the start tag.
    /// </summary>
    private void ExpectChild(string name)
    {
        var reader = Reader;
        if (reader.NodeType != XmlNodeType.Element || reader.Name != name)
            throw Unexpected("<" + name + ">");
    }

    /// <summary>
    /// Anything after the value, such as a third child, is refused here.
    /// </summary>
    private void LeaveEntry()
    {
        var reader = Reader;
        if (reader.NodeType != XmlNodeType.EndElement)
            throw Unexpected("the end of the map entry");
        reader.Read();
    }

    /// <summary>
    /// Opens and closes the element around Serialize, which writes only the type attribute and the
    /// content.
    /// </summary>
    private void WriteChild(string name, object? value)
    {
        Writer.WriteStartElement(name);
        Serialize(value);
        Writer.WriteEndElement();
    }

    // The 7-digit form of the largest float parses beyond it; a finite text never reads as an infinity.
    private delegate T Parse<T>(ReadOnlySpan<char> text);

    private static T ParseReal<T>(ReadOnlySpan<char> text)
        where T : IFloatingPointIeee754<T>, IMinMaxValue<T>
    {
        // Rounding to the stored digits can go past the type's range: double.MaxValue is written
        // as 1.79769313486232E+308, which parses to infinity and is brought back to MaxValue here,
        // or to MinValue when negative. Only a text that spells out Infinity stays infinite; NaN
        // passes through.
        var value = T.Parse(text, NumberStyles.Float, invariant);
        return T.IsInfinity(value) && !IsInfinityText(text) ? (value > T.Zero ? T.MaxValue : T.MinValue) : value;
    }

    private static bool IsInfinityText(ReadOnlySpan<char> text) => text.Contains("Infinity", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Takes a sign and a decimal point, but no exponent, blanks or group separators.
    /// </summary>
    private static decimal ParseDecimal(ReadOnlySpan<char> text) => decimal.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, invariant);

    /// <summary>
    /// Takes digits with an optional leading sign; " 1" or "1.0" throws FormatException.
    /// </summary>
    private static T ParseInteger<T>(ReadOnlySpan<char> text)
        where T : IBinaryInteger<T> => T.Parse(text, NumberStyles.AllowLeadingSign, invariant);

    private static string Text<T>(T value)
        where T : IFormattable => value.ToString(null, invariant);

    /// <summary>
    /// Counts UTF-16 units, so a character stored as a surrogate pair has length 2 and is refused.
    /// </summary>
    private static char ParseChar(ReadOnlySpan<char> text) =>
        text.Length == 1 ? text[0] : throw new FormatException("Expected exactly one character, found " + text.Length + ".");

    private static string Join<T>(T[] values, Func<T, string> text)
    {
        var builder = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
                builder.Append(',');
            builder.Append(text(values[i]));
        }
        return builder.ToString();
    }

    private static T[] Split<T>(string text, Parse<T> parse)
    {
        // Without this case "" would split into one empty piece and fail to parse, where an empty
        // array was stored. An empty piece in a longer text, as in "1,,3", does fail.
        if (text.Length == 0)
            return [];
        var pieces = text.Split(',');
        var values = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            values[i] = parse(pieces[i]);
        return values;
    }

    private void WriteText(string text)
    {
        CheckCharacters(text);
        Writer.WriteString(text);
    }

    /// <summary>
    /// Refuses characters XML cannot hold, which the writer would otherwise put in the document as they are,
    /// leaving a file no reader accepts. Surrogates are the writer's to check in pairs.
    /// </summary>
    private static void CheckCharacters(string text)
    {
        // IsXmlChar is false for each half of a surrogate pair, hence the second test. Tab, line
        // feed and carriage return pass; U+0000 and U+FFFE do not.
        foreach (char c in text)
            if (!XmlConvert.IsXmlChar(c) && !char.IsSurrogate(c))
                throw new ArgumentException("'" + c + "', hexadecimal value 0x" + ((int)c).ToString("X2", invariant) + ", is an invalid character.");
    }

    /// <summary>A number's text, formatted into a reused buffer: no string per number.</summary>
    private void WriteNumber<T>(T value, string? format)
        where T : ISpanFormattable
    {
        // TryFormat returns false when the text does not fit the buffer; only then is a string
        // made.
        if (value.TryFormat(numberChars, out int length, format, invariant))
            Writer.WriteChars(numberChars, 0, length);
        else
            WriteText(value.ToString(format, invariant));
    }

    /// <summary>The numbers separated by ',', as one text; an empty array writes an empty text, as a joined one would.</summary>
    private void WriteNumbers<T>(T[] values, string? format)
        where T : ISpanFormattable
    {
        if (values.Length == 0)
        {
            WriteText("");
            return;
        }
        for (int i = 0; i < values.Length; i++)
        {
            // Number and separator go out as separate writes but form one run of text in the
            // document.
            if (i > 0)
                Writer.WriteChars(comma, 0, 1);
            WriteNumber(values[i], format);
        }
    }

    /// <summary>A number element's text, parsed; from the quick reader's buffer when it holds the whole text.</summary>
    private T ReadNumber<T>(Parse<T> parse)
    {
        // The shortcut needs text that is followed directly by the end tag. CDATA, mixed pieces,
        // an empty element or the platform's reader take the slower path below, with the same
        // length limit.
        if (!emptyElement && Holder.Reader is XmlFormatReader quick && quick.TryWholeText(out var text))
        {
            if (text.Length > 512)
                throw new FormatException("A number text of " + text.Length + " characters" + Where() + ".");
            // The span points into the reader's own buffer and is good only until the next Read,
            // so parsing comes first. That Read then stops on the end tag, where ReadText would
            // also leave the reader.
            var value = parse(text);
            quick.Read();
            return value;
        }
        return parse(ReadNumberText());
    }

    private string ReadNumberText()
    {
        var text = ReadText();
        return text.Length <= 512 ? text : throw new FormatException("A number text of " + text.Length + " characters" + Where() + ".");
    }

    /// <summary>The concatenated text and CDATA content up to the end of the current value element.</summary>
    private string ReadText()
    {
        if (emptyElement)
            return "";
        var reader = Reader;
        string? single = null;
        StringBuilder? builder = null;
        // Content may arrive as several nodes: ab<![CDATA[cd]]> gives "ab" and then "cd", joined
        // to "abcd". A builder is made only from the second node on, so the usual single node
        // costs no copy.
        while (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
        {
            if (single is null)
                single = reader.Value;
            else
                (builder ??= new StringBuilder(single)).Append(reader.Value);
            reader.Read();
        }
        // A child element inside a text value is refused. The end tag itself is not consumed.
        if (reader.NodeType != XmlNodeType.EndElement)
            throw Unexpected("text");
        return builder?.ToString() ?? single ?? "";
    }

    /// <summary>
    /// Only builds the exception, describing the node the reader is on; the callers throw it.
    /// </summary>
    private InvalidDataException Unexpected(string expected)
    {
        var reader = Reader;
        string found = reader.NodeType switch
        {
            XmlNodeType.Element => "<" + reader.Name + ">",
            XmlNodeType.EndElement => "</" + reader.Name + ">",
            XmlNodeType.None => "the end of the document",
            _ => reader.NodeType.ToString(),
        };
        return new InvalidDataException("Expected " + expected + " but found " + found + Where() + ".");
    }

    /// <summary>
    /// Empty with the quick reader, which has no line information; the platform's reader supplies
    /// the line and position.
    /// </summary>
    private string Where() => Reader is IXmlLineInfo info && info.HasLineInfo()
        ? " (line " + info.LineNumber + ", position " + info.LinePosition + ")"
        : "";

    /// <summary>
    /// Adds nothing but the shared Instance; the handling of enums is in EnumSerializerBase.
    /// </summary>
    public sealed class EnumSerializer : EnumSerializerBase
    {
        public static readonly EnumSerializer Instance = new();
    }

    /// <summary>
    /// One of four serializers that differ only in the Kind they pass to FramedSerializer. They
    /// hold no context, which arrives with each call, so one Instance serves all documents, and the
    /// private constructor prevents others from being made.
    /// </summary>
    public sealed class ArraySerializer : FramedSerializer
    {
        public static readonly ArraySerializer Instance = new();

        private ArraySerializer()
            : base(Kind.Array)
        {
        }
    }

    public sealed class ListSerializer : FramedSerializer
    {
        public static readonly ListSerializer Instance = new();

        private ListSerializer()
            : base(Kind.List)
        {
        }
    }

    public sealed class DictionarySerializer : FramedSerializer
    {
        public static readonly DictionarySerializer Instance = new();

        private DictionarySerializer()
            : base(Kind.Map)
        {
        }
    }

    public sealed class ClassSerializer : FramedSerializer
    {
        public static readonly ClassSerializer Instance = new();

        private ClassSerializer()
            : base(Kind.Record)
        {
        }
    }
}

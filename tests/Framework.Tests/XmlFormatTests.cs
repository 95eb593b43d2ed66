/*
 * Pins down the XML format in both directions: the exact bytes and layout that are written, and
 * how documents written by hand are read, including damaged ones. Codec does the writing and
 * reading, Document puts the standard header before a hand-written body, and Retarget makes saved
 * bytes claim another type. Because the expectations are literal text, a change in the writer that
 * alters the output shows up here even if its own reader would still accept the result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using Framework.Data.Serialization;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

public class XmlFormatTests
{
    /// <summary>
    /// 67 ASCII characters including both CR LF pairs. With the three bytes of the byte order mark
    /// this makes the 70-byte header on which the offsets below rely.
    /// </summary>
    private const string Prolog = "<?xml version=\"1.0\" encoding=\"utf-8\" ?>\r\n<!-- file version: 1 -->\r\n";

    [Fact]
    public void TheHeaderIsTheByteOrderMarkAndTheProlog()
    {
        var header = new XMLSerializationProvider().GetHeader();
        Assert.Equal(70, header.Length);
        Assert.Equal(Codec.Bytes("EFBBBF"), header[..3]);
        Assert.Equal(Prolog, Encoding.ASCII.GetString(header, 3, 67));
        Assert.Equal("EFBBBF3C3F786D6C", Convert.ToHexString(header[..8]));
        Assert.Equal("2D2D3E0D0A", Convert.ToHexString(header[^5..]));
    }

    [Fact]
    public void TheBodyStartsRightAfterTheHeaderAndAnyOffsetReadsTheSame()
    {
        // The second argument asks for 70 bytes of room in front. The writer's own byte order mark
        // fills the last three of them, so the body begins exactly at 70, where the header ends in
        // a complete file.
        var raw = Codec.Xml.Serialize(5, 70);
        Assert.Equal(new byte[67], raw[..67]);
        Assert.Equal(Codec.Bytes("EFBBBF"), raw[67..70]);

        var bytes = Codec.Write(5, Codec.Xml);
        Assert.StartsWith("<object type=\"System.Int32\">5</object>", Encoding.UTF8.GetString(bytes, 70, bytes.Length - 70));
        Assert.Equal(5, Codec.Xml.Deserialize(bytes, 0));
        Assert.Equal(5, Codec.Xml.Deserialize(bytes, 70));
        // The offset has no influence on XML: the start, the body and even a position beyond the
        // end of the array give the same value.
        Assert.Equal(5, Codec.Xml.Deserialize(bytes, 12345));
    }

    [Fact]
    public void ANullRootIsAnEmptyObjectElementTypedNull()
    {
        var bytes = Codec.Write(null, Codec.Xml);
        // Null has no type of its own, so the word null stands in the type attribute. This keeps
        // it apart from an empty string or an empty list, which name their real type.
        Assert.Equal(Prolog + "<object type=\"null\" />", Codec.Text(bytes));
        Assert.Null(Codec.Read(bytes));
    }

    [Fact]
    public void TheSavegameLayoutNamesItsTypesByTheGrammar()
    {
        // OpenedEpisode is left out here on purpose of the check below: its -1 comes from
        // NewSavegame itself and is written although nobody assigned it.
        var savegame = new NewSavegame
        {
            Episodes = [new NewSavegame.Episode { Levels = [new NewSavegame.Level { State = BaseWorld.State.Completed, StarRating = 3 }], PuzzleParts = [true, false], State = BaseWorld.State.Unlocked }],
            Inventory = new() { ["coins"] = new NewSavegame.InventoryItem { Balance = 250 } },
            SelectedLocale = null,
        };
        var text = Codec.Text(Codec.Write(savegame, Codec.Xml));
        Assert.Contains("<object type=\"NewSavegame\">", text);
        Assert.Contains("<field name=\"Episodes\" type=\"System.Collections.Generic.List`1[NewSavegame+Episode]\">", text);
        Assert.Contains("<item type=\"NewSavegame+Episode\">", text);
        // An enumeration is stored as its number, with the type attribute naming the enumeration.
        // Renumbering the members would therefore change the meaning of stored files.
        Assert.Contains("<field name=\"State\" type=\"BaseWorld+State\">2</field>", text);
        Assert.Contains("<field name=\"PuzzleParts\" type=\"System.Collections.Generic.List`1[System.Boolean]\">", text);
        Assert.Contains("<item type=\"System.Boolean\">1</item>", text);
        Assert.Contains("<field name=\"Inventory\" type=\"System.Collections.Generic.Dictionary`2[System.String,NewSavegame+InventoryItem]\">", text);
        Assert.Contains("<key type=\"System.String\"><![CDATA[coins]]></key>", text);
        Assert.Contains("<field name=\"Balance\" type=\"System.Int32\">250</field>", text);
        Assert.Contains("<field name=\"StarRating\" type=\"System.Byte\">3</field>", text);
        Assert.Contains("<field name=\"OpenedEpisode\" type=\"System.Int32\">-1</field>", text);
        Assert.Contains("<field name=\"SelectedLocale\" type=\"null\" />", text);
        Assert.DoesNotContain("NotStored", text);
        // Stored order matters too: Episodes must come before Inventory. The search is ordinal so
        // that culture rules cannot affect the positions.
        Assert.True(text.IndexOf("\"Episodes\"", StringComparison.Ordinal) < text.IndexOf("\"Inventory\"", StringComparison.Ordinal));

        var read = (NewSavegame)Codec.Read(Codec.Write(savegame, Codec.Xml))!;
        Assert.Equal(250, read.Inventory!["coins"].Balance);
        Assert.Equal(BaseWorld.State.Completed, read.Episodes![0].Levels![0].State);
    }

    // The whole layout, byte for byte as stored files have it: a start tag on its own line indented two blanks a
    // level, text inline and escaped, an element without content closed with " />", CRLF line ends.
    [Fact]
    public void TheDocumentIsLaidOutAsStoredFilesAre()
    {
        // The name contains a line break of its own, which must appear unescaped inside the CDATA
        // section and without indentation, unlike the breaks that belong to the layout. The null
        // child still takes up an item, so the positions in the list are kept.
        var node = new Node { Name = "a<&>\"b\r\n", Children = [new Node(), null!] };
        var expected = Prolog +
            "<object type=\"Framework.Tests.Records+Node\">\r\n" +
            "  <field name=\"Name\" type=\"System.String\"><![CDATA[a<&>\"b\r\n]]></field>\r\n" +
            "  <field name=\"Child\" type=\"null\" />\r\n" +
            "  <field name=\"Children\" type=\"System.Collections.Generic.List`1[Framework.Tests.Records+Node]\">\r\n" +
            "    <item type=\"Framework.Tests.Records+Node\">\r\n" +
            "      <field name=\"Name\" type=\"null\" />\r\n" +
            "      <field name=\"Child\" type=\"null\" />\r\n" +
            "      <field name=\"Children\" type=\"null\" />\r\n" +
            "    </item>\r\n" +
            "    <item type=\"null\" />\r\n" +
            "  </field>\r\n" +
            "</object>";
        Assert.Equal(expected, Codec.Text(Codec.Write(node, Codec.Xml)));
    }

    /// <summary>
    /// Floats have 7 significant digits and doubles 15, and the exponent form starts where the
    /// whole part needs more: 1234567 stays plain, 12345678 becomes 1.234568E+07. The sum 0.1 + 0.2
    /// is really 0.30000000000000004 and is cut to 0.3. Decimals keep all digits and their trailing
    /// zeros.
    /// </summary>
    public static TheoryData<object, string> TextForms => new()
    {
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 1234567f, "1234567" },
        { 12345678f, "1.234568E+07" },
        { 1.5f, "1.5" },
        { -0f, "-0" },
        { float.NaN, "NaN" },
        { float.PositiveInfinity, "Infinity" },
        { float.NegativeInfinity, "-Infinity" },
        { 0.1 + 0.2, "0.3" },
        { 1e15, "1E+15" },
        { 123456789012345.0, "123456789012345" },
        { 1.500m, "1.500" },
        { -79228162514264337593543950335m, "-79228162514264337593543950335" },
        { (short)-32768, "-32768" },
        { ulong.MaxValue, "18446744073709551615" },
        { new Vector2(1.5f, -2f), "1.5,-2" },
        { Quaternion.Identity, "0,0,0,1" },
        { new Vector3(0.1f, 1e-7f, 3e10f), "0.1,1E-07,3E+10" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void NumbersHaveOneTextFormWhateverTheCulture(object value, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma. Number text that followed the culture would give
            // "1,5", and in a vector that comma could not be told from the one between components.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var bytes = Codec.Write(value, Codec.Xml);
            // The brackets on both sides make this a check of the entire content, so extra digits
            // before or after the expected text would fail.
            Assert.Contains(">" + text + "</object>", Codec.Text(bytes));
            // Floats keep the digits their text form has (7 and 15): 12345678 reads back as 12345680.
            object expected = value switch
            {
                float => float.Parse(text, CultureInfo.InvariantCulture),
                double => double.Parse(text, CultureInfo.InvariantCulture),
                _ => value,
            };
            Assert.Equal(expected, Codec.Read(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TheLargestDoubleReadsBackAsItselfNotAsInfinity()
    {
        // With 15 digits the largest double would be 1.79769313486232E+308, which is above the
        // range and parses as infinity. The third case rules out a simple way round this: a
        // genuine infinity has to remain one.
        Assert.Equal(double.MaxValue, Codec.RoundTrip(double.MaxValue, "xml"));
        Assert.Equal(double.MinValue, Codec.RoundTrip(double.MinValue, "xml"));
        Assert.Equal(double.PositiveInfinity, Codec.RoundTrip(double.PositiveInfinity, "xml"));
    }

    [Fact]
    public void AValueOfAnUnknownTypeReadsAsNullWithoutLeakingItsContent()
    {
        // The value of unknown type contains a field that is also called Name. If the reader
        // entered it instead of skipping the whole element, "leak" would end up in the node. Child
        // follows to show that reading resumes at the right place.
        var document = Document("""
            <object type="Framework.Tests.Records+Node">
              <field name="Name" type="Framework.Tests.Gone"><field name="Name" type="System.String"><![CDATA[leak]]></field></field>
              <field name="Child" type="Framework.Tests.Records+Node"><field name="Name" type="System.String"><![CDATA[kept]]></field></field>
            </object>
            """);
        var node = (Node)Codec.Read(document)!;
        Assert.Null(node.Name);
        Assert.Equal("kept", node.Child!.Name);
    }

    [Fact]
    public void AMissingFieldKeepsItsConstructorValueAndAnUnknownOneIsDropped()
    {
        // Removed has no counterpart in the record, so it must be skipped together with its nested
        // item. Label and Items are absent from the document and keep what the constructor gave
        // them, which lets old files load after a record has gained fields.
        var document = Document("""
            <object type="Framework.Tests.Records+WithDefaults">
              <field name="Removed" type="System.Collections.Generic.List`1[System.Int32]"><item type="System.Int32">9</item></field>
              <field name="Kept" type="System.Int32">8</field>
            </object>
            """);
        var read = (WithDefaults)Codec.Read(document)!;
        Assert.Equal(8, read.Kept);
        Assert.Equal("default", read.Label);
        Assert.Equal([1, 2, 3], read.Items);
    }

    [Fact]
    public void StoredNumbersWidenIntoLargerFieldsButNeverNarrow()
    {
        // The value -5 reveals a missing sign extension, and 0.5 is exact in both float and
        // double, so the comparison needs no tolerance.
        var narrow = new Narrow { Long = -5, Double = 0.5f, Maybe = 3 };
        foreach (var format in new[] { "xml", "binary" })
        {
            var bytes = Codec.Write(narrow, Codec.Provider(format));
            var widened = (Wide)Codec.Read(Retarget(bytes, "Framework.Tests.Records+Narrow", "Framework.Tests.Records+Wide"))!;
            Assert.Equal(-5L, widened.Long);
            Assert.Equal(0.5, widened.Double);
            Assert.Equal(3, widened.Maybe);

            // The 1 would fit the smaller field, yet the read fails. The stored type decides and
            // not the value, so a file cannot load or fail depending on how large its numbers
            // happen to be.
            var wide = Codec.Write(new Wide { Long = 1 }, Codec.Provider(format));
            Assert.Throws<InvalidDataException>(() => Codec.Read(Retarget(wide, "Framework.Tests.Records+Wide", "Framework.Tests.Records+Narrow")));
        }
    }

    /// <summary>
    /// For a Boolean, 1 means true while 2 reads as false without an error. Neighbouring CDATA
    /// sections and plain text are joined into one string, an empty string element gives "" since
    /// null has its own type name, and enumeration numbers are taken without a check against the
    /// members.
    /// </summary>
    [Theory]
    [InlineData("<object type=\"System.Boolean\">2</object>", false)]
    [InlineData("<object type=\"System.Boolean\">1</object>", true)]
    [InlineData("<object type=\"Framework.Tests.Records+Colour\">7</object>", (Colour)7)]
    [InlineData("<object type=\"System.String\"><![CDATA[a]]>b<![CDATA[c]]></object>", "abc")]
    [InlineData("<object type=\"System.String\"><![CDATA[]]></object>", "")]
    [InlineData("<object type=\"System.String\" />", "")]
    [InlineData("<object type=\"System.Int32[]\" />", new int[0])]
    public void StoredTextsReadAsTheFormatSays(string body, object expected) => Assert.Equal(expected, Codec.Read(Document(body)));

    /// <summary>
    /// The kind of error tells where reading failed: text that is no number, a number out of range,
    /// content that contradicts the format, or XML that is not well formed. Parsing is strict, so
    /// even a leading blank is refused. A null list item of type int fails, unlike a null field of
    /// a value type, which reads as zero.
    /// </summary>
    [Theory]
    [InlineData("<object type=\"System.Int32\">five</object>", typeof(FormatException))]
    [InlineData("<object type=\"System.Byte\">256</object>", typeof(OverflowException))]
    [InlineData("<object type=\"System.Int32\"> 5</object>", typeof(FormatException))]
    [InlineData("<object>5</object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"Nope[]\" />", typeof(InvalidDataException))]
    [InlineData("<object type=\"System.Numerics.Vector3\">1,2</object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"Framework.Tests.Records+Node\"><item type=\"null\" /></object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"Framework.Tests.Records+Node\"><field name=\"Name\" type=\"System.Int32\">1</field></object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"System.Collections.Generic.Dictionary`2[System.Int32,System.Int32]\"><item><key type=\"System.Int32\">1</key><value type=\"System.Int32\">1</value></item><item><key type=\"System.Int32\">1</key><value type=\"System.Int32\">2</value></item></object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"System.Collections.Generic.List`1[System.Int32]\"><item type=\"null\" /></object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"System.Collections.Generic.Dictionary`2[System.String,System.Int32]\"><item><key type=\"null\" /><value type=\"System.Int32\">1</value></item></object>", typeof(InvalidDataException))]
    [InlineData("<object type=\"System.Int32\">5</objec>", typeof(XmlException))]
    public void BadDocumentsFailTheRead(string body, Type error) =>
        Assert.IsType(error, Record.Exception(() => Codec.Read(Document(body))));

    /// <summary>
    /// The declaration alone is enough to fail the read: the second document has one but refers to
    /// no entity.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE object [<!ENTITY e \"x\">]><object type=\"System.String\">&e;</object>")]
    [InlineData("<!DOCTYPE object SYSTEM \"file:///etc/passwd\"><object type=\"System.String\" />")]
    [InlineData("<!DOCTYPE object [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><object type=\"System.String\">&e;</object>")]
    public void ADocumentTypeDeclarationIsNeverProcessed(string body) =>
        Assert.Throws<XmlException>(() => Codec.Read(Document(body)));

    [Fact]
    public void StringsKeepTheirLineBreaksAndNonAsciiText()
    {
        // XML parsers by default turn CR LF and a lone CR into LF and may drop text made only of
        // blanks, so both need care in the reader.
        foreach (var text in new[] { "a\r\nb\rc\n", "Grüße 世界 🎲", "  ", "<&>\"'" })
            Assert.Equal(text, Codec.RoundTrip(text, "xml"));
    }

    // A document holding them would be written, and then no reader would take it back.
    [Theory]
    [InlineData("a\u0001b")]
    [InlineData("\uFFFE")]
    [InlineData("\u0000")]
    public void CharactersXmlCannotHoldAreRefusedWhenWriting(string text)
    {
        // XML 1.0 has no place for these characters, even in CDATA. Field and list item are tried
        // separately, so the check must cover strings in either position.
        Assert.Throws<ArgumentException>(() => Codec.Write(new Node { Name = text }, Codec.Xml));
        Assert.Throws<ArgumentException>(() => Codec.Write(new List<string> { "fine", text }, Codec.Xml));
    }

    /// <summary>
    /// The sequence would close the CDATA section early. The writer refuses such a string instead
    /// of splitting it over two sections, although the reader would join them again.
    /// </summary>
    [Fact]
    public void AStringHoldingTheCdataEndCannotBeWritten() =>
        Assert.Throws<NotSupportedException>(() => Codec.Write(new Node { Name = "a]]>b" }, Codec.Xml));

    /// <summary>
    /// U+FEFF encodes to the three bytes of the byte order mark, so the result begins with the same
    /// 70 bytes as a written file.
    /// </summary>
    private static byte[] Document(string body) => Encoding.UTF8.GetBytes("\uFEFF" + Prolog + body);

    /// <summary>
    /// Lets a test read the data of one record as another, as happens when a field's type changes
    /// between saving and loading. Both records need the same field names for this to be useful.
    /// </summary>
    private static byte[] Retarget(byte[] bytes, string from, string to)
    {
        // An XML file begins with the byte order mark, whose first byte is 0xEF. The quotes are
        // part of the search so that only a complete type name is replaced and not the beginning
        // of a longer one.
        if (bytes[0] == 0xEF)
            return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"" + from + "\"", "\"" + to + "\""));
        // Binary: rebuild the string table with the name replaced.
        var table = new StringSet(bytes, 4);
        // The names may differ in length, so the table cannot be patched in place. Adding the
        // entries in their old order keeps their positions, which the copied body still uses to
        // refer to them.
        var rebuilt = new StringSet();
        foreach (var entry in table.StringsList)
            rebuilt.GetStringIndex(entry == from ? to : entry);
        // The four leading bytes are written out again, then the new table up to its end, then
        // everything that followed the old table, which starts where reading it stopped.
        return [1, 0, 0, 0, .. rebuilt.Bytes.AsSpan(0, rebuilt.Pointer), .. bytes.AsSpan(table.Pointer)];
    }
}

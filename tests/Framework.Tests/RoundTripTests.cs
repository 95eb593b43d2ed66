/*
 * Saves values through Codec in the XML and the binary format, reads them back and compares the
 * two, so that both formats are held to the same rules. Most theories take the format name from
 * Formats and therefore run once for each format. Scalars go through AssertScalars, which allows
 * for the one difference the tests accept: XML text keeps seven digits of a float. The later tests
 * cover the opposite side, where a write must fail instead of producing data that could not be
 * read.
 */
using System.Globalization;
using System.Numerics;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

public class RoundTripTests
{
    /// <summary>
    /// These names are handed to Codec, and some tests also compare them with "xml" to choose their
    /// expectation, so a changed spelling would silently pick the wrong branch there.
    /// </summary>
    public static TheoryData<string> Formats => new() { "xml", "binary" };

    /// <summary>
    /// The negative values check that signs survive, the enumeration included: -3 reads back only
    /// if its underlying number is kept as a signed one. Text is the empty string here, which must
    /// not come back as null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void ScalarsAtTheirLowerLimits(string format) => AssertScalars(new Scalars
    {
        Bool = false, Byte = 0, SByte = sbyte.MinValue, Short = short.MinValue, UShort = 0, Int = int.MinValue,
        UInt = 0, Long = long.MinValue, ULong = 0, Float = float.MinValue, Double = double.MinValue,
        Decimal = decimal.MinValue, Text = "", Date = DateTime.MinValue, V2 = new(float.NegativeInfinity, -0f),
        V3 = new(float.NaN, float.Epsilon, -1e-30f), V4 = new(-1, -2, -3, -4), Rotation = new(-0.5f, -0.5f, -0.5f, -0.5f),
        Colour = (Colour)(-3),
    }, format);

    /// <summary>
    /// The text mixes characters that XML reserves, a tab, a character outside the 16-bit range and
    /// a CR LF pair, which an XML parser by default turns into a single LF.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void ScalarsAtTheirUpperLimits(string format) => AssertScalars(new Scalars
    {
        Bool = true, Byte = byte.MaxValue, SByte = sbyte.MaxValue, Short = short.MaxValue, UShort = ushort.MaxValue,
        Int = int.MaxValue, UInt = uint.MaxValue, Long = long.MaxValue, ULong = ulong.MaxValue, Float = float.MaxValue,
        Double = double.MaxValue, Decimal = decimal.MaxValue, Text = "Grüße, 世界! 🎲\r\n\t\"<&>\"",
        Date = DateTime.MaxValue, V2 = new(float.PositiveInfinity, float.NaN), V3 = new(1.5f, -2f, 1e30f),
        V4 = new(0.25f, 1, 2, 3), Rotation = Quaternion.Identity, Colour = Colour.Green,
    }, format);

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecimalsKeepTheirScale(string format)
    {
        // The values cover trailing zeros (scale 3), the smallest positive decimal (scale 28), a
        // negative zero with scale 1, and the largest 96-bit number combined with scale 28.
        foreach (var value in new[] { 1.500m, 0.0000000000000000000000000001m, -0.0m, 7.9228162514264337593543950335m })
        {
            var read = Codec.RoundTrip(value, format);
            Assert.Equal(value, read);
            // Decimal equality ignores the scale, as 1.5m equals 1.500m, so the line above would
            // pass even if the trailing zeros were lost.
            Assert.Equal(value.Scale, read.Scale);
        }
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void ADateReadsBackWithItsTicksAndNoKind(string format)
    {
        // 123 ms are 1,230,000 ticks, and 4,567 more make 1,234,567, so all seven decimals of the
        // second are in use and rounding to milliseconds would show.
        var utc = new DateTime(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Utc).AddTicks(4567);
        var read = Codec.RoundTrip(utc, format);
        // Ticks and Kind are checked apart because DateTime equality ignores Kind. The clock
        // reading stays as it was, without conversion to local time, and only the Utc mark is
        // lost.
        Assert.Equal(utc.Ticks, read.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void NestedRecordsListsMapsArraysAndNullsReadBackAsWritten(string format)
    {
        // This one instance is placed in Map, in Nodes and in the Children of another node.
        // Repeating a reference is allowed as long as the path does not lead back to the object
        // itself, which is the case the self-reference test below refuses.
        var shared = new Node { Name = "shared" };
        // Null, empty and filled members stand side by side, so a reader that confuses null with
        // empty, or stops at the wrong element, disturbs a neighbour that is checked below.
        var value = new Container
        {
            Numbers = [1, -2, int.MaxValue],
            Names = ["a", null, "", "ü"],
            Nested = [[1, 2], [], [3]],
            Map = new() { ["x"] = new Node { Name = "x", Child = new Node { Name = "deep", Children = [] } }, ["nothing"] = null, ["z"] = shared },
            Sorted = new() { [3] = "c", [1] = "a", [2] = "b" },
            Array1 = [5, 6],
            Array2 = [[1], [], [2, 3]],
            Nodes = [null, shared, new Node { Children = [new Node(), shared] }, new Derived { Extra = 3 }],
            Nothing = null,
            Present = new Empty(),
            Empties = [new Empty(), new Empty()],
        };
        var read = Codec.RoundTrip(value, format);

        Assert.Equal(value.Numbers, read.Numbers);
        Assert.Equal(value.Names, read.Names);
        Assert.Equal(value.Nested, read.Nested);
        // The comparison runs in sequence, so it also requires the entries to come back in the
        // order in which they were added, the one with the null value included.
        Assert.Equal(["x", "nothing", "z"], read.Map!.Keys);
        Assert.Equal("deep", read.Map["x"]!.Child!.Name);
        Assert.Empty(read.Map["x"]!.Child!.Children!);
        Assert.Null(read.Map["nothing"]);
        // The entries were added as 3, 1, 2, and the sorted order has to be there again after
        // reading.
        Assert.Equal([1, 2, 3], read.Sorted!.Keys);
        Assert.Equal(value.Array1, read.Array1);
        Assert.Equal(value.Array2, read.Array2);
        // IsType demands the exact type, so an array of another element type would fail even with
        // the right nodes in it.
        Assert.IsType<Node[]>(read.Nodes);
        Assert.Null(read.Nodes![0]);
        Assert.Equal("shared", read.Nodes[1]!.Name);
        Assert.Equal(2, read.Nodes[2]!.Children!.Count);
        // The array is declared for Node, so the element can only come back as Derived if its own
        // runtime type is stored with it.
        Assert.Equal(3, Assert.IsType<Derived>(read.Nodes[3]).Extra);
        Assert.Null(read.Nothing);
        Assert.NotNull(read.Present);
        Assert.Equal(2, read.Empties!.Count);
        // After is not set above, so 99 is a value that Container brings along itself. It must
        // still be right once the nested data has been read.
        Assert.Equal(99, read.After);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void ValueRecordsDerivedRecordsAndEnumerationsRoundTrip(string format)
    {
        Assert.Equal(new Point { X = -1, Y = 2 }, Codec.RoundTrip(new Point { X = -1, Y = 2 }, format));
        var derived = Codec.RoundTrip(new Derived { Extra = 4, Name = "base" }, format);
        // Extra belongs to the derived record and Name to its base, so the tuple shows that fields
        // of both levels are stored.
        Assert.Equal((4, "base"), (derived.Extra, derived.Name));
        Assert.Equal((Colour)7, Codec.RoundTrip((Colour)7, format));
        Assert.Equal(new List<Colour> { Colour.Red, Colour.Green }, Codec.RoundTrip(new List<Colour> { Colour.Red, Colour.Green }, format));
        // An ArrayList declares no element type, so int, string, null and double must each be
        // recovered from what is stored with the element.
        Assert.Equal(new System.Collections.ArrayList { 1, "two", null, 3.5 }, Codec.RoundTrip(new System.Collections.ArrayList { 1, "two", null, 3.5 }, format));
        Assert.Equal(new System.Collections.Hashtable { ["a"] = 1 }["a"], Codec.RoundTrip(new System.Collections.Hashtable { ["a"] = 1 }, format)["a"]);
        Assert.Equal(DayOfWeek.Friday, Codec.RoundTrip(DayOfWeek.Friday, format));
    }

    /// <summary>
    /// Of the two values passed in, 5 returns and 6 is replaced by 0, which shows that the second
    /// was not carried through the saved bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void ANonPublicFieldIsStoredOnlyWithTheEnginesMark(string format) =>
        Assert.Equal((5, 0), Codec.RoundTrip(new Marked(5, 6), format).Values);

    [Theory]
    [MemberData(nameof(Formats))]
    public void ANullFieldOfAValueTypeReadsAsItsZeroValue(string format)
    {
        // The input is built by hand because writing a WithDefaults would store a number for Kept,
        // not a null. A stored null gives 0, whereas a field missing from the data keeps the value
        // its constructor set.
        var bytes = format == "xml"
            ? System.Text.Encoding.UTF8.GetBytes("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\" ?>\r\n<!-- file version: 1 -->\r\n" +
                "<object type=\"Framework.Tests.Records+WithDefaults\"><field name=\"Kept\" type=\"null\" /></object>")
            : BinaryFormatTests.WriteRecord("Framework.Tests.Records+WithDefaults", ("Kept", null));
        Assert.Equal(0, ((WithDefaults)Codec.Read(bytes)!).Kept);
    }

    /// <summary>
    /// Each value sits in a field of a record, so the refusal has to come from inside the object
    /// graph and not just from a check of the root. The empty List&lt;object&gt; shows that the
    /// declared type decides, even where there is no element that could cause trouble.
    /// </summary>
    public static TheoryData<string, object, Type> Unstorables => new()
    {
        { "xml", new Unstorable { Value = 'x' }, typeof(NotSupportedException) },
        { "binary", new Unstorable { Value = TimeSpan.FromSeconds(1) }, typeof(NotSupportedException) },
        { "xml", new Unstorable { Value = new HashSet<int> { 1 } }, typeof(NotSupportedException) },
        { "binary", new Unstorable { Value = new Guid() }, typeof(NotSupportedException) },
        { "xml", new Unstorable { Value = new int[2, 2] }, typeof(NotSupportedException) },
        { "binary", new Unstorable { Value = new int[2, 2] }, typeof(NotSupportedException) },
        { "xml", new Unstorable { Value = new object() }, typeof(NotSupportedException) },
        { "binary", new Unstorable { Value = new System.Text.StringBuilder("x") }, typeof(NotSupportedException) },
        { "xml", new Unstorable { Value = new List<object>() }, typeof(NotSupportedException) },
        { "binary", new Unstorable { Value = Small.A }, typeof(NotSupportedException) },
        { "xml", new Unstorable { Value = CultureInfo.InvariantCulture }, typeof(NotSupportedException) },
    };

    /// <summary>
    /// Only Write is called, because the error must appear while the value still exists in memory.
    /// Record.Exception returns null when nothing is thrown, and IsType then fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unstorables))]
    public void AValueThatCouldNotBeReadBackFailsTheWrite(string format, object value, Type error) =>
        Assert.IsType(error, Record.Exception(() => Codec.Write(value, Codec.Provider(format))));

    [Theory]
    [MemberData(nameof(Formats))]
    public void ARecordThatRefersToItselfFailsInsteadOfOverflowingTheStack(string format)
    {
        // A stack overflow would end the whole test process and cannot be caught, so the writer
        // must notice the cycle itself and report it as an ordinary exception.
        var loop = new Node { Name = "loop" };
        loop.Child = loop;
        var error = Assert.Throws<InvalidOperationException>(() => Codec.Write(loop, Codec.Provider(format)));
        Assert.Contains("refer to itself", error.Message);
    }

    private static void AssertScalars(Scalars value, string format)
    {
        var read = Codec.RoundTrip(value, format);
        bool xml = format == "xml";
        Assert.Equal(value.Bool, read.Bool);
        Assert.Equal(value.Byte, read.Byte);
        Assert.Equal(value.SByte, read.SByte);
        Assert.Equal(value.Short, read.Short);
        Assert.Equal(value.UShort, read.UShort);
        Assert.Equal(value.Int, read.Int);
        Assert.Equal(value.UInt, read.UInt);
        Assert.Equal(value.Long, read.Long);
        Assert.Equal(value.ULong, read.ULong);
        // Binary keeps the float bit for bit, but in XML float.MaxValue becomes 3.402823E+38, a
        // slightly smaller number, so the expected value takes the same way through text.
        Assert.Equal(xml ? Seven(value.Float) : value.Float, read.Float);
        // No rounding is allowed for here, although XML shortens doubles to 15 digits: the limits
        // used above must come back exactly.
        Assert.Equal(value.Double, read.Double);
        Assert.Equal(value.Decimal, read.Decimal);
        Assert.Equal(value.Text, read.Text);
        Assert.Equal(value.Date, read.Date);
        Assert.Equal(value.V2, read.V2);
        // V2, V4 and Rotation need no such adjustment, since the numbers the two callers give them
        // are unchanged by seven digits.
        Assert.Equal(xml ? new Vector3(Seven(value.V3.X), Seven(value.V3.Y), Seven(value.V3.Z)) : value.V3, read.V3);
        Assert.Equal(value.V4, read.V4);
        Assert.Equal(value.Rotation, read.Rotation);
        Assert.Equal(value.Colour, read.Colour);
    }

    // What a float becomes through its 7-digit XML text.
    private static float Seven(float value) => float.Parse(value.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

/*
 * Pins the binary format byte by byte and checks how its reader treats old, foreign and damaged
 * data. The data is a four-byte header, a string table that starts with its count, then the value
 * with its type in front. Names are stored as indexes, either reserved ones or positions in the
 * table. WriteRecord and the hex strings build input that the current types wouldn't write
 * themselves.
 */
using System.Text;
using Framework.Data.Serialization;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

public class BinaryFormatTests
{
    /// <summary>
    /// After the header 01000000 comes the table count. Null is the single byte 00, 08 marks an int
    /// and 0D a string. "Levels" is a reserved name, index 48 or hex 30, so its table stays empty.
    /// The empty string isn't reserved: it becomes a table entry of length 0, referred to by
    /// 400004, index 65536.
    /// </summary>
    [Theory]
    [InlineData(null, "01000000 00000000 00")]
    [InlineData(5, "01000000 00000000 08 05000000")]
    [InlineData("Levels", "01000000 00000000 0D 30")]
    [InlineData("", "01000000 01000000 00 0D 400004")]
    public void RootValuesHaveTheirGoldenBytes(object? value, string hex)
    {
        var bytes = Codec.Write(value, Codec.Binary);
        Assert.Equal(Codec.Bytes(hex), bytes);
        Assert.Equal(value, Codec.Read(bytes));
    }

    [Fact]
    public void AnInventoryItemIsFortyEightBytes()
    {
        var bytes = Codec.Write(new NewSavegame.InventoryItem { Balance = 5 }, Codec.Binary);
        // Hex 19 is 25, the length of the type name. The record body is 7 bytes: field count 01,
        // reserved field name 2A, type 08 and four bytes of value. In all 4 + 4 + 26 + 3 + 4 + 7 =
        // 48.
        var expected = Codec.Bytes("01000000 01000000 19")
            .Concat(Encoding.ASCII.GetBytes("NewSavegame+InventoryItem"))
            .Concat(Codec.Bytes("400004 07000000 01 2A 08 05000000"));
        Assert.Equal(expected, bytes);
        Assert.Equal(48, bytes.Length);
        Assert.Equal(5, ((NewSavegame.InventoryItem)Codec.Read(bytes)!).Balance);
    }

    [Fact]
    public void EachDistinctStringIsStoredOnceAndTheCountIsRightAfterEveryEntry()
    {
        var strings = new StringSet();
        // Table entries are numbered from 65536, which keeps them apart from the low reserved
        // indexes.
        Assert.Equal(65536, strings.GetStringIndex("abc"));
        // The count at the front is updated with each new entry, so the table bytes are valid at
        // any moment.
        Assert.Equal(1, BitConverter.ToInt32(strings.Bytes, 0));
        Assert.Equal(65537, strings.GetStringIndex("déf"));
        Assert.Equal(2, BitConverter.ToInt32(strings.Bytes, 0));
        Assert.Equal(65536, strings.GetStringIndex("abc"));
        // A reserved name gets its fixed index and adds nothing to the table.
        Assert.Equal(48, strings.GetStringIndex("Levels"));
        Assert.Equal(2, strings.StringsList.Count);

        var bytes = Codec.Write(new List<string> { "abc", "abc" }, Codec.Binary);
        // Offset 4 skips the header.
        var table = new StringSet(bytes, 4);
        Assert.Equal(["abc"], table.StringsList); // the list definition is a reserved name
        Assert.Equal(new List<string> { "abc", "abc" }, Codec.Read(bytes));
    }

    [Fact]
    public void ATableGrowsInStepsOf4096()
    {
        var strings = new StringSet();
        strings.GetStringIndex(new string('x', 5000));
        Assert.Equal(8192, strings.Bytes.Length);
        // Count 4, length 2 and text 5000 make 5006 bytes, too many for the first 4096. The length
        // takes two bytes because it is above 127.
        Assert.Equal(4 + 2 + 5000, strings.Pointer);
    }

    [Fact]
    public void AnArrayOfArraysIsTheMarkerTheElementTypeAndTheDepth()
    {
        // The empty inner array checks that a length of zero survives.
        int[][] value = [[1, 2], [], [3]];
        var bytes = Codec.Write(value, Codec.Binary);
        var table = new StringSet(bytes, 4);
        Assert.Equal(["System.Array"], table.StringsList);
        // type reference: the marker (table entry 0), the 32-bit integer (08), depth 2
        Assert.Equal(Codec.Bytes("400004 08 02"), bytes[table.Pointer..(table.Pointer + 5)]);
        Assert.Equal(value, Codec.Read(bytes));
    }

    [Fact]
    public void AStoredFieldTheRecordNoLongerHasIsSkippedAndTheRestIsRead()
    {
        // The reader must step over the whole list stored under a name it doesn't know, or Kept
        // would be read from the wrong bytes. Label and Items aren't stored and keep the values
        // the record gives them itself.
        var bytes = WriteRecord("Framework.Tests.Records+WithDefaults",
            ("Removed", new List<int> { 1, 2, 3 }),
            ("Kept", 8));
        var read = (WithDefaults)Codec.Read(bytes)!;
        Assert.Equal(8, read.Kept);
        Assert.Equal("default", read.Label);
        Assert.Equal([1, 2, 3], read.Items);
    }

    [Fact]
    public void AValueNamingAnInterfaceIsSkippedAndReadsAsNull()
    {
        // This first record serves to collect the string table; its data part is written anew
        // below.
        var bytes = WriteRecord("Framework.Tests.Records+Node", ("Name", "before"), ("Child", null));
        // Replace the null child by a value typed with an interface: its name, a length and two bytes.
        var strings = new StringSet(bytes, 4);
        var rebuilt = new StringSet();
        foreach (var entry in strings.StringsList)
            rebuilt.GetStringIndex(entry);
        // The interface name has to be put into the table by hand, since a normal write would name
        // a concrete type.
        int shape = rebuilt.GetStringIndex("Framework.Tests.TestSerializers+IShape");
        var data = new BinaryDataHolder();
        var context = new BinarySerializationContext(rebuilt, data);
        context.WriteString("Framework.Tests.Records+Node");
        int start = data.Pointer;
        // Holds the place of the body length, which is known after the last field.
        data.WriteInt(0);
        context.WriteDynamicNumber(3);
        context.WriteString("Child");
        context.WriteDynamicNumber(shape);
        // The value claims two bytes and has two. The reader can skip it by this length without
        // knowing the type.
        data.WriteInt(2);
        data.WriteShort(-1);
        context.WriteString("Name");
        context.Serialize("after");
        context.WriteString("Children");
        context.Serialize(null);
        // The length counts from behind its own four bytes.
        data.WriteIntAt(data.Pointer - start - 4, start);
        byte[] all = [1, 0, 0, 0, .. rebuilt.Bytes.AsSpan(0, rebuilt.Pointer), .. data.GetBytesClamped()];
        var node = (Node)Codec.Read(all)!;
        Assert.Null(node.Child);
        // Name follows the skipped value, so reading it correctly proves that the skip ended at
        // the right byte.
        Assert.Equal("after", node.Name);
    }

    /// <summary>
    /// Type 02 is a bool. Bytes such as 02 and FF read as false, not as true.
    /// </summary>
    [Theory]
    [InlineData("01000000 00000000 02 02", false)]
    [InlineData("01000000 00000000 02 01", true)]
    [InlineData("01000000 00000000 02 FF", false)]
    public void OnlyAStoredOneIsTrue(string hex, bool expected) => Assert.Equal(expected, Codec.Read(Codec.Bytes(hex)));

    [Theory]
    [InlineData("01000000 00000000 3F", "index")]                 // reserved index 63 has no string
    [InlineData("01000000 00000000 814000", "index")]             // table index 65537 of an empty table
    [InlineData("01000000 02000000 0161 0161 00", "twice")]        // a string twice in the table
    [InlineData("01000000 01000000 0161 400004", "Unknown type")] // a name the registry does not know
    [InlineData("01000000 05000000 01", "entries")]                // a count the data cannot hold
    [InlineData("01000000 00000000 08 0500", "passes the end")]    // data ending inside a value
    public void DamagedDataFailsTheRead(string hex, string fragment)
    {
        var error = Assert.ThrowsAny<Exception>(() => Codec.Read(Codec.Bytes(hex)));
        // Format checks and the holder's bounds checks throw different types; both count as a
        // refused read.
        Assert.True(error is InvalidDataException or ArgumentOutOfRangeException, error.GetType().Name);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void HugeCountsAreRefusedBeforeAnythingIsAllocated()
    {
        // An int array claiming a billion elements in a few bytes.
        var array = Codec.Bytes("01000000 01000000 0C").Concat(Encoding.ASCII.GetBytes("System.Array"))
            .Concat(Codec.Bytes("400004 08 01 05000000 FEFFFFFF 00")).ToArray();
        // The counter covers the current thread alone, so tests running in parallel don't disturb
        // it. A billion ints would take about 4 GB, far above the limit of one million bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => Codec.Read(array));
        Assert.Contains("count", error.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    /// <summary>A record in the binary format with exactly the given fields, as an older or newer program may have written it.</summary>
    internal static byte[] WriteRecord(string typeName, params (string Name, object? Value)[] fields)
    {
        var strings = new StringSet();
        var data = new BinaryDataHolder();
        var context = new BinarySerializationContext(strings, data);
        context.WriteString(typeName);
        int start = data.Pointer;
        // Leaves room for the body length, filled in below once the fields are written.
        data.Pointer += 4;
        context.WriteDynamicNumber(fields.Length);
        foreach (var (name, value) in fields)
        {
            context.WriteString(name);
            context.Serialize(value);
        }
        data.WriteIntAt(data.Pointer - start - 4, start);
        // Writing fields can add names to the table, so the table is taken last. It is cut at
        // Pointer because its buffer has unused space behind it.
        return [1, 0, 0, 0, .. strings.Bytes.AsSpan(0, strings.Pointer), .. data.GetBytesClamped()];
    }
}

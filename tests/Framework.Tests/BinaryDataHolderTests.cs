/*
 * Pins the byte layout and the cursor rules of BinaryDataHolder, on which stored data depends.
 * Most tests write values into one holder, compare the bytes as hex, then read them through the
 * same holder or a second one. Plain reads and writes move Pointer, while the At forms take a
 * position and leave it alone. A failed read must leave the cursor where it was.
 */
using Framework.Data.Serialization;
using Xunit;

namespace Framework.Tests;

public class BinaryDataHolderTests
{
    [Fact]
    public void ANewHolderTakes4092BytesBeforeGrowingTo8192()
    {
        // The buffer starts at 4096 bytes and keeps four spare: 4092 bytes fit, and the next one
        // makes it grow to 8192.
        var holder = new BinaryDataHolder();
        for (int i = 0; i < 4092; i++)
            holder.WriteByte(1);
        Assert.Equal(4096, holder.GetBytes().Length);
        holder.WriteByte(1);
        Assert.Equal(8192, holder.GetBytes().Length);
        // GetBytes returns the whole buffer with its unused tail; GetBytesClamped ends at the last
        // byte written.
        Assert.Equal(4093, holder.GetBytesClamped().Length);
    }

    [Fact]
    public void EmptyAndNullStringsAreFourZeroBytesAndReadBackAsNull()
    {
        var holder = new BinaryDataHolder();
        // A string is a four-byte length followed by its UTF-8 bytes. Empty and null both store
        // length 0, so the difference is lost and both read back as null.
        holder.WriteString("");
        holder.WriteString(null);
        holder.WriteString("Grüße, 世界");
        var bytes = holder.GetBytesClamped();
        Assert.Equal(new byte[8], bytes[..8]);

        var reader = new BinaryDataHolder(bytes);
        Assert.Null(reader.ReadString());
        Assert.Null(reader.ReadString());
        Assert.Equal("Grüße, 世界", reader.ReadString());
        // Nothing is left over, so the reads used up exactly what the writes produced.
        Assert.False(reader.HasData);
    }

    [Fact]
    public void AtWritesLeaveTheCursor()
    {
        var holder = new BinaryDataHolder();
        holder.WriteLong(-1);
        // Overwrites bytes 2 to 5 of the eight FF bytes, lowest byte first, and leaves two FF on
        // either side.
        holder.WriteIntAt(0x01020304, 2);
        Assert.Equal(8, holder.Pointer);
        Assert.Equal("FFFF04030201FFFF", Convert.ToHexString(holder.GetBytesClamped()));
        Assert.Equal(4096, holder.GetBytes().Length);
        Assert.Equal(0x01020304, holder.ReadIntAt(2));
        Assert.Equal(8, holder.Pointer);
    }

    [Fact]
    public void ValuesAreLittleEndianAndTheDecimalIsFlagsHighLowMiddle()
    {
        var holder = new BinaryDataHolder();
        holder.WriteChar('A');
        holder.WriteUShort(0x0102);
        holder.WriteFloat(1f);
        holder.WriteDouble(-2.0);
        // The constructor takes low 1, middle 2, high 3. The stored order is flags, high, low,
        // middle, and the flags 0x80040000 carry the sign and scale 4, hence 00000480 first.
        holder.WriteDecimal(new decimal(1, 2, 3, true, 4));
        // Arrays carry no count, so the reader has to know that there are two elements.
        holder.WriteUIntArray([1, 0xFFFFFFFF]);
        Assert.Equal(
            "4100" + "0201" + "0000803F" + "00000000000000C0"
            + "00000480" + "03000000" + "01000000" + "02000000"
            + "01000000FFFFFFFF",
            Convert.ToHexString(holder.GetBytesClamped()));

        var reader = new BinaryDataHolder(holder.GetBytesClamped());
        Assert.Equal('A', reader.ReadChar());
        Assert.Equal(0x0102, reader.ReadUShort());
        Assert.Equal(1f, reader.ReadFloat());
        Assert.Equal(-2.0, reader.ReadDouble());
        var value = reader.ReadDecimal();
        Assert.Equal(new decimal(1, 2, 3, true, 4), value);
        Assert.Equal(4, value.Scale);
        Assert.Equal(new uint[] { 1, 0xFFFFFFFF }, reader.ReadUIntArray(2));
    }

    [Fact]
    public void TheCursorArrayAndPositionFormsOfATypeWriteTheSameBytes()
    {
        var holder = new BinaryDataHolder();
        holder.WriteSByte(-2);
        holder.WriteSByteArray([-2, 3]);
        // The position is the second argument. The shorts fill bytes 3 to 6 and the two decimals
        // bytes 16 to 47; bytes 7 to 15 stay zero, which is the run of 18 hex digits below.
        holder.WriteShortArrayAt([-2, 0x0102], 3);
        holder.WriteDecimalArrayAt([1.5m, -0.25m], 16);
        // The position writes left the cursor at 3, so it has to be moved by hand behind the
        // decimals.
        holder.Pointer = 48;
        holder.WriteDecimal(-0.25m);
        Assert.Equal("FEFE03" + "FEFF0201" + new string('0', 18) + Hex(1.5m) + Hex(-0.25m) + Hex(-0.25m), Convert.ToHexString(holder.GetBytesClamped()));

        // The array reads take the count first and the position second.
        Assert.Equal(new sbyte[] { -2, -2, 3 }, holder.ReadSByteArrayAt(3, 0));
        Assert.Equal(new short[] { -2, 0x0102 }, holder.ReadShortArrayAt(2, 3));
        Assert.Equal([1.5m, -0.25m, -0.25m], holder.ReadDecimalArrayAt(3, 16));
        holder.Pointer = 16;
        Assert.Equal([1.5m, -0.25m], holder.ReadDecimalArray(2));
        Assert.Equal(-0.25m, holder.ReadDecimal());
        Assert.Equal(64, holder.Pointer);
    }

    private static string Hex(decimal value)
    {
        var one = new BinaryDataHolder();
        one.WriteDecimal(value);
        return Convert.ToHexString(one.GetBytesClamped());
    }

    [Fact]
    public void ReadsPastTheEndFailWithoutMovingTheCursor()
    {
        var reader = new BinaryDataHolder([1, 2, 3, 4, 5, 6]);
        // Three bytes remain, one too few for an int.
        reader.Pointer = 3;
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadIntArray(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadByteArray(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadLongAt(-1));
        // Sixteen bytes times int.MaxValue wraps to -16 in 32-bit arithmetic, so a bounds check on
        // a wrapped product would let this through.
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadDecimalArrayAt(int.MaxValue, 0));
        Assert.Equal(3, reader.Pointer);

        // A string whose length runs past the end fails as a whole.
        var holder = new BinaryDataHolder();
        holder.WriteInt(100);
        holder.WriteByte(65);
        var truncated = new BinaryDataHolder(holder.GetBytesClamped());
        Assert.Throws<ArgumentOutOfRangeException>(() => truncated.ReadString());
        // The length was readable, but the cursor still returns to the start of the string and not
        // to the text behind the length.
        Assert.Equal(0, truncated.Pointer);
        // Four FF bytes are the length -1.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BinaryDataHolder([0xFF, 0xFF, 0xFF, 0xFF]).ReadString());
    }

    [Fact]
    public void AnInvalidStoredDecimalIsABadBlock()
    {
        var bytes = new byte[16];
        // The flags come first and lowest byte first, so byte 2 holds the scale. A decimal allows
        // 0 to 28.
        bytes[2] = 29; // scale 29
        Assert.Throws<InvalidDataException>(() => new BinaryDataHolder(bytes).ReadDecimal());
    }

    [Fact]
    public void PackedRowsEndAtAZeroLengthString()
    {
        var holder = new BinaryDataHolder();
        // A null cell ends a row, so this gives the rows a, b and c.
        foreach (var s in new[] { "a", "b", null, "c", null })
            holder.WriteString(s);
        Assert.Equal(Codec.Bytes("01000000 61 01000000 62 00000000 01000000 63 00000000"), holder.GetBytesClamped());
        Assert.Equal(new[] { new[] { "a", "b" }, new[] { "c" } }, Rows(holder.GetBytesClamped()));

        // Without its final zero-length string the block is bad.
        var cut = holder.GetBytesClamped()[..^4];
        // After "c" the reader looks for another length and finds no bytes.
        Assert.Throws<ArgumentOutOfRangeException>(() => Rows(cut));

        Assert.Empty(Rows([]));
    }

    /// <summary>
    /// A null string closes a row and the end of the data closes the block. A row can't contain an
    /// empty cell, because that would read as its end.
    /// </summary>
    private static List<string[]> Rows(byte[] block)
    {
        var reader = new BinaryDataHolder(block);
        var rows = new List<string[]>();
        while (reader.HasData)
        {
            var row = new List<string>();
            while (reader.ReadString() is { } cell)
                row.Add(cell);
            rows.Add(row.ToArray());
        }
        return rows;
    }
}

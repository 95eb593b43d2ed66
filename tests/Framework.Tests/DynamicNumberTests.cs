/*
 * Checks the variable-length integers of SerializationUtils by writing boundary values to fixed
 * bytes, reading them back through a moving pointer, and passing in values and buffers that must
 * be refused.
 */
using Framework.Data.Serialization;
using Xunit;

namespace Framework.Tests;

public class DynamicNumberTests
{
    /// <summary>
    /// The top two bits of the first byte give the length and its low six bits the lowest bits of
    /// the value; the rest follows in little-endian order. 64 is 80 01: length code 10, low bits 0,
    /// then 1 times 64. A value that fills its length with ones moves to the next length, so 63
    /// takes two bytes.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(62, "3E")]
    [InlineData(63, "BF00")]
    [InlineData(64, "8001")]
    [InlineData(16382, "BEFF")]
    [InlineData(16383, "7FFF00")]
    [InlineData(65536, "400004")]
    [InlineData(4194302, "7EFFFF")]
    [InlineData(4194303, "FFFFFF00")]
    [InlineData(1073741822, "FEFFFFFF")]
    public void EachLengthBoundaryHasItsBytesAndReadsBack(int value, string hex)
    {
        var bytes = SerializationUtils.GetDynamicNumber(value);
        Assert.Equal(hex, Convert.ToHexString(bytes));

        var padded = bytes.Concat(new byte[] { 0xAA }).ToArray();
        int pointer = 0;
        Assert.Equal(value, SerializationUtils.ReadDynamicNumber(ref padded, ref pointer));
        Assert.Equal(bytes.Length, pointer);
    }

    [Fact]
    public void AboveThirtyBitsFailsWithItsText()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SerializationUtils.GetDynamicNumber(1073741823));
        Assert.Equal("Maximum value for dynamic number is 30 bit integer: 1073741823", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SerializationUtils.GetDynamicNumber(int.MaxValue));
    }

    [Fact]
    public void NegativeNumbersAreRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SerializationUtils.GetDynamicNumber(-1));

    /// <summary>
    /// FF at offset 1 asks for four bytes where three are left.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("BF", 0)]
    [InlineData("7FFF", 0)]
    [InlineData("00FFFFFF", 1)]
    [InlineData("00", 1)]
    public void ReadingPastTheEndIsAnOutOfRangeErrorAndKeepsThePointer(string hex, int start)
    {
        var bytes = Convert.FromHexString(hex);
        int pointer = start;
        Assert.Throws<ArgumentOutOfRangeException>(() => SerializationUtils.ReadDynamicNumber(ref bytes, ref pointer));
        Assert.Equal(start, pointer);
    }
}

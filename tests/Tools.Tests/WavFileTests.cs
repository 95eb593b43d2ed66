/*
 * Sends a few samples through WavFile and back, then patches single header bytes to check the
 * reason Decode gives.
 */
using SoundSynth;

namespace Tools.Tests;

public class WavFileTests
{
    [Fact]
    public void Encoding_writes_a_plain_mono_16_bit_header_and_reads_back()
    {
        // 0.5 scales to 16383.5 and is stored as 16384.
        var bytes = WavFile.Encode(new Signal([0f, 0.5f, -1f, 2f]));
        // The header takes 44 bytes, and four samples take 2 each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 28));
        // Out-of-range input is clamped, never wrapped round.
        Assert.Equal([0, 16384, -32767, 32767], WavFile.Decode(bytes, "t"));
    }

    [Theory]
    [InlineData(22, 2, "t: expected one channel")]
    [InlineData(24, 0x44, "t: expected 22050 Hz")]
    [InlineData(40, 0x10, "t: expected chunk sizes that match the file length")]
    public void Decoding_refuses_other_formats_with_the_reason(int offset, byte value, string message)
    {
        var bytes = WavFile.Encode(new Signal(4));
        // The header is little-endian: 0x44 at offset 24 turns 22050 (0x5622) into 22084 (0x5644).
        bytes[offset] = value;
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes, "t"));
        Assert.Equal(message, e.Message);
    }
}

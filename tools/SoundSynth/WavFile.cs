/*
 * Converts a Signal to the bytes of a WAV file and back to 16-bit samples. Encode fills a fixed
 * header and then passes each float through ToPcm; Decode checks header fields through Expect
 * before it reads any sample. Both use the same hard-coded offsets, so a layout change has to be
 * made in both.
 */
using System.Buffers.Binary;
using System.Text;

namespace SoundSynth;

/// <summary>Mono 16-bit PCM WAV, the plain 44-byte header that every player and raylib read.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(Signal signal)
    {
        int dataSize = signal.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own eight leading bytes: 100 samples give 200 data bytes,
        // 236 here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Signal.SampleRate);
        // Bytes per second: 22050 samples of two bytes make 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Signal.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < signal.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], ToPcm(signal.Samples[i]));
        return bytes;
    }

    /// <summary>Reads back what <see cref="Encode"/> writes; anything else is refused with the reason.</summary>
    public static short[] Decode(byte[] bytes, string name)
    {
        // Must come first, because the reads below reach up to byte 43.
        if (bytes.Length < HeaderSize)
            throw new InvalidDataException($"{name}: {bytes.Length} bytes, too short for a WAV header");
        var span = bytes.AsSpan();
        Expect(Encoding.ASCII.GetString(bytes, 0, 4) == "RIFF" && Encoding.ASCII.GetString(bytes, 8, 8) == "WAVEfmt ", name, "a RIFF WAVE file");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(span[20..]) == 1, name, "PCM format (1)");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(span[22..]) == 1, name, "one channel");
        Expect(BinaryPrimitives.ReadInt32LittleEndian(span[24..]) == Signal.SampleRate, name, $"{Signal.SampleRate} Hz");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(span[34..]) == 16, name, "16-bit samples");
        Expect(Encoding.ASCII.GetString(bytes, 36, 4) == "data", name, "the data chunk at byte 36");
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        // Tying the stored size to the array length keeps the sample loop inside the array.
        Expect(dataSize == bytes.Length - HeaderSize && BinaryPrimitives.ReadInt32LittleEndian(span[4..]) == 36 + dataSize, name, "chunk sizes that match the file length");
        var samples = new short[dataSize / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(HeaderSize + i * 2)..]);
        return samples;
    }

    /// <summary>
    /// Scaling by 32767 maps 1 to 32767 and -1 to -32767; the clamp stops louder input from
    /// wrapping round, so 1.5 also gives 32767.
    /// </summary>
    public static short ToPcm(float sample) => (short)Math.Clamp(Math.Round(sample * 32767.0), -32768, 32767);

    private static void Expect(bool condition, string name, string expected)
    {
        if (!condition)
            throw new InvalidDataException($"{name}: expected {expected}");
    }
}

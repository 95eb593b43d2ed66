/*
 * Turns the headers of a RIFF/WAVE stream into an immutable record of sample format and data
 * position. Read checks the file header, then visits chunks in file order, keeping the format
 * fields until it meets the data chunk, whose offset and size complete the record. The computed
 * properties derive frame size, frame count and duration from those values. The stream must be
 * seekable, since the walk uses its length and sets its position.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>The format of a RIFF/WAVE file, read from its chunk headers without reading the samples.</summary>
internal readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataBytes)
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    /// <summary>
    /// Bytes in one frame across the channels: 2 channels at 16 bits give 2 * 16 / 8 = 4, so 400
    /// data bytes hold 100 frames.
    /// </summary>
    public int BlockAlign => Channels * BitsPerSample / 8;

    /// <summary>Sample frames (one sample per channel).</summary>
    public long Frames => DataBytes / BlockAlign;

    public float Seconds => (float)((double)Frames / SampleRate);

    /// <summary>Walks the chunks of <paramref name="stream"/>; a FormatException says what is wrong.</summary>
    public static WavInfo Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 ||
            !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        var length = stream.Length;
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Taken before the chunk body is read, so the seek at the loop's end does not depend
            // on how much of it was consumed.
            var start = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new FormatException("the format chunk is too short");
                var read = stream.ReadAtLeast(fmt[..(int)Math.Min(size, 40u)], (int)Math.Min(size, 40u), throwOnEndOfStream: false);
                if (read < 16)
                    throw new FormatException("the format chunk is cut short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header carries the real format code at byte 24, so 26 bytes are
                // needed. With fewer, the extensible code stays and the check below rejects it.
                if (format == Extensible && read >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                var supported = (format == Pcm && bits is 8 or 16 or 24 or 32) || (format == Float && bits is 32 or 64);
                if (!supported)
                    throw new FormatException($"unsupported sample format {format} with {bits} bits (PCM 8/16/24/32 or float 32/64)");
                if (channels < 1 || rate < 1)
                    throw new FormatException($"{channels} channels at {rate} Hz is not a playable format");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new FormatException("the data chunk comes before the format chunk");
                // The sum is done in long, so a size near the 32-bit limit cannot wrap past this
                // check.
                if (start + size > length)
                    throw new FormatException($"the data chunk claims {size} bytes but the file ends {length - start} bytes after its start");
                return new WavInfo(channels, rate, bits, start, size);
            }
            // Chunks are padded to an even size.
            stream.Position = start + size + (size & 1);
        }
        throw new FormatException(haveFormat ? "no data chunk" : "no format chunk");
    }
}

/*
 * Builds WAV files in memory and puts them in a test world's content folder, where Assets.Load can
 * find them. Make lays out the chunks and fills in the total size last, Write stores any bytes
 * under a content path, and WriteClip joins the two for the common case. Make's options produce
 * the header variants that the clip tests need, including formats the loader refuses.
 */
using System.Buffers.Binary;

namespace Engine.Tests;

/// <summary>Writes small WAV files of silence for the audio tests.</summary>
internal static class WavFile
{
    public static byte[] Make(int frames, int rate = 8000, int channels = 1, int bits = 16, ushort format = 1, bool extraChunk = false, bool extensible = false)
    {
        // Bytes per frame across the channels: 2 for mono 16-bit, so 100 frames take 200 bytes.
        // Mono 4-bit gives 0 by integer division, and so an empty data chunk.
        var block = channels * bits / 8;
        var data = frames * block;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // Holds the place of the total size, which is known only at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the basic 16: a 2-byte length and the 22 bytes it
        // announces, with the real format among them.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((ushort)block);
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }
        if (extraChunk)
        {
            // An odd-sized chunk before the data, padded to even as the format requires.
            w.Write("LIST"u8);
            // The size says 3 while 4 bytes follow, as padding is not counted. A reader that
            // ignores the padding would miss the data chunk by one byte.
            w.Write(3);
            w.Write(new byte[4]);
        }
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        var bytes = s.ToArray();
        // The size leaves out the first 8 bytes, the RIFF tag and the size field itself: 236 for a
        // file of 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static void Write(TestWorld world, string path, byte[] bytes)
    {
        var full = Path.Combine(world.Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A mono 16-bit clip at 8000 Hz of <paramref name="seconds"/>, at content/sounds/NAME.wav.</summary>
    public static void WriteClip(TestWorld world, string name, float seconds) =>
        Write(world, $"sounds/{name}.wav", Make((int)MathF.Round(seconds * 8000)));
}

/*
 * Feeds damaged and random data to the number reader, the byte buffer, the binary and XML formats,
 * the file layers and the Base64 container. The format and layer tests encode the shared samples
 * as seeds, damage them with Mutate or with text edits, and decode the result. AssertBounded runs
 * a decode and fails on an exception type outside the caller's list or on too much allocation.
 * Each test makes its own seeded Random, so the order of draws matters: an added or moved draw
 * changes the inputs after it.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Xml;
using Engine;
using Framework.Data;
using Framework.Data.Serialization;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

/// <summary>
/// Mutated and random inputs to every decoder end in the decoders' own exceptions, never in a crash, and
/// allocate a bounded amount. Seeds are fixed so that a failure repeats.
/// </summary>
public class FuzzTests
{
    private const int Inputs = 3000;
    /// <summary>
    /// 56 bytes, 7 to 62, which is the longest key Blowfish takes; the Layers test encrypts some of
    /// its seeds with it.
    /// </summary>
    private static readonly byte[] key = Enumerable.Range(7, 56).Select(i => (byte)i).ToArray();

    /// <summary>
    /// AssertBounded compares exact types, so an exception derived from one of these still counts
    /// as unexpected.
    /// </summary>
    private static readonly Type[] readErrors =
        [typeof(ArgumentOutOfRangeException), typeof(InvalidDataException), typeof(FormatException), typeof(OverflowException), typeof(XmlException)];

    /// <summary>
    /// Nulls, empty collections and nested generics are mixed here so that their encodings occur in
    /// the seeds. Changing a sample changes the seeds of the format, layer and Base64 tests, and
    /// with them the inputs those tests try.
    /// </summary>
    private static readonly object[] samples =
    [
        new Container
        {
            Numbers = [1, 2, 3], Names = ["a", null, "é"], Nested = [[1], []], Map = new() { ["k"] = new Node { Name = "n", Children = [new Node()] } },
            Sorted = new() { [1] = "x" }, Array1 = [4], Array2 = [[5, 6], []], Nodes = [null, new Node()], Present = new Empty(), Empties = [new Empty()],
        },
        new Scalars { Text = "text", Float = 1.5f, Decimal = 1.25m, V3 = Vector3.One, Rotation = Quaternion.Identity, Colour = Colour.Green, Date = new DateTime(2020, 1, 1) },
        new NewSavegame { Episodes = [new() { Levels = [new()], PuzzleParts = [true] }], Inventory = new() { ["coins"] = new() { Balance = 3 } } },
        new int[][] { [1, 2], [3] },
    ];

    [Fact]
    public void DynamicNumbers()
    {
        var random = new Random(1);
        for (int n = 0; n < Inputs; n++)
        {
            var bytes = RandomBytes(random, 6);
            // Ranges from -1 to Length + 1, so starts before the buffer, at its end and beyond it
            // are tried.
            int pointer = random.Next(-1, bytes.Length + 2);
            int start = pointer;
            var error = Record.Exception(() => SerializationUtils.ReadDynamicNumber(ref bytes, ref pointer));
            // A successful read must have moved the pointer by one to four bytes, the lengths a
            // number can have.
            if (error is null)
                Assert.InRange(pointer - start, 1, 4);
            else
                Assert.IsType<ArgumentOutOfRangeException>(error);
        }
    }

    [Fact]
    public void ByteBufferReads()
    {
        var random = new Random(2);
        for (int n = 0; n < Inputs; n++)
        {
            // The buffer has 0 to 40 bytes and the pointer starts at 0 to 7, so it can begin
            // beyond the end.
            var holder = new BinaryDataHolder(RandomBytes(random, 40)) { Pointer = random.Next(0, 8) };
            // The reads share one holder, so a read meets whatever pointer the earlier ones left,
            // also after a failure.
            for (int step = 0; step < 8; step++)
            {
                // About one count in three comes from nearly the whole int range, where
                // multiplying by an element size can overflow 32 bits; the others are -2 to 11.
                int count = random.Next(3) == 0 ? random.Next(int.MinValue, int.MaxValue) : random.Next(-2, 12);
                int position = random.Next(-2, 44);
                Action read = random.Next(8) switch
                {
                    0 => () => holder.ReadString(),
                    1 => () => holder.ReadDynamicNumber(),
                    2 => () => holder.ReadDecimal(),
                    3 => () => holder.ReadLongArray(count),
                    4 => () => holder.ReadByteArray(count),
                    5 => () => holder.ReadFloatArrayAt(count, position),
                    6 => () => holder.ReadDoubleAt(position),
                    _ => () => holder.ReadCharArray(count),
                };
                // The fixed limit catches a read that allocates for the requested count before
                // checking what is left: 200,000,000 longs would take 1.6 GB.
                AssertBounded(() => read(), 1_000_000, typeof(ArgumentOutOfRangeException), typeof(InvalidDataException));
            }
        }
    }

    [Fact]
    public void BinaryFormat() => FuzzFormat(Codec.Binary, new Random(3));

    [Fact]
    public void XmlFormat() => FuzzFormat(Codec.Xml, new Random(4));

    // The quick reader must never read a document differently from the platform's reader: what it takes, both
    // read to the same value; the rest it leaves to the platform's reader (any exception). Edits are the kind a
    // hand-edited or damaged file shows: blanks, comments, entities, stray tags and quotes, dropped characters.
    [Fact]
    public void TheQuickXmlReaderReadsWhatItTakesAsThePlatformsReaderDoes()
    {
        var header = Codec.Xml.GetHeader();
        var random = new Random(5);
        var documents = samples.Select(s => System.Text.Encoding.UTF8.GetString(Codec.Write(s, Codec.Xml))).ToList();
        string[] edits = [" ", "\r\n", "<!--c-->", "&amp;", "&#x41;", "&lt;", "<x/>", "</x>", "<![CDATA[z]]>", "\"", "'", "\t", "]]>", "<?pi?>", "\u0001", "é", "5"];
        int taken = 0;
        for (int n = 0; n < Inputs; n++)
        {
            var document = documents[n % documents.Count];
            // Edits stay behind the header. header.Length counts bytes and at counts characters,
            // but a UTF-8 text never has more characters than bytes, so the index cannot fall
            // inside the header.
            int at = random.Next(header.Length, document.Length + 1);
            // The first rounds use each document unedited, so the quick reader also meets
            // undamaged output. Later rounds insert, remove or replace at one place; at the very
            // end there is nothing to remove, so the last two choices leave the document as it is.
            var edited = n < documents.Count ? document : random.Next(3) switch
            {
                0 => document.Insert(at, edits[random.Next(edits.Length)]),
                1 => at < document.Length ? document.Remove(at, 1) : document,
                _ => at < document.Length ? document.Remove(at, 1).Insert(at, edits[random.Next(edits.Length)]) : document,
            };
            var bytes = System.Text.Encoding.UTF8.GetBytes(edited);
            var quick = ReadWith(XMLDataHolder.ForQuickReading(bytes, header));
            if (quick is null)
                continue;
            taken++;
            Assert.Equal(quick, ReadWith(new XMLDataHolder(bytes)));
        }
        // Without this check a quick reader that refused everything would pass. With 3000 inputs,
        // more than 300 must be taken.
        Assert.True(taken > Inputs / 10, taken + " documents taken by the quick reader");
    }

    /// <summary>The value read, written again as text; null when the read failed.</summary>
    private static string? ReadWith(XMLDataHolder holder)
    {
        try
        {
            using var reader = holder.Reader!;
            if (reader.MoveToContent() != XmlNodeType.Element)
                return null;
            // Two reads give different instances and the sample classes define no equality, so
            // values are compared by their written form.
            return Codec.Text(Codec.Write(new XMLSerializationContext(holder).Deserialize(), Codec.Xml));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces type names and text inside valid documents, so that the input gets past the markup
    /// and tests what the decoder does with unknown, open generic or mismatched types and with
    /// unsuitable values.
    /// </summary>
    [Fact]
    public void XmlFormatWithSwappedNamesAndValues()
    {
        var random = new Random(7);
        string[] names =
        [
            "null", "System.Int32", "System.Byte", "System.String", "System.Int32[]", "System.Int32[][]", "Nope", "Nope[]",
            "System.Collections.Generic.List`1[System.Int32]", "System.Collections.Generic.Dictionary`2[System.String,Framework.Tests.Records+Node]",
            "System.Collections.Generic.List`1[Nope]", "Framework.Tests.Records+Node", "Framework.Tests.Records+Empty", "Framework.Tests.TestSerializers+IShape",
            "Framework.Tests.Records+Colour", "Framework.Tests.Records+Small", "System.Numerics.Vector3", "System.Char", "System.TimeSpan", "System.Collections.BitArray",
            "System.Collections.Generic.HashSet`1[System.Int32]", "System.Decimal", "System.DateTime", "System.Collections.Generic.List`1",
        ];
        string[] texts = ["", "0", "-1", "1,2", "1,2,3,4", "NaN", "99999999999999999999", "x", "<![CDATA[y]]>", "<item type=\"null\" />"];
        var seeds = samples.Select(s => System.Text.Encoding.UTF8.GetString(Codec.Write(s, Codec.Xml))).ToList();
        for (int n = 0; n < Inputs; n++)
        {
            var text = seeds[random.Next(seeds.Count)];
            for (int k = random.Next(1, 4); k > 0; k--)
            {
                var marker = random.Next(2) == 0 ? "type=\"" : ">";
                // The search starts at a random place and does not wrap round; when no marker
                // follows, this replacement is dropped.
                int at = text.IndexOf(marker, random.Next(text.Length), StringComparison.Ordinal);
                if (at < 0)
                    continue;
                // Steps over the marker so that only what follows it is replaced: the type name up
                // to its closing quote, or the text up to the next tag. That text may be empty,
                // which turns the replacement into an insertion.
                at += marker.Length;
                int end = marker == ">" ? text.IndexOf('<', at) : text.IndexOf('"', at);
                if (end < 0)
                    continue;
                var replacement = marker == ">" ? texts[random.Next(texts.Length)] : names[random.Next(names.Length)];
                text = text[..at] + replacement + text[end..];
            }
            var input = System.Text.Encoding.UTF8.GetBytes(text);
            // 70 is the length of the XML header, where the body begins. The allowance grows with
            // the input: 1,000 bytes may cost 1,200,000.
            AssertBounded(() => Codec.Xml.Deserialize(input, 70), 1_000_000 + 200L * input.Length, readErrors);
        }
    }

    [Fact]
    public void Layers()
    {
        var random = new Random(5);
        var compression = new CompressionFileLayer();
        var integrity = new SecurityFileLayer(key);
        var seeds = new List<byte[]>();
        foreach (var sample in samples)
        {
            // Each sample gives four seeds: compressed, under the integrity layer, under both, and
            // encrypted with Blowfish.
            var bytes = Codec.Write(sample, Codec.Xml);
            seeds.Add(compression.Save(bytes));
            seeds.Add(integrity.Save(bytes));
            seeds.Add(integrity.Save(compression.Save(bytes)));
            seeds.Add(new SecurityFileLayer(key, Security.Algorithm.BLOWFISH, Security.OperationMode.CBC).Save(bytes));
        }
        for (int n = 0; n < Inputs; n++)
        {
            var input = n % 10 == 0 ? RandomBytes(random, 64) : Mutate(seeds[random.Next(seeds.Count)], random);
            // The layer is drawn independently of the seed, so a layer also gets data that the
            // other one saved; if that data still starts with the other layer's id, it is handed
            // back unchanged.
            IFileLayer layer = random.Next(2) == 0 ? compression : integrity;
            // Allocation is counted in total and not at its peak, so buffers outgrown while
            // decompressing add up; hence a multiple of the largest output. 3L makes the product
            // 64 bits wide.
            AssertBounded(() => layer.Load(input), 3L * Compressor.MaxDecompressedSize,
                typeof(ArgumentOutOfRangeException), typeof(InvalidDataException), typeof(NotSupportedException), typeof(CryptographicException));
        }
    }

    [Fact]
    public void Base64Containers()
    {
        var random = new Random(6);
        var seeds = samples.Select(s =>
        {
            var container = new SerializedString(s) { Layers = { new CompressionFileLayer(), new SecurityFileLayer(key) } };
            Assert.True(container.Serialize(new XMLSerializationProvider()));
            return container.ToBase64();
        }).ToList();
        // The last four characters are not among the 64 Base64 digits. Random texts draw on the
        // whole string, while edits to a seed leave those four out and put in digits only.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=*- ";
        using var log = Log.Capture();
        for (int n = 0; n < Inputs; n++)
        {
            var seed = seeds[random.Next(seeds.Count)].ToCharArray();
            string text;
            if (n % 5 == 0)
                text = new string(Enumerable.Range(0, random.Next(0, 80)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            else
            {
                for (int k = random.Next(1, 4); k > 0; k--)
                    seed[random.Next(seed.Length)] = alphabet[random.Next(alphabet.Length - 4)];
                // One text in four is cut to a random shorter length, possibly zero, which can
                // also break the groups of four characters.
                text = new string(seed, 0, random.Next(4) == 0 ? random.Next(seed.Length) : seed.Length);
            }
            var container = new SerializedString { Layers = { new CompressionFileLayer(), new SecurityFileLayer(key) } };
            // Neither call is guarded, so an exception that escapes the container fails the test.
            // Deserialize runs even after a text that could not be decoded.
            container.FromBase64(text);
            container.Deserialize();
        }
        // Every failure was caught and reported with the container's own texts.
        string[] texts = ["Decoding Base64 failed: ", "Deserialization failed: "];
        // Lines that mention an exception are skipped; the remaining ones must equal one of the
        // two texts exactly.
        Assert.All(log.Lines.Where(l => !l.Text.Contains("Exception")), l => Assert.Contains(l.Text, texts));
    }

    private static void FuzzFormat(ISerializationProvider provider, Random random)
    {
        var seeds = samples.Select(s => Codec.Write(s, provider)).ToList();
        var header = provider.GetHeader();
        for (int n = 0; n < Inputs; n++)
        {
            // Random bodies get the right header in front. Mutate may damage the header or cut the
            // input inside it, so the offset passed to Deserialize can lie beyond the end.
            byte[] input = n % 10 == 0
                ? [.. header, .. RandomBytes(random, 200)]
                : Mutate(seeds[random.Next(seeds.Count)], random);
            AssertBounded(() => provider.Deserialize(input, header.Length), 1_000_000 + 200L * input.Length, readErrors);
        }
    }

    /// <summary>
    /// Counts what the current thread allocates, including memory already collected and the
    /// exception itself; allocation on other threads is not seen. The decode must therefore run on
    /// the calling thread.
    /// </summary>
    private static void AssertBounded(Action decode, long maxBytes, params Type[] allowed)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(decode);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (error is not null && !allowed.Contains(error.GetType()))
            Assert.Fail("unexpected " + error);
        Assert.True(allocated <= maxBytes, "a decode allocated " + allocated + " bytes");
    }

    /// <summary>
    /// maxLength itself can be drawn, and so can zero, which gives an empty array.
    /// </summary>
    private static byte[] RandomBytes(Random random, int maxLength)
    {
        var bytes = new byte[random.Next(0, maxLength + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Works on a copy, because the seeds are used again in later rounds. It makes one to three
    /// changes and stops once no bytes are left. A change may write the value that was already
    /// there, so the result can equal the seed.
    /// </summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        byte[] interesting = [0x00, 0xFF, 0x7F, 0x80, 0x3F, 0xC0, 0x40, 0x3C, 0x3E, 0x22, 0x5B, 0x5D];
        for (int k = random.Next(1, 4); k > 0 && bytes.Count > 0; k--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = interesting[random.Next(interesting.Length)];
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3:
                    // Removes up to 15 bytes, clipped at the end: at index 8 of 10 bytes, a draw
                    // of 9 removes 2.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 4:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    int length = Math.Min(random.Next(1, 32), bytes.Count - at);
                    // GetRange copies the run before the insertion shifts anything, so the old
                    // bytes are repeated even when the target lies inside the run.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }
}

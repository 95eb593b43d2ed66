/*
 * Pins down the stored form and the failures of the compression and integrity layers, and of the
 * compressor and Blowfish cipher beneath them. A layer's Save puts a four-byte id and its settings
 * before the payload, and Load reads them back, handing data with another id through untouched.
 * The tests compare exact bytes where the stored form is fixed, and otherwise save, load and
 * compare. The last test runs both layers through a file on disk.
 */
using System.Text;
using Framework.Data;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

public class LayerTests
{
    /// <summary>
    /// 56 different bytes, 1 to 56, so that reversing them gives another key of the same length.
    /// </summary>
    private static readonly byte[] key = Enumerable.Range(1, 56).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The parts are 4 bytes of id, 1 of algorithm, 1 of mode, 32 of digest and 2 of payload, 40 in
    /// all. The digest is that of "abc" alone, so the id and the two setting bytes are not covered
    /// by it.
    /// </summary>
    [Fact]
    public void TheIntegrityLayerIsItsIdAlgorithmModeDigestAndThePayload()
    {
        // SHA-256 of "abc": the key "a" in front of the payload "bc".
        var layer = new SecurityFileLayer("a"u8.ToArray(), Security.Algorithm.SHA256, Security.OperationMode.CBC);
        var saved = layer.Save("bc"u8.ToArray());
        Assert.Equal(Codec.Bytes("A0F93EA9 03 01 BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD 6263"), saved);
        Assert.Equal("bc"u8.ToArray(), layer.Load(saved));
    }

    [Fact]
    public void TheCompressionLayerIsItsIdAlgorithmAndAGzipStream()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("savegame ", 200)));
        var saved = new CompressionFileLayer().Save(data);
        // Only the first eight bytes are compared: id, compression type, and the gzip signature
        // with its deflate method. The compressed bytes after them may differ between runtimes.
        Assert.Equal(Codec.Bytes("93EF930A 01 1F8B08"), saved[..8]);
        // The input has 200 times 9 bytes, 1800 in all, so the saved form must stay under 450.
        Assert.True(saved.Length < data.Length / 4);
        Assert.Equal(data, new CompressionFileLayer().Load(saved));
    }

    [Fact]
    public void ASha512DigestGuardsAsWell()
    {
        var layer = new SecurityFileLayer(key, Security.Algorithm.SHA512, Security.OperationMode.ECB);
        var saved = layer.Save([9, 8, 7]);
        // Id, algorithm and mode take 6 bytes, the SHA-512 digest 64 and the payload 3.
        Assert.Equal(6 + 64 + 3, saved.Length);
        Assert.Equal(new byte[] { 9, 8, 7 }, layer.Load(saved));
        // Flips one bit of the payload, turning 7 into 6. A digest that does not match gives an
        // empty array and not an exception, so callers must check for that.
        saved[^1] ^= 1;
        Assert.Empty(layer.Load(saved));
    }

    [Fact]
    public void LoadingUsesTheStoredAlgorithmNotTheLayersOwn()
    {
        var saved = new SecurityFileLayer(key, Security.Algorithm.SHA512, Security.OperationMode.CBC).Save([1, 2]);
        Assert.Equal(new byte[] { 1, 2 }, new SecurityFileLayer(key, Security.Algorithm.SHA256, Security.OperationMode.CBC).Load(saved));
    }

    /// <summary>
    /// Load returns the very same array, without a copy, when the id is not its own. Data saved
    /// without a layer can therefore be loaded with that layer in place.
    /// </summary>
    [Fact]
    public void DataWithoutALayersIdPassesThroughUnchanged()
    {
        var xml = new Framework.Data.Serialization.XMLSerializationProvider().GetHeader();
        Assert.Same(xml, new CompressionFileLayer().Load(xml));
        Assert.Same(xml, new SecurityFileLayer(key).Load(xml));
    }

    [Fact]
    public void ShortLayerDataIsAnOutOfRangeError()
    {
        // Two bytes cannot hold the four-byte id, and the empty input below holds none of it. The
        // last case has its id and settings but only 2 of the 32 digest bytes.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CompressionFileLayer().Load([0x93, 0xEF]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SecurityFileLayer(key).Load([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SecurityFileLayer(key).Load(Codec.Bytes("A0F93EA9 03 01 0102")));
    }

    /// <summary>
    /// The numbers are cast to the enums, since these cases have no supported member. Encrypt and
    /// Decrypt must refuse them with the same text.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "Algorithm 7 is not supported.")]
    [InlineData(1, 3, "Padding mode 3 is not supported for BLOWFISH")]
    public void UnsupportedIntegritySettingsHaveTheirTexts(int algorithm, int mode, string text)
    {
        Assert.Equal(text, Assert.Throws<NotSupportedException>(() => Security.Encrypt((Security.Algorithm)algorithm, (Security.OperationMode)mode, [1], key)).Message);
        Assert.Equal(text, Assert.Throws<NotSupportedException>(() => Security.Decrypt((Security.Algorithm)algorithm, (Security.OperationMode)mode, [1], key)).Message);
    }

    [Fact]
    public void UnsupportedCompressionHasItsTexts()
    {
        Assert.Equal("Compression method 2 is not supported.",
            Assert.Throws<NotSupportedException>(() => Compressor.Compress((Compressor.CompressionType)2, [1])).Message);
        // The type is taken from the stored byte after the id, here 0, and not from the layer's
        // own setting.
        Assert.Equal("Decompression method 0 is not supported.",
            Assert.Throws<NotSupportedException>(() => new CompressionFileLayer().Load(Codec.Bytes("93EF930A 00 1F8B"))).Message);
    }

    /// <summary>
    /// The limit is inclusive: an output of exactly MaxDecompressedSize is returned whole, and one
    /// byte more throws. The zeros compress to under 100,000 bytes, which shows that the input's
    /// size says little about the output's.
    /// </summary>
    [Fact]
    public void DecompressionStopsAtItsLimit()
    {
        var bomb = Compressor.Compress(Compressor.CompressionType.GZip, new byte[Compressor.MaxDecompressedSize + 1]);
        Assert.True(bomb.Length < 100_000);
        var error = Assert.Throws<InvalidDataException>(() => Compressor.Decompress(Compressor.CompressionType.GZip, bomb));
        Assert.Contains(Compressor.MaxDecompressedSize.ToString(), error.Message);
        Assert.Equal(Compressor.MaxDecompressedSize, Compressor.Decompress(Compressor.CompressionType.GZip,
            Compressor.Compress(Compressor.CompressionType.GZip, new byte[Compressor.MaxDecompressedSize])).Length);
    }

    [Theory]
    [InlineData("0000000000000000", "0000000000000000", "4EF997456198DD78")]
    [InlineData("FFFFFFFFFFFFFFFF", "FFFFFFFFFFFFFFFF", "51866FD5B85ECB8A")]
    [InlineData("3000000000000000", "1000000000000001", "7D856F9A613063F2")]
    [InlineData("0123456789ABCDEF", "1111111111111111", "61F9C3802281B096")]
    public void BlowfishMatchesItsPublishedVectors(string keyHex, string plainHex, string cipherHex)
    {
        var cipher = new Blowfish(Convert.FromHexString(keyHex));
        var plain = Convert.FromHexString(plainHex);
        // A block is two 32-bit halves read in big-endian order; the cipher changes both in place,
        // so the decryption below starts from the encrypted halves.
        uint left = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(plain);
        uint right = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(plain.AsSpan(4));
        cipher.EncryptBlock(ref left, ref right);
        Assert.Equal(cipherHex, left.ToString("X8") + right.ToString("X8"));
        cipher.DecryptBlock(ref left, ref right);
        Assert.Equal(plainHex, left.ToString("X8") + right.ToString("X8"));
    }

    [Theory]
    [InlineData(Security.OperationMode.ECB)]
    [InlineData(Security.OperationMode.CBC)]
    public void TheBlowfishLayerRoundTripsAndAWrongKeyNeverGivesTheDataBack(Security.OperationMode mode)
    {
        var layer = new SecurityFileLayer(key, Security.Algorithm.BLOWFISH, mode);
        // The lengths lie around the 8-byte block: empty, shorter, exact and longer inputs must
        // all come back without leftover padding.
        foreach (var length in new[] { 0, 1, 7, 8, 9, 100 })
        {
            var data = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
            var saved = layer.Save(data);
            // Compares the id and the algorithm byte only, since the mode byte after them differs
            // between the two runs.
            Assert.Equal(Codec.Bytes("A0F93EA9 01"), saved[..5]);
            Assert.Equal(data, layer.Load(saved));
        }
        var other = new SecurityFileLayer(key.Reverse().ToArray(), Security.Algorithm.BLOWFISH, mode);
        var secret = Encoding.ASCII.GetBytes("a secret of some length");
        var hidden = layer.Save(secret);
        // Blowfish carries no tag: with a random IV the wrong key's padding still checks out about once in 256
        // runs, so the promise is that the wrong key never gives the secret back, not that it always throws.
        try
        {
            Assert.NotEqual(secret, other.Load(hidden));
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
        }
    }

    [Fact]
    public void AFileKeepsItsBytesThroughItsLayers()
    {
        // A new GUID gives each run its own path, so the check that the file does not exist yet
        // holds.
        var path = Path.Combine(Path.GetTempPath(), "tumblewise-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = new SerializedFile(path, new Node { Name = "on disk" });
            file.Layers.Add(new CompressionFileLayer());
            file.Layers.Add(new SecurityFileLayer(key));
            Assert.False(file.Exists);
            file.Save(new Framework.Data.Serialization.XMLSerializationProvider());
            Assert.True(file.Exists);

            // Starts with a null object, so the name checked below can only have come from the
            // file. It uses the same layers in the same order as the writer.
            var read = new SerializedFile(path, null);
            read.Layers.AddRange(file.Layers);
            read.Load();
            Assert.Equal("on disk", ((Node)read.Object!).Name);

            // These bytes carry neither layer's id nor a format's header, so no layer changes them
            // and no provider takes them.
            System.IO.File.WriteAllBytes(path, [9, 9, 9, 9]);
            Assert.Throws<InvalidDataException>(() => read.Load());
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }
}

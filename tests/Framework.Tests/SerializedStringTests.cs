/*
 * Tests the whole way of a saved object: Serialize fills SerializedData, ToBase64 wraps these
 * bytes in the container's layers, FromBase64 unwraps them, and Deserialize builds the object.
 * Layers are applied in list order, here compression first and integrity outermost, and are taken
 * off in reverse. Failures are reported by a false result and by log lines instead of exceptions,
 * so many tests capture the log and check which step complained. The tests also fix what remains
 * in Object and SerializedData after a failure.
 */
using Engine;
using Framework.Data;
using Framework.Data.Serialization;
using Xunit;
using static Framework.Tests.Records;

namespace Framework.Tests;

/// <summary>
/// The captured log and the logging switch are shared by the whole process, and xUnit does not run
/// tests of the same collection in parallel with each other.
/// </summary>
[Collection(LogCollection.Name)]
public class SerializedStringTests
{
    /// <summary>
    /// 56 bytes counting up from 100 to 155, which still fits a byte. No two are alike, so
    /// reversing them gives a different key.
    /// </summary>
    private static readonly byte[] key = Enumerable.Range(100, 56).Select(i => (byte)i).ToArray();

    [Fact]
    public void ASavegameGoesThroughCompressionAndIntegrityToBase64AndBack()
    {
        var saved = Container(new NewSavegame { Inventory = new() { ["coins"] = new() { Balance = 5 } }, SelectedLocale = "Deutsch" });
        Assert.True(saved.Serialize(new XMLSerializationProvider()));
        var text = saved.ToBase64();

        var stored = Convert.FromBase64String(text);
        // The outer layer comes first: a 6-byte header, a 32-byte tag at 6 to 37, and from 38 on
        // the output of the inner layer, which begins with a header of its own.
        Assert.Equal(Codec.Bytes("A0F93EA9 03 01"), stored[..6]);
        Assert.Equal(Codec.Bytes("93EF930A 01"), stored[38..43]);
        // The tag is the SHA-256 of the key followed by everything after the tag, so the inner
        // layer's header is covered as well.
        Assert.Equal(
            Framework.Cryptography.SHA256.Hash([.. key, .. stored[38..]]),
            stored[6..38]);

        var loaded = Container(null);
        Assert.True(loaded.FromBase64(text));
        // The layers are already gone after FromBase64. Deserialize starts from the same bytes
        // that Serialize produced.
        Assert.Equal(saved.SerializedData, loaded.SerializedData);
        Assert.True(loaded.Deserialize());
        var savegame = (NewSavegame)loaded.Object!;
        Assert.Equal(5, savegame.Inventory!["coins"].Balance);
        Assert.Equal("Deutsch", savegame.SelectedLocale);
    }

    [Fact]
    public void WithoutItsFirstLayerTheContainerWritesIntegrityOnlyAndBothReadBack()
    {
        var saved = Container(new Node { Name = "plain" });
        saved.Serialize();
        var both = saved.ToBase64();
        // ToBase64 applies the layers anew to the stored bytes at each call, so removing
        // compression takes effect without another Serialize.
        saved.Layers.RemoveAt(0);
        var integrityOnly = saved.ToBase64();
        var bytes = Convert.FromBase64String(integrityOnly);
        // Without compression the serialized bytes follow the 38 bytes of header and tag
        // unchanged.
        Assert.Equal(saved.SerializedData, bytes[38..]);

        // The loading container has both layers each time, though the texts carry two, one and
        // none. A layer whose header is absent must pass the bytes on as they are.
        foreach (var text in new[] { both, integrityOnly, Convert.ToBase64String(saved.SerializedData!) })
        {
            var loaded = Container(null);
            Assert.True(loaded.FromBase64(text));
            Assert.True(loaded.Deserialize());
            Assert.Equal("plain", ((Node)loaded.Object!).Name);
        }
    }

    [Fact]
    public void ToBase64LeavesTheSerializedBytesAlone()
    {
        var container = Container(42);
        container.Serialize();
        // A copy is needed: if ToBase64 changed the array in place, comparing it with itself would
        // still succeed.
        var before = (byte[])container.SerializedData!.Clone();
        Assert.Equal(container.ToBase64(), container.ToString());
        Assert.Equal(before, container.SerializedData);
    }

    [Theory]
    [InlineData(10)]   // the payload
    [InlineData(-1)]   // the payload's last byte
    [InlineData(6)]    // the tag
    [InlineData(37)]   // the tag's last byte
    public void AnAlteredByteIsADecodingFailureAndReadsNothing(int index)
    {
        var bytes = Convert.FromBase64String(SavedText());
        // A negative index counts from the end, so -1 is the last byte. Flipping one bit is
        // certain to change the byte, and since the bytes are encoded again afterwards, the text
        // stays valid Base64 and the failure comes from the integrity layer.
        bytes[index < 0 ? bytes.Length + index : index] ^= 0x40;
        AssertDecodingFails(Convert.ToBase64String(bytes), alsoDeserializationFailure: false);
    }

    [Fact]
    public void AWrongKeyIsADecodingFailureAndReadsNothing()
    {
        using var log = Log.Capture();
        var loaded = new SerializedString { Layers = { new CompressionFileLayer(), new SecurityFileLayer(key.Reverse().ToArray()) } };
        Assert.False(loaded.FromBase64(SavedText()));
        Assert.False(loaded.Deserialize());
        Assert.Null(loaded.Object);
        Assert.True(log.Contains("Decoding Base64 failed: ", LogLevel.Error));
    }

    [Fact]
    public void ATruncatedTextReadsNothing()
    {
        // Eight characters are two complete Base64 groups, so the rest still decodes and is
        // refused by the integrity layer. Cutting three leaves a length that is no multiple of
        // four, which the Base64 decoder itself rejects, and in that case Deserialize logs an
        // error too.
        var text = SavedText();
        AssertDecodingFails(text[..(text.Length - 8)], alsoDeserializationFailure: false);
        AssertDecodingFails(text[..(text.Length - 3)], alsoDeserializationFailure: true);
    }

    [Fact]
    public void TextThatIsNotBase64LogsBothFailures() =>
        AssertDecodingFails("this is *not* base64!", alsoDeserializationFailure: true);

    [Fact]
    public void RandomBytesAreRecognisedByNoFormatAndLogNothing()
    {
        using var log = Log.Capture();
        var loaded = Container("kept");
        // No layer and no provider recognises these bytes. That counts as nothing to read, not as
        // an error, so Deserialize returns false, logs nothing and leaves the object in place.
        Assert.True(loaded.FromBase64(Convert.ToBase64String([7, 7, 7, 7, 7, 7, 7, 7])));
        Assert.False(loaded.Deserialize());
        Assert.Equal("kept", loaded.Object);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheEmptyTextLeavesNoBytesAndLogsNothing()
    {
        using var log = Log.Capture();
        var loaded = Container(null);
        Assert.True(loaded.FromBase64(""));
        // The empty text gives an empty array and not null, and Deserialize then returns false
        // quietly.
        Assert.Empty(loaded.SerializedData!);
        Assert.False(loaded.Deserialize());
        Assert.True(loaded.FromBase64(null));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFailedSerializationStoresNothingAndIsLoggedAsAnError()
    {
        var container = Container(new Node { Name = "first" });
        // The first run must succeed so that SerializedData is filled. Only then does the null
        // below prove that a failed run clears older bytes, which might otherwise be saved as if
        // they were current.
        Assert.True(container.Serialize(new XMLSerializationProvider()));
        // Errors must reach the log even with this switch off. It is static, so the finally block
        // has to turn it on again for later tests.
        Framework.DebugHelper.enableLogging = false;
        try
        {
            using var log = Log.Capture();
            container.Object = new Node { Name = "no ]]> in XML" };
            Assert.False(container.Serialize(new XMLSerializationProvider()));
            Assert.Null(container.SerializedData);
            Assert.Equal("", container.ToBase64());

            Assert.Equal(("Serialization failed: ", LogLevel.Error), (log.Lines[0].Text, log.Lines[0].Level));
            Assert.Contains("]]>", log.Lines[1].Text);
            Assert.Equal(LogLevel.Error, log.Lines[1].Level);
            Assert.True(log.Contains("Encoding Base64 failed: ", LogLevel.Error));
        }
        finally
        {
            Framework.DebugHelper.enableLogging = true;
        }
    }

    [Fact]
    public void UnreadableXmlIsADeserializationFailureAndKeepsTheObject()
    {
        using var log = Log.Capture();
        var loaded = new SerializedString("previous");
        var header = new XMLSerializationProvider().GetHeader();
        // The genuine header makes the XML provider accept the data, so the failure arises only in
        // the body, where "x" is no integer.
        Assert.True(loaded.FromBase64(Convert.ToBase64String([.. header, .. "<object type=\"System.Int32\">x</object>"u8])));
        Assert.False(loaded.Deserialize());
        Assert.Equal("previous", loaded.Object);
        Assert.True(log.Contains("Deserialization failed: ", LogLevel.Error));
        Assert.Contains(log.Lines, l => l.Text.Contains("FormatException"));
    }

    /// <summary>
    /// Both sides of a round trip use this helper, which keeps key and layer order equal. With the
    /// order swapped, the byte offsets checked above would no longer hold.
    /// </summary>
    private static SerializedString Container(object? value) =>
        new(value) { Layers = { new CompressionFileLayer(), new SecurityFileLayer(key) } };

    private static string SavedText()
    {
        var saved = Container(new Container { Numbers = [1, 2, 3], Names = ["x"] });
        Assert.True(saved.Serialize(new XMLSerializationProvider()));
        return saved.ToBase64();
    }

    /// <summary>
    /// Capture starts before loading, so the first captured line is the decoding error. The flag is
    /// compared for equality, so an unexpected deserialization error fails the test as much as a
    /// missing one.
    /// </summary>
    private static void AssertDecodingFails(string text, bool alsoDeserializationFailure)
    {
        using var log = Log.Capture();
        var loaded = Container(null);
        Assert.False(loaded.FromBase64(text));
        Assert.False(loaded.Deserialize());
        Assert.Null(loaded.Object);
        Assert.Equal(("Decoding Base64 failed: ", LogLevel.Error), (log.Lines[0].Text, log.Lines[0].Level));
        Assert.Equal(alsoDeserializationFailure, log.Contains("Deserialization failed: ", LogLevel.Error));
    }
}

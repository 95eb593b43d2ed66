using System.Text;
using System.Xml;

namespace Framework.Data.Serialization;

/// <summary>
/// Connects the XML format to an XML writer or reader over an in-memory stream. The reader never processes a
/// DTD or resolves anything outside the document, and keeps line breaks inside strings as they were written.
/// </summary>
public class XMLDataHolder : BinaryDataHolder
{
    private static readonly byte[] byteOrderMark = [0xEF, 0xBB, 0xBF];

    // The stream of the last document written on this thread, kept for the next: a savegame-sized document
    // would otherwise grow a fresh stream through the large-object heap every time.
    [ThreadStatic]
    private static MemoryStream? spareStream;

    private readonly bool pooled;
    private byte[]? document;

    public MemoryStream ByteBuffer;

    public XmlReader? Reader;

    public bool Closed;

    private readonly bool writing;
    private XmlWriter? writer;

    /// <summary>A holder for writing.</summary>
    public XMLDataHolder()
    {
        ByteBuffer = new MemoryStream();
        writing = true;
    }

    private XMLDataHolder(MemoryStream stream)
        : base(Array.Empty<byte>())
    {
        ByteBuffer = stream;
        writing = true;
        pooled = true;
    }

    private XMLDataHolder(byte[] data, XmlReader reader)
        : base(data)
    {
        ByteBuffer = new MemoryStream(data, false);
        Reader = reader;
    }

    /// <summary>A holder reading with the format's quick reader, which refuses (throws) whatever it does not take.</summary>
    internal static XMLDataHolder ForQuickReading(byte[] data, byte[] header) => new(data, new XmlFormatReader(data, header));

    /// <summary>A holder for writing one document whose stream goes back to this thread's spare once <see cref="GetBytes"/> has copied it out.</summary>
    internal static XMLDataHolder ForOneDocument()
    {
        var stream = spareStream ?? new MemoryStream();
        spareStream = null;
        stream.SetLength(0);
        return new XMLDataHolder(stream);
    }

    /// <summary>A holder for reading <paramref name="data"/> as a document from byte 0.</summary>
    public XMLDataHolder(byte[] data)
        : base(data)
    {
        ByteBuffer = new MemoryStream(data, false);
        var text = new XmlTextReader(ByteBuffer)
        {
            // Keeps CR and CRLF inside strings; the standard reader would turn both into LF.
            Normalization = false,
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            WhitespaceHandling = WhitespaceHandling.None,
        };
        Reader = XmlReader.Create(text, new XmlReaderSettings
        {
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
        });
    }

    /// <summary>
    /// The writer, made on first use at the stream's current position, where it puts the UTF-8 byte-order mark
    /// first: with the position at the header's length minus 3, the body begins right after the header.
    /// </summary>
    public XmlWriter? Writer
    {
        get
        {
            if (!writing || Closed)
                return writer;
            if (writer is null)
            {
                ByteBuffer.Write(byteOrderMark);
                writer = new XmlFormatWriter(ByteBuffer);
            }
            return writer;
        }
    }

    /// <summary>The document's bytes. The first call closes the writer, after which nothing more can be written.</summary>
    public override byte[] GetBytes()
    {
        if (!writing)
            return Bytes;
        if (document is not null)
            return document;
        if (!Closed)
        {
            Writer!.Dispose();
            Closed = true;
        }
        var bytes = ByteBuffer.ToArray();
        if (!pooled)
            return bytes;
        // The stream is handed on (kept for the next document unless it grew unusually large): later calls get this copy.
        document = bytes;
        if (ByteBuffer.Capacity <= 4 << 20)
            spareStream = ByteBuffer;
        ByteBuffer = new MemoryStream(bytes, false);
        return bytes;
    }

    public override void SetPointer(int pointer)
    {
        Pointer = pointer;
        ByteBuffer.Position = pointer;
    }
}

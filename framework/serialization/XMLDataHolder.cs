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
                writer = XmlWriter.Create(ByteBuffer, new XmlWriterSettings
                {
                    OmitXmlDeclaration = true,
                    Indent = true,
                    NewLineChars = "\r\n",
                    NewLineHandling = NewLineHandling.None,
                    Encoding = new UTF8Encoding(false),
                    CloseOutput = false,
                });
            }
            return writer;
        }
    }

    /// <summary>The document's bytes. The first call closes the writer, after which nothing more can be written.</summary>
    public override byte[] GetBytes()
    {
        if (!writing)
            return Bytes;
        if (!Closed)
        {
            Writer!.Dispose();
            Closed = true;
        }
        return ByteBuffer.ToArray();
    }

    public override void SetPointer(int pointer)
    {
        Pointer = pointer;
        ByteBuffer.Position = pointer;
    }
}

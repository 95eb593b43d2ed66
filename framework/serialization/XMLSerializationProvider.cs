using System.Text;

namespace Framework.Data.Serialization;

/// <summary>The XML format, in which the savegame is stored: a fixed 70-byte prolog, then the root element "object".</summary>
public sealed class XMLSerializationProvider : ISerializationProvider
{
    // Three blanks stand for the byte-order mark.
    private const string HeaderText = "   <?xml version=\"1.0\" encoding=\"utf-8\" ?>\r\n<!-- file version: 1 -->\r\n";

    private static readonly byte[] header = MakeHeader();

    public byte[] GetHeader() => MakeHeader();

    private static byte[] MakeHeader()
    {
        var header = Encoding.ASCII.GetBytes(HeaderText);
        header[0] = 0xEF;
        header[1] = 0xBB;
        header[2] = 0xBF;
        return header;
    }

    public byte[] Serialize(object? obj, int off)
    {
        if (off < 3)
            throw new ArgumentOutOfRangeException(nameof(off), off, "The XML body needs at least the three bytes of its byte-order mark in front.");
        var holder = XMLDataHolder.ForOneDocument();
        holder.SetPointer(off - 3);
        var context = new XMLSerializationContext(holder);
        var writer = holder.Writer!;
        writer.WriteStartElement("object");
        context.Serialize(obj);
        writer.WriteEndElement();
        return holder.GetBytes();
    }

    /// <summary>Reads the document from byte 0, whatever <paramref name="off"/> says: the header is its prolog.</summary>
    public object? Deserialize(byte[] bytes, int off)
    {
        // The quick reader takes the documents this format writes and refuses anything else; whatever it
        // refuses, or fails on, the platform's reader reads again, and its result or error is the answer.
        try
        {
            return Read(XMLDataHolder.ForQuickReading(bytes, header));
        }
        catch (Exception)
        {
        }
        return Read(new XMLDataHolder(bytes));
    }

    private static object? Read(XMLDataHolder holder)
    {
        using var reader = holder.Reader!;
        var context = new XMLSerializationContext(holder);
        if (reader.MoveToContent() != System.Xml.XmlNodeType.Element)
            throw new InvalidDataException("The document has no root element.");
        return context.Deserialize();
    }
}

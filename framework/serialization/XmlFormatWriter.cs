/*
 * Turns XmlWriter calls into UTF-8 bytes in one reusable buffer, which Ensure empties into the
 * output stream whenever the next piece would not fit. The open stack holds one entry per unclosed
 * element. A start tag is left without its closing bracket until a child, text or CDATA arrives,
 * so attributes can still follow and an empty element can take the short form. Names and text pass
 * through Text, which slices, and Escaped, which puts in entities; CDATA goes directly to Raw,
 * which checks surrogates and encodes. The last bytes reach the stream only through Flush or
 * Dispose.
 */
using System.Text;
using System.Xml;

namespace Framework.Data.Serialization;

/// <summary>
/// The XML format's own writer, straight into UTF-8 bytes: elements with attributes, text and CDATA, laid out
/// exactly as the platform's writer lays them out with two-space indenting and CRLF line ends (a start tag on
/// its own line, text inline, an element without content closed as " /&gt;"). It is what the format needs and
/// no more; anything else is refused. Characters XML cannot hold are the caller's to refuse (the context does);
/// lone surrogates are refused here. One document, one thread.
/// </summary>
internal sealed class XmlFormatWriter : XmlWriter
{
    /// <summary>
    /// Both sets must agree with the switch in Escaped: a character handled there but missing here
    /// would let a slice take the fast copy and go out unescaped.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> textSpecials = System.Buffers.SearchValues.Create("<>&");
    private static readonly System.Buffers.SearchValues<char> attributeSpecials = System.Buffers.SearchValues.Create("<>&\"");
    /// <summary>
    /// Written to and flushed but not closed here, not even by Dispose, so the stream stays the
    /// caller's to close.
    /// </summary>
    private readonly Stream output;
    /// <summary>
    /// Entries below depth are the unclosed elements, the innermost at depth - 1.
    /// </summary>
    private Element[] open = new Element[16];
    private int depth;
    private byte[] buffer = new byte[16 * 1024];
    /// <summary>
    /// Number of bytes at the start of the buffer that have not yet gone to the output.
    /// </summary>
    private int length;
    private bool inAttribute;
    private bool anyElement;
    private WriteState state = WriteState.Start;

    private struct Element
    {
        public string Name;
        /// <summary>
        /// True while the start tag still lacks its closing bracket; attributes are accepted only
        /// then, and an element that ends in this state takes the short form.
        /// </summary>
        public bool TagOpen;
        public bool HasChildren;
        /// <summary>
        /// Set by text or CDATA, even empty; from then on child elements and the end tag get no
        /// line break, which would otherwise become part of the text.
        /// </summary>
        public bool HasText;
    }

    public XmlFormatWriter(Stream output) => this.output = output;

    public override WriteState WriteState => state;

    public override void WriteStartElement(string? prefix, string localName, string? ns)
    {
        if (!string.IsNullOrEmpty(prefix) || !string.IsNullOrEmpty(ns))
            throw new NotSupportedException("The format has no namespaces.");
        var inText = false;
        if (depth > 0)
        {
            // Taken by reference so that closing the tag and setting HasChildren change the entry
            // in the array and not a copy of the struct.
            ref var parent = ref open[depth - 1];
            CloseTag(ref parent);
            parent.HasChildren = true;
            inText = parent.HasText;
        }
        // Inside text (mixed content) the platform's writer stops indenting; so does this one.
        if (anyElement && !inText)
            NewLine(depth);
        // Set only after the check above, so the document's first element is written without a
        // line break before it.
        anyElement = true;
        Ascii("<");
        Text(localName, attribute: false);
        // The seventeenth level doubles the array from 16 to 32. Resize moves the entries to a new
        // array, so a reference taken into the old one, like parent above, must not be used after
        // it.
        if (depth == open.Length)
            Array.Resize(ref open, depth * 2);
        open[depth++] = new Element { Name = localName, TagOpen = true };
        state = WriteState.Element;
    }

    public override void WriteStartAttribute(string? prefix, string localName, string? ns)
    {
        // Once a child, text or CDATA has closed the start tag, TagOpen is false and an attribute
        // is refused.
        if (!string.IsNullOrEmpty(prefix) || !string.IsNullOrEmpty(ns) || depth == 0 || !open[depth - 1].TagOpen)
            throw new NotSupportedException("An attribute goes on the start tag just written.");
        Ascii(" ");
        Text(localName, attribute: false);
        Ascii("=\"");
        inAttribute = true;
        state = WriteState.Attribute;
    }

    public override void WriteEndAttribute()
    {
        Ascii("\"");
        inAttribute = false;
        // Back to Element and not Content, because the start tag is still open and can take
        // another attribute.
        state = WriteState.Element;
    }

    public override void WriteString(string? text)
    {
        if (inAttribute)
        {
            Text(text ?? "", attribute: true);
            return;
        }
        // Runs for null or empty text too, so such an element ends with a full end tag instead of
        // the short form.
        StartText();
        Text(text ?? "", attribute: false);
    }

    public override void WriteChars(char[] chars, int index, int count)
    {
        if (inAttribute)
        {
            Text(chars.AsSpan(index, count), attribute: true);
            return;
        }
        StartText();
        Text(chars.AsSpan(index, count), attribute: false);
    }

    public override void WriteCData(string? text)
    {
        StartText();
        Ascii("<![CDATA[");
        // CDATA takes no entities, and the text goes out in one piece, so the buffer may have to
        // grow: 10000 characters ask for 30003 bytes and turn the first 16384 into 32768.
        Raw(text ?? "");
        Ascii("]]>");
    }

    public override void WriteEndElement()
    {
        if (depth == 0)
            throw new InvalidOperationException("No element is open.");
        var element = open[--depth];
        // Clears the slot so that the array does not keep the name alive.
        open[depth] = default;
        if (element.TagOpen)
            Ascii(" />");
        else
        {
            // Depth has already been lowered, so the end tag lines up with its own start tag;
            // after text it follows directly on the same line.
            if (element.HasChildren && !element.HasText)
                NewLine(depth);
            Ascii("</");
            Text(element.Name, attribute: false);
            Ascii(">");
        }
        state = WriteState.Content;
    }

    public override void WriteFullEndElement() => throw Unsupported();

    public override void Flush()
    {
        output.Write(buffer, 0, length);
        length = 0;
        output.Flush();
    }

    protected override void Dispose(bool disposing)
    {
        // A second Dispose writes nothing. Elements still open get no end tag here, so the caller
        // must end them first.
        if (disposing && state != WriteState.Closed)
        {
            Flush();
            state = WriteState.Closed;
        }
        base.Dispose(disposing);
    }

    public override string? LookupPrefix(string ns) => null;

    public override void WriteBase64(byte[] buffer, int index, int count) => throw Unsupported();

    public override void WriteCharEntity(char ch) => throw Unsupported();

    public override void WriteComment(string? text) => throw Unsupported();

    public override void WriteDocType(string name, string? pubid, string? sysid, string? subset) => throw Unsupported();

    public override void WriteEndDocument() => throw Unsupported();

    public override void WriteEntityRef(string name) => throw Unsupported();

    public override void WriteProcessingInstruction(string name, string? text) => throw Unsupported();

    public override void WriteRaw(char[] buffer, int index, int count) => throw Unsupported();

    public override void WriteRaw(string data) => throw Unsupported();

    public override void WriteStartDocument() => throw Unsupported();

    public override void WriteStartDocument(bool standalone) => throw Unsupported();

    public override void WriteSurrogateCharEntity(char lowChar, char highChar) => throw Unsupported();

    public override void WriteWhitespace(string? ws) => throw Unsupported();

    private static NotSupportedException Unsupported() => new("The format's writer writes elements, attributes, text and CDATA only.");

    private void CloseTag(ref Element element)
    {
        if (!element.TagOpen)
            return;
        Ascii(">");
        element.TagOpen = false;
    }

    private void StartText()
    {
        // Guards the index below, which needs at least one open element.
        if (depth == 0)
            throw new NotSupportedException("Text goes inside an element.");
        ref var element = ref open[depth - 1];
        CloseTag(ref element);
        element.HasText = true;
        state = WriteState.Content;
    }

    private void NewLine(int depth)
    {
        // Reserves the whole line at once, since the writes below do not check for room: depth 3
        // needs 2 + 6 = 8 bytes.
        Ensure(2 + depth * 2);
        buffer[length++] = (byte)'\r';
        buffer[length++] = (byte)'\n';
        for (int i = 0; i < depth * 2; i++)
            buffer[length++] = (byte)' ';
    }

    /// <summary>
    /// Narrows each character to one byte and escapes nothing, so it is only for fixed markup and
    /// entities made of ASCII.
    /// </summary>
    private void Ascii(string text)
    {
        Ensure(text.Length);
        foreach (char c in text)
            buffer[length++] = (byte)c;
    }

    /// <summary>Escaped as the platform's writer escapes: &amp;, &lt; and &gt; everywhere, the quote in attributes.</summary>
    private void Text(ReadOnlySpan<char> text, bool attribute)
    {
        while (text.Length > 0)
        {
            // In slices, so that the buffer never has to hold a long text at its worst (an entity per character).
            int take = Math.Min(text.Length, 2048);
            // A surrogate pair must stay in one slice, or Raw would refuse its halves. The longest
            // slice is therefore 2049 characters, at worst 12294 bytes, which still fits the first
            // buffer.
            if (take < text.Length && char.IsHighSurrogate(text[take - 1]))
                take++;
            Escaped(text[..take], attribute);
            text = text[take..];
        }
    }

    private void Escaped(ReadOnlySpan<char> text, bool attribute)
    {
        // Six bytes is the most one character can become (the quote's entity). The default case
        // below writes without a check of its own and relies on this room.
        Ensure(text.Length * 6);
        // Most names and numbers are plain ASCII with nothing to escape: copied in one go.
        if (text.IndexOfAny(attribute ? attributeSpecials : textSpecials) < 0 && System.Text.Ascii.FromUtf16(text, buffer.AsSpan(length), out int copied) == System.Buffers.OperationStatus.Done)
        {
            // The length moves only when the whole slice was ASCII; otherwise the loop below
            // starts again at the old length and overwrites what the attempt copied.
            length += copied;
            return;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 0x80)
            {
                // Gathers the whole run of non-ASCII characters, so that a surrogate pair reaches
                // Raw undivided; afterwards i stands on the run's last character because the loop
                // adds one.
                int end = i + 1;
                while (end < text.Length && text[end] >= 0x80)
                    end++;
                Raw(text[i..end]);
                i = end - 1;
                continue;
            }
            switch (c)
            {
                case '<': Ascii("&lt;"); break;
                case '>': Ascii("&gt;"); break;
                case '&': Ascii("&amp;"); break;
                case '"' when attribute: Ascii("&quot;"); break;
                default: buffer[length++] = (byte)c; break;
            }
        }
    }

    /// <summary>Characters as UTF-8, unescaped; a surrogate without its partner is refused.</summary>
    private void Raw(ReadOnlySpan<char> text)
    {
        // The whole text is checked before any of it is encoded, because the UTF-8 encoder would
        // quietly put a replacement character in place of a lone surrogate.
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            // Three cases: a low surrogate with no high one before it, a high one followed by
            // something else, and a high one at the end of the text.
            throw new ArgumentException(!char.IsHighSurrogate(text[i])
                ? "Invalid high surrogate character (0x" + Hex(text[i]) + "). A high surrogate character must have a value from range (0xD800 - 0xDBFF)."
                : i + 1 < text.Length
                    ? "The surrogate pair (0x" + Hex(text[i]) + ", 0x" + Hex(text[i + 1]) + ") is invalid. A high surrogate character (0xD800 - 0xDBFF) must always be paired with a low surrogate character (0xDC00 - 0xDFFF)."
                    : "The surrogate pair is invalid. Missing a low surrogate character.");
        }
        Ensure(Encoding.UTF8.GetMaxByteCount(text.Length));
        length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
    }

    private static string Hex(char c) => ((int)c).ToString("X", System.Globalization.CultureInfo.InvariantCulture);

    private void Ensure(int more)
    {
        if (buffer.Length - length >= more)
            return;
        // Pending bytes go out before the buffer is replaced, so a larger array can start empty
        // with nothing to copy.
        output.Write(buffer, 0, length);
        length = 0;
        if (buffer.Length < more)
            buffer = new byte[Math.Max(more, buffer.Length * 2)];
    }
}

using System.Buffers;
using System.Text;
using System.Xml;

namespace Framework.Data.Serialization;

/// <summary>
/// A quick reader for documents as the format's writer lays them out: the fixed header, then elements with
/// double-quoted attributes, text with the five named entities, CDATA and blank runs between tags. Anything
/// else (a comment or instruction in the body, a character reference, a character XML cannot hold, a
/// mismatched tag, and so on) throws <see cref="NotSupportedException"/>, and the provider reads the document
/// again with the platform's reader, whose verdict stands: this reader only ever agrees with it, faster and
/// with fewer strings (the repeated type and field names are one string each per document). One document,
/// one thread.
/// </summary>
internal sealed class XmlFormatReader : XmlReader
{
    private static readonly UTF8Encoding strictUtf8 = new(false, throwOnInvalidBytes: true);
    // Control characters XML cannot hold (tab, line feed and carriage return it can).
    private static readonly SearchValues<byte> badControls = SearchValues.Create([.. Enumerable.Range(0, 0x20).Where(b => b is not (9 or 10 or 13)).Select(b => (byte)b)]);
    private static readonly SearchValues<byte> letters = SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ"u8);
    private static readonly SearchValues<char> special = SearchValues.Create("&<\t\r\n");
    private static readonly (byte[] Bytes, string Name)[] knownNames =
        [.. new[] { "field", "name", "type", "item", "object", "key", "value" }.Select(n => (Encoding.ASCII.GetBytes(n), n))];
    private readonly byte[] data;
    private readonly Dictionary<string, string> pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> pooled;
    private readonly List<string> open = new();
    private readonly List<(string Name, string Value)> attributes = new();
    private char[] chars = new char[256];
    private int position;
    private XmlNodeType nodeType = XmlNodeType.None;
    private ReadState state = ReadState.Initial;
    private string name = "";
    private string? value = "";
    private int textLength;
    private bool empty;
    private bool closeEmpty;

    public XmlFormatReader(byte[] data, ReadOnlySpan<byte> header)
    {
        if (!data.AsSpan().StartsWith(header))
            throw Unsupported();
        this.data = data;
        position = header.Length;
        pooled = pool.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public override XmlNodeType NodeType => nodeType;

    public override string LocalName => nodeType is XmlNodeType.Element or XmlNodeType.EndElement ? name : "";

    public override string Name => LocalName;

    public override string NamespaceURI => "";

    public override string Prefix => "";

    public override string Value
    {
        get
        {
            if (nodeType == XmlNodeType.Text && value is null)
                value = Keep(chars, textLength, pool: textLength <= 24);
            return nodeType is XmlNodeType.Text or XmlNodeType.CDATA ? value! : "";
        }
    }

    /// <summary>
    /// The text the reader is on when it is the whole rest of the element's content (its end tag follows): read
    /// from the reader's own buffer, without a string, until the next <see cref="Read"/>.
    /// </summary>
    internal bool TryWholeText(out ReadOnlySpan<char> text)
    {
        if (nodeType == XmlNodeType.Text && data.Length - position >= 2 && data[position] == '<' && data[position + 1] == '/')
        {
            text = value is null ? chars.AsSpan(0, textLength) : value;
            return true;
        }
        text = default;
        return false;
    }

    // An element (empty ones too) is in the open list while the reader is on it; its end tag is not.
    public override int Depth => nodeType == XmlNodeType.Element ? open.Count - 1 : open.Count;

    public override bool IsEmptyElement => nodeType == XmlNodeType.Element && empty;

    public override int AttributeCount => nodeType == XmlNodeType.Element ? attributes.Count : 0;

    public override string BaseURI => "";

    public override bool EOF => state == ReadState.EndOfFile;

    public override ReadState ReadState => state;

    public override XmlNameTable NameTable => nameTable ??= new NameTable();

    private XmlNameTable? nameTable;

    public override string? GetAttribute(string attributeName)
    {
        if (nodeType != XmlNodeType.Element)
            return null;
        foreach (var (n, v) in attributes)
            if (n == attributeName)
                return v;
        return null;
    }

    public override string? GetAttribute(string localName, string? namespaceURI) =>
        string.IsNullOrEmpty(namespaceURI) ? GetAttribute(localName) : null;

    public override string GetAttribute(int i) => attributes[i].Value;

    public override bool Read()
    {
        if (state is ReadState.EndOfFile or ReadState.Closed)
            return false;
        state = ReadState.Interactive;
        if (closeEmpty)
        {
            closeEmpty = false;
            open.RemoveAt(open.Count - 1);
        }
        attributes.Clear();
        while (true)
        {
            if (open.Count == 0 && nodeType != XmlNodeType.None)
            {
                // After the root only blanks may follow.
                SkipBlanks();
                if (position != data.Length)
                    throw Unsupported();
                nodeType = XmlNodeType.None;
                state = ReadState.EndOfFile;
                return false;
            }
            if (position >= data.Length)
                throw Unsupported();
            if (data[position] != '<')
            {
                if (ReadTextRun())
                    return true;
                continue;
            }
            if (Next("<![CDATA["))
            {
                ReadCData();
                return true;
            }
            if (Next("</"))
            {
                var closing = ReadName();
                SkipBlanks();
                Expect('>');
                if (open.Count == 0 || open[^1] != closing)
                    throw Unsupported();
                open.RemoveAt(open.Count - 1);
                name = closing;
                nodeType = XmlNodeType.EndElement;
                return true;
            }
            position++;
            ReadStartTag();
            return true;
        }
    }

    private void ReadStartTag()
    {
        name = ReadName();
        while (true)
        {
            int before = position;
            SkipBlanks();
            if (position >= data.Length)
                throw Unsupported();
            if (data[position] == '/')
            {
                position++;
                Expect('>');
                empty = true;
                break;
            }
            if (data[position] == '>')
            {
                position++;
                empty = false;
                break;
            }
            if (position == before)
                throw Unsupported();
            var attribute = ReadName();
            Expect('=');
            Expect('"');
            int start = position;
            int end = Array.IndexOf(data, (byte)'"', start);
            if (end < 0)
                throw Unsupported();
            position = end + 1;
            var text = DecodeAttribute(start, end);
            foreach (var (n, _) in attributes)
                if (n == attribute)
                    throw Unsupported();
            attributes.Add((attribute, text));
        }
        nodeType = XmlNodeType.Element;
        open.Add(name);
        // The element is left at once when it was written empty; the next read steps past it.
        closeEmpty = empty;
    }

    /// <summary>Text up to the next tag; false when it was blank (blanks between tags are not reported).</summary>
    private bool ReadTextRun()
    {
        if (open.Count == 0)
            throw Unsupported();
        int start = position;
        int end = Array.IndexOf(data, (byte)'<', start);
        if (end < 0)
            throw Unsupported();
        position = end;
        bool blank = true;
        for (int i = start; i < end && blank; i++)
            blank = data[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';
        if (blank)
            return false;
        if (data.AsSpan(start, end - start).IndexOf("]]>"u8) >= 0)
            throw Unsupported();
        textLength = Decode(start, end, attribute: false);
        value = null;
        nodeType = XmlNodeType.Text;
        return true;
    }

    private void ReadCData()
    {
        if (open.Count == 0)
            throw Unsupported();
        int start = position;
        int end = data.AsSpan(start).IndexOf("]]>"u8);
        if (end < 0)
            throw Unsupported();
        position = start + end + 3;
        var text = Chars(start, start + end, out int length);
        value = new string(text, 0, length);
        nodeType = XmlNodeType.CDATA;
    }

    /// <summary>The characters of text or an attribute value, the five named entities replaced.</summary>
    private string DecodeAttribute(int start, int end) => Keep(chars, Decode(start, end, attribute: true), pool: true);

    /// <summary>Decodes into <see cref="chars"/>; the length decoded.</summary>
    private int Decode(int start, int end, bool attribute)
    {
        var text = Chars(start, end, out int length);
        var span = text.AsSpan(0, length);
        // Mostly there is nothing to replace (and in text blanks and line ends are fine).
        int first = attribute ? span.IndexOfAny(special) : span.IndexOfAny('&', '<');
        if (first < 0)
            return length;
        int written = 0;
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            if (c == '<' || (attribute && c is '\t' or '\r' or '\n'))
                throw Unsupported();
            if (c == '&')
            {
                int semicolon = Array.IndexOf(text, ';', i, Math.Min(8, length - i));
                if (semicolon < 0)
                    throw Unsupported();
                c = text.AsSpan(i + 1, semicolon - i - 1) switch
                {
                    "lt" => '<',
                    "gt" => '>',
                    "amp" => '&',
                    "quot" => '"',
                    "apos" => '\'',
                    _ => throw Unsupported(),
                };
                i = semicolon;
            }
            text[written++] = c;
        }
        return written;
    }

    /// <summary>Decodes UTF-8 into the reused buffer, refusing what XML cannot hold.</summary>
    private char[] Chars(int start, int end, out int length)
    {
        var bytes = data.AsSpan(start, end - start);
        if (chars.Length < bytes.Length)
            chars = new char[Math.Max(bytes.Length, chars.Length * 2)];
        if (Ascii.IsValid(bytes))
        {
            if (bytes.IndexOfAny(badControls) >= 0)
                throw Unsupported();
            Ascii.ToUtf16(bytes, chars, out length);
            return chars;
        }
        length = strictUtf8.GetChars(bytes, chars);
        for (int i = 0; i < length; i++)
        {
            char c = chars[i];
            if (c < 0x20 ? c is not ('\t' or '\r' or '\n') : c is '\uFFFE' or '\uFFFF')
                throw Unsupported();
        }
        return chars;
    }

    private string Keep(char[] text, int length, bool pool)
    {
        var span = text.AsSpan(0, length);
        if (!pool)
            return new string(span);
        if (pooled.TryGetValue(span, out var known))
            return known;
        var made = new string(span);
        this.pool[made] = made;
        return made;
    }

    private string ReadName()
    {
        var rest = data.AsSpan(position);
        int length = rest.IndexOfAnyExcept(letters);
        if (length <= 0)
            throw Unsupported();
        var span = rest[..length];
        position += length;
        foreach (var (bytes, knownName) in knownNames)
            if (bytes.Length == length && span.SequenceEqual(bytes))
                return knownName;
        Span<char> text = stackalloc char[Math.Min(length, 256)];
        if (length > 256)
            throw Unsupported();
        Ascii.ToUtf16(span, text, out _);
        if (pooled.TryGetValue(text, out var known))
            return known;
        var made = new string(text);
        pool[made] = made;
        return made;
    }

    private void SkipBlanks()
    {
        while (position < data.Length && data[position] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            position++;
    }

    private bool Next(string ascii)
    {
        if (data.Length - position < ascii.Length)
            return false;
        for (int i = 0; i < ascii.Length; i++)
            if (data[position + i] != ascii[i])
                return false;
        position += ascii.Length;
        return true;
    }

    private void Expect(char c)
    {
        if (position >= data.Length || data[position] != c)
            throw Unsupported();
        position++;
    }

    private static NotSupportedException Unsupported() => new("Not a document as the format's writer lays it out.");

    public override string? LookupNamespace(string prefix) => null;

    public override bool MoveToAttribute(string name) => throw Unsupported();

    public override bool MoveToAttribute(string name, string? ns) => throw Unsupported();

    public override bool MoveToElement() => false;

    public override bool MoveToFirstAttribute() => throw Unsupported();

    public override bool MoveToNextAttribute() => throw Unsupported();

    public override bool ReadAttributeValue() => throw Unsupported();

    public override void ResolveEntity() => throw Unsupported();
}

/*
 * Reads one authored locale file into an ordered list of checked entries. Load is the way in: it
 * takes the name from the file name, decodes the bytes strictly and hands the text to Parse, which
 * walks the lines, using Unescape for each form and RequireForms to refuse a key without text. A
 * broken rule ends the load with a LocaleSourceException naming file and line, so a LocaleSource
 * exists only once its checks have passed.
 */
using System.Text;

namespace LocalePacker;

/// <summary>
/// One language's texts as authored: content/Locales/NAME.src.txt, UTF-8.
/// </summary>
/// <remarks>
/// Format, line by line (each line trimmed):
/// <code>
/// # a comment; blank lines are skipped too
/// [store.price]
/// {n} coin
/// {n} coins
/// </code>
/// "[key]" starts an entry; each following line is one form: the singular first, then the further plural
/// forms in the order of the language's plural rule. Escapes inside a form: "\n" a line break, "\\" a
/// backslash, "\#" and "\[" a form that starts with those characters.
/// </remarks>
public sealed class LocaleSource
{
    public const string Extension = ".src.txt";

    private LocaleSource(string name, List<LocaleEntry> entries)
    {
        Name = name;
        Entries = entries;
    }

    /// <summary>The locale name ("en-US"), taken from the file name.</summary>
    public string Name { get; }

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<LocaleEntry> Entries { get; }

    public static LocaleSource Load(string file)
    {
        var fileName = Path.GetFileName(file);
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal))
            throw new LocaleSourceException(file, 0, $"a locale source is named NAME{Extension}");
        var name = fileName[..^Extension.Length];
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new LocaleSourceException(file, 0, $"'{name}' is not a locale name (letters, digits, '-' and '_')");
        var bytes = System.IO.File.ReadAllBytes(file);
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new LocaleSourceException(file, 1 + CountLines(bytes, e.Index), "the file is not valid UTF-8");
        }
        // Decoding keeps a byte order mark, and Trim does not count it as white space, so a first
        // line "[key]" would be taken for a text.
        return new LocaleSource(name, Parse(file, text.TrimStart('\uFEFF')));
    }

    private static List<LocaleEntry> Parse(string file, string text)
    {
        var entries = new List<LocaleEntry>();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        List<string>? forms = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (line[0] == '[')
            {
                if (line[^1] != ']')
                    throw new LocaleSourceException(file, number, "a key line is written [key]");
                var key = line[1..^1].Trim();
                if (key.Length == 0)
                    throw new LocaleSourceException(file, number, "the key is empty");
                if (key.Any(c => char.IsWhiteSpace(c) || c is '[' or ']'))
                    throw new LocaleSourceException(file, number, $"the key '{key}' holds a space or a bracket");
                if (firstLine.TryGetValue(key, out var first))
                    throw new LocaleSourceException(file, number, $"the key '{key}' was already given on line {first}");
                // Runs before the new entry is added, because it looks at the last entry in the
                // list.
                RequireForms(file, entries, firstLine);
                firstLine[key] = number;
                forms = new List<string>();
                // The entry shares this list, so forms added by later lines show up in it.
                entries.Add(new LocaleEntry(key, forms));
                continue;
            }
            if (forms is null)
                throw new LocaleSourceException(file, number, "a text comes before the first [key]");
            // A form is never empty: blank lines are skipped and each escape yields one character.
            // Pack relies on this, since a count of 0 ends an entry.
            forms.Add(Unescape(file, number, line));
        }
        // The last key has no key line after it to trigger the check.
        RequireForms(file, entries, firstLine);
        return entries;
    }

    private static void RequireForms(string file, List<LocaleEntry> entries, Dictionary<string, int> firstLine)
    {
        if (entries.Count > 0 && entries[^1].Forms.Count == 0)
            throw new LocaleSourceException(file, firstLine[entries[^1].Key], $"the key '{entries[^1].Key}' has no text");
    }

    private static string Unescape(string file, int line, string text)
    {
        if (!text.Contains('\\'))
            return text;
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\')
            {
                result.Append(text[i]);
                continue;
            }
            if (i + 1 == text.Length)
                throw new LocaleSourceException(file, line, "a line ends with a lone '\\' (write \\\\ for a backslash)");
            // Stepping past the escaped character keeps it from being read twice: two backslashes
            // and an n give a backslash and an n, not a line break.
            result.Append(text[++i] switch
            {
                'n' => '\n',
                '\\' => '\\',
                '#' => '#',
                '[' => '[',
                var c => throw new LocaleSourceException(file, line, $"unknown escape '\\{c}' (known: \\n \\\\ \\# \\[)"),
            });
        }
        return result.ToString();
    }

    /// <summary>
    /// Counting raw bytes works because in UTF-8 the line feed byte is never part of a longer
    /// character.
    /// </summary>
    private static int CountLines(byte[] bytes, int end)
    {
        var count = 0;
        for (var i = 0; i < end && i < bytes.Length; i++)
            if (bytes[i] == '\n')
                count++;
        return count;
    }
}

using System.Buffers.Binary;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LocalePacker;

/// <summary>
/// Turns a <see cref="LocaleSource"/> into the two shipped files: the packed texts (NAME.pack) and the
/// locale pack asset that names them (NAME.json), both under content/Locales.
/// </summary>
public static class LocalePackWriter
{
    /// <summary>The folder under content/ that holds sources, packs and the Flags/ pictures.</summary>
    public const string Folder = "Locales";

    /// <summary>
    /// Per entry: the key, then each form, each as an int32 little-endian byte count and UTF-8 bytes, then a
    /// count of 0. Entries follow one another to the end of the data.
    /// </summary>
    public static byte[] Pack(LocaleSource source)
    {
        using var stream = new MemoryStream();
        foreach (var entry in source.Entries)
        {
            WriteString(stream, entry.Key);
            foreach (var form in entry.Forms)
                WriteString(stream, form);
            WriteInt(stream, 0);
        }
        return stream.ToArray();
    }

    /// <summary>The asset file's text: the locale name, its flag, its packed data file and the text statistics.</summary>
    public static string AssetJson(LocaleSource source)
    {
        var stats = TextStatistics.Of(source);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("Name", source.Name);
            json.WriteBoolean("Enabled", true);
            json.WriteStartObject("Texture");
            json.WriteString("asset", FlagPath(source.Name));
            json.WriteEndObject();
            json.WriteString("DataFile", DataPath(source.Name));
            json.WriteNumber("CharacterCount", stats.Characters);
            json.WriteNumber("CharacterCountWithoutWhiteSpace", stats.CharactersWithoutWhiteSpace);
            json.WriteNumber("WordCount", stats.Words);
            json.WriteNumber("LineCount", stats.Lines);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Content path of the flag picture (content/Locales/Flags/NAME.png).</summary>
    public static string FlagPath(string name) => $"{Folder}/Flags/{name}";

    public static string DataPath(string name) => $"{Folder}/{name}.pack";

    /// <summary>Packs every source in content/Locales; returns the written files.</summary>
    public static IReadOnlyList<string> PackFolder(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        var written = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*" + LocaleSource.Extension).Order(StringComparer.Ordinal))
        {
            var source = LocaleSource.Load(file);
            var flag = Path.Combine(contentRoot, FlagPath(source.Name) + ".png");
            if (!File.Exists(flag))
                throw new LocaleSourceException(file, 0, $"no flag picture {flag}");
            var pack = Path.Combine(contentRoot, DataPath(source.Name));
            var asset = Path.Combine(folder, source.Name + ".json");
            File.WriteAllBytes(pack, Pack(source));
            File.WriteAllText(asset, AssetJson(source), new UTF8Encoding(false));
            written.Add(pack);
            written.Add(asset);
        }
        return written;
    }

    private static void WriteString(Stream stream, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteInt(stream, bytes.Length);
        stream.Write(bytes);
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}

using Engine;
using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>
/// One language as shipped: content/Locales/NAME.json names the locale, its flag and the file of packed texts
/// (NAME.pack, built by tools/LocalePacker from NAME.src.txt).
/// </summary>
public sealed class LocalePack : DataAsset
{
    /// <summary>Only enabled packs are registered at start-up.</summary>
    public bool Enabled = true;

    /// <summary>The language's flag, shown by the settings screen.</summary>
    public Texture? Texture;

    /// <summary>The locale name the language is registered under ("en-US").</summary>
    public string Name = "";

    /// <summary>Content path of the packed texts, read on first use of <see cref="ByteData"/>.</summary>
    public string DataFile = "";

    // Statistics of the texts, written by the packer; nothing in the game reads them.
    public int CharacterCount;
    public int CharacterCountWithoutWhiteSpace;
    public int WordCount;
    public int LineCount;

    private byte[]? byteData;

    /// <summary>
    /// The packed texts. Read lazily so that a missing or broken file fails this language on its loader
    /// thread rather than the whole start-up scene.
    /// </summary>
    public byte[] ByteData
    {
        get => byteData ??= ReadDataFile();
        set => byteData = value;
    }

    /// <summary>
    /// The texts by key: entries of a key and its forms, each a length-prefixed string, a length of 0 ending
    /// the forms. Throws <see cref="InvalidDataException"/> for a repeated key, an empty key or data that ends
    /// inside an entry.
    /// </summary>
    public Dictionary<string, List<string>> Unpack()
    {
        var data = ByteData;
        var holder = new BinaryDataHolder(data);
        var texts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        while (holder.HasData)
        {
            var start = holder.Pointer;
            string key;
            var forms = new List<string>();
            try
            {
                key = holder.ReadString()
                      ?? throw new InvalidDataException($"{Describe()}: an empty key at byte {start}");
                while (holder.ReadString() is { } form)
                    forms.Add(form);
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new InvalidDataException($"{Describe()}: the data ends inside the entry at byte {start} of {data.Length}", e);
            }
            if (!texts.TryAdd(key, forms))
                throw new InvalidDataException($"{Describe()}: the key '{key}' occurs twice (again at byte {start})");
        }
        return texts;
    }

    private string Describe() => $"locale pack '{Name}' ({(DataFile.Length > 0 ? DataFile : AssetPath)})";

    private byte[] ReadDataFile()
    {
        if (DataFile.Length == 0)
            throw new InvalidDataException($"locale pack '{Name}' ({AssetPath}) names no DataFile");
        return Resources.LoadBytes(DataFile)
               ?? throw new FileNotFoundException($"locale pack '{Name}' ({AssetPath}): '{DataFile}' not found under {AppPaths.ContentRoot}");
    }
}

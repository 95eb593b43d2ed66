using System.Buffers.Binary;
using System.Globalization;
using Engine;
using Framework.Data;
using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>
/// The savegame store: the one <see cref="NewSavegame"/> record of the process, read from the preference
/// "savegame" once at start-up, applied to the model once, and rebuilt from the model on every save. The
/// stored text is Base64 of the integrity layer around the record's XML. Main thread, except
/// <see cref="PreloadSavegame"/>, which the start-up loader runs on its savegame thread.
/// </summary>
public static class DataPersistence
{
    public const string SavegamePreference = "savegame";

    /// <summary>Where a stored text that could not be read is kept, so that the next save does not destroy the only copy.</summary>
    public const string UnreadablePreference = "savegame.unreadable";

    /// <summary>The content file that holds the integrity key.</summary>
    public const string KeySetting = "Settings/SavegameKey.txt";

    public const int KeyLength = 56;

    private static volatile bool savegameDataPreloaded;
    private static volatile bool savegamePreloaded;
    private static bool savegameInitialized;
    private static byte[]? savegameKey;
    private static SerializedString? container;
    private static Action? saveForTests;

    /// <summary>The record; null until decoding has run.</summary>
    public static NewSavegame? NewSavegame { get; private set; }

    /// <summary>The stored text read at start-up.</summary>
    public static string? PreloadedSavegameData { get; private set; }

    public static bool SavegameDataPreloaded => savegameDataPreloaded;

    public static bool SavegamePreloaded => savegamePreloaded;

    public static bool SavegameInitialized => savegameInitialized;

    /// <summary>The application key of the integrity layer, read from <see cref="KeySetting"/> on first use.</summary>
    /// <exception cref="InvalidDataException">The setting is missing or not 56 bytes of hexadecimal digits.</exception>
    public static byte[] SavegameKey => savegameKey ??= ReadKey();

    /// <summary>
    /// Reads the layers in both orders a stored savegame can have: [compression, integrity] until the first
    /// decoding, then the integrity layer only, which is what saves write.
    /// </summary>
    public static SerializedString NewSavegameContainer => container ??= CreateContainer();

    /// <summary>Reads the stored text (empty when there is none), once.</summary>
    public static void PreloadSavegameData()
    {
        if (savegameDataPreloaded)
            return;
        PreloadedSavegameData = Prefs.GetString(SavegamePreference);
        if (PreloadedSavegameData.Length == 0 && Prefs.GetAnyAsText(SavegamePreference) is { Length: > 0 } other)
        {
            // A number where the text belongs (a hand-edited file): nothing to decode, but not to be saved over either.
            KeepUnreadable(other, "is stored as a number, not as text");
        }
        savegameDataPreloaded = true;
    }

    /// <summary>
    /// Decodes the stored text into <see cref="NewSavegame"/>, once, after the text was read. Never throws: a
    /// text that cannot be read gives a fresh record and is kept under <see cref="UnreadablePreference"/>.
    /// </summary>
    public static void PreloadSavegame()
    {
        if (savegamePreloaded || !savegameDataPreloaded)
            return;
        var text = PreloadedSavegameData ?? "";
        NewSavegame? read = null;
        try
        {
            var serialized = NewSavegameContainer;
            serialized.FromBase64(text);
            serialized.Deserialize();
            serialized.Layers.RemoveAt(0);
            read = serialized.Object switch
            {
                null => null,
                NewSavegame savegame => savegame,
                var other => throw new InvalidDataException($"the stored savegame holds a {other.GetType().FullName}, not a NewSavegame"),
            };
        }
        catch (Exception e)
        {
            Log.Failure(LogLevel.Warning, e);
        }
        if (read is null && text.Length > 0)
            KeepUnreadable(text, FailsIntegrityCheck(text) ? "failed its integrity check (it was changed, or written with another key)" : "could not be read");
        NewSavegame = read ?? new NewSavegame();
        savegamePreloaded = true;
    }

    /// <summary>Applies the record to the model, once per process; reads and decodes it first if the loader has not.</summary>
    public static void Load()
    {
        if (!savegamePreloaded)
        {
            PreloadSavegameData();
            // Decoding before the type registry is complete would find no format and give a fresh record.
            SerializationUtils.Initialize();
            PreloadSavegame();
        }
        if (savegameInitialized)
            return;
        try
        {
            NewSavegame!.AfterLoad();
            savegameInitialized = true;
        }
        catch (Exception e)
        {
            // Saves stay refused: the model does not hold the stored progress, so saving it would erase it.
            Log.Exception(e, "The savegame could not be applied; progress will not be saved");
        }
    }

    /// <summary>Rebuilds the record from the model and stores it. A failure is logged and stores nothing.</summary>
    public static void Save()
    {
        if (saveForTests is { } counted)
        {
            counted();
            return;
        }
        try
        {
            if (!savegameInitialized || NewSavegame is null)
            {
                Log.Error("Savegame not saved: it has not been applied to the game yet, so the stored one is kept.");
                return;
            }
            NewSavegame.BeforeSave();
            var serialized = NewSavegameContainer;
            serialized.Object = NewSavegame;
            if (!serialized.Serialize(new XMLSerializationProvider()))
            {
                Log.Error("Savegame not saved: it could not be serialized; the stored one is kept.");
                return;
            }
            var text = serialized.ToBase64();
            if (text.Length == 0)
            {
                Log.Error("Savegame not saved: it could not be encoded; the stored one is kept.");
                return;
            }
            Prefs.SetString(SavegamePreference, text);
            Prefs.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Savegame not saved");
        }
    }

    /// <summary>Deletes every stored preference of the app: the savegame, the chosen language and all others.</summary>
    public static void DeleteSavegame()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }

    /// <summary>Sets the record's pending episode unlock, which the episode choice shows next; nothing before the record exists.</summary>
    public static void SetOpenedEpisode(int episode)
    {
        if (NewSavegame is not null)
            NewSavegame.OpenedEpisode = episode;
    }

    /// <summary>
    /// Makes <paramref name="record"/> the applied record without reading storage, and has <see cref="Save"/>
    /// call <paramref name="save"/> in place of storing; tests of the model only.
    /// </summary>
    internal static void UseForTests(NewSavegame record, Action save)
    {
        ResetForTests();
        NewSavegame = record;
        savegameDataPreloaded = savegamePreloaded = savegameInitialized = true;
        saveForTests = save;
    }

    /// <summary>Forgets the record, the text and the flags, as a new process would; tests only.</summary>
    internal static void ResetForTests()
    {
        savegameDataPreloaded = false;
        savegamePreloaded = false;
        savegameInitialized = false;
        savegameKey = null;
        container = null;
        NewSavegame = null;
        PreloadedSavegameData = null;
        saveForTests = null;
    }

    private static SerializedString CreateContainer() => new()
    {
        Layers =
        [
            new CompressionFileLayer(Compressor.CompressionType.GZip),
            new SecurityFileLayer(SavegameKey, Security.Algorithm.SHA256, Security.OperationMode.CBC),
        ],
    };

    /// <param name="problem">What is wrong with it, completing "The stored savegame …".</param>
    private static void KeepUnreadable(string text, string problem)
    {
        var key = KeptAsideKey(text);
        Prefs.SetString(key, text);
        Prefs.Save();
        Log.Warning($"The stored savegame {problem}; starting fresh. Its text is kept under the preference \"{key}\".");
    }

    /// <summary>
    /// <see cref="UnreadablePreference"/>, or where that already keeps another text from an earlier start, the
    /// first of "savegame.unreadable.2", ".3", … that is free or keeps this one: a kept copy is never replaced.
    /// </summary>
    internal static string KeptAsideKey(string text)
    {
        for (var n = 1; ; n++)
        {
            var key = n == 1 ? UnreadablePreference : UnreadablePreference + "." + n;
            if (!Prefs.HasKey(key) || Prefs.GetString(key) == text)
                return key;
        }
    }

    /// <summary>Whether the text is a whole integrity layer whose tag does not match its payload under our key.</summary>
    private static bool FailsIntegrityCheck(string text)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            if (bytes.Length < 6 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != SecurityFileLayer.UID)
                return false;
            var tagLength = (Security.Algorithm)bytes[4] switch
            {
                Security.Algorithm.SHA256 => 32,
                Security.Algorithm.SHA512 => 64,
                _ => -1,
            };
            // An empty result from a non-empty payload is the layer's way of saying the tag did not match.
            return tagLength > 0 && bytes.Length > 6 + tagLength && new SecurityFileLayer(SavegameKey).Load(bytes).Length == 0;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or NotSupportedException or InvalidDataException)
        {
            return false;
        }
    }

    private static byte[] ReadKey()
    {
        var file = Resources.FullPath(KeySetting) ?? throw new InvalidDataException($"the savegame key setting {KeySetting} is missing under {AppPaths.ContentRoot}");
        var lines = System.IO.File.ReadAllLines(file);
        byte[]? key = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (key is not null)
                throw new InvalidDataException($"{file}({i + 1}): only one key line is expected");
            if (line.Length != KeyLength * 2 || !line.All(char.IsAsciiHexDigit))
                throw new InvalidDataException($"{file}({i + 1}): expected {KeyLength * 2} hexadecimal digits ({KeyLength} bytes)");
            key = Convert.FromHexString(line);
        }
        return key ?? throw new InvalidDataException($"{file}: no key line");
    }
}

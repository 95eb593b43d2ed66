using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The stored preferences: string, int and float values by key, kept in memory and written to
/// <see cref="AppPaths.PrefsFile"/> only by <see cref="Save"/> (the host also saves on quit).
/// A value keeps its kind: reading a key of another kind gives the default. Safe to call from any thread.
/// </summary>
/// <remarks>
/// File format: one JSON object, each key mapping to an object with a single member named by its kind,
/// e.g. <c>{ "Locale": { "string": "de-DE" }, "level": { "int": 3 } }</c>. Non-finite floats are written as the
/// strings "NaN", "Infinity" and "-Infinity", which JSON numbers cannot hold.
/// </remarks>
public static class Prefs
{
    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string Text, int Int, float Float);

    private static readonly object gate = new();
    private static Dictionary<string, Entry>? entries;
    private static string file = "";
    // Set when the file on disk could be neither read nor kept aside: saving would overwrite it.
    private static bool saveBlocked;
    // Set once a failed save has been logged: a folder that can't be written is said once, not at every save.
    private static bool saveFaultReported;

    private static readonly byte[] utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Runs after the temp file is flushed and before it replaces the prefs file; tests throw here to act as a crash.</summary>
    internal static Action<string>? AfterTempWrittenForTests { get; set; }

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Entry e) ? e.Text : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Entry e) ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Entry e) ? e.Float : defaultValue;

    /// <exception cref="ArgumentException">The value holds a lone surrogate, which the file could never store.</exception>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireStorable(value, nameof(value));
        Set(key, new Entry(Kind.String, value, 0, 0f));
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0f));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    /// <summary>
    /// The value under <paramref name="key"/> in text form whatever its kind (numbers in the invariant culture),
    /// or null when there is none: for keeping aside a value stored with a kind its reader does not expect.
    /// </summary>
    public static string? GetAnyAsText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!Loaded().TryGetValue(key, out Entry e))
                return null;
            return e.Kind switch
            {
                Kind.String => e.Text,
                Kind.Int => e.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => e.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            };
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Loaded().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            Loaded().Remove(key);
    }

    public static void DeleteAll()
    {
        lock (gate)
            Loaded().Clear();
    }

    /// <summary>Reads the prefs file if that has not happened yet; later calls do nothing, so unsaved values stay.</summary>
    public static void Load()
    {
        lock (gate)
            Loaded();
    }

    /// <summary>
    /// Writes every value to the prefs file atomically: a crash part-way leaves the previous file whole.
    /// Returns false, after logging why, when the file could not be written; the values stay in memory.
    /// </summary>
    public static bool Save()
    {
        lock (gate)
        {
            Dictionary<string, Entry> values = Loaded();
            if (saveBlocked)
            {
                // Said once, when it was found at start.
                return false;
            }

            byte[] json = Serialize(values);
            string temp = file + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(json);
                    stream.Flush(flushToDisk: true);
                }
                AfterTempWrittenForTests?.Invoke(temp);
                File.Move(temp, file, overwrite: true);
                saveFaultReported = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                ReportSaveFault($"Preferences not saved to '{file}' ({e.Message}): settings and progress can't be saved " +
                                "until the data folder can be written; nothing stored is lost.");
                return false;
            }
        }
    }

    /// <summary>
    /// Tries writing where a save writes, once at start-up, so that a data folder that can't be written is said
    /// before the player has made progress rather than at the first save. False after logging why.
    /// </summary>
    public static bool CheckWritable()
    {
        lock (gate)
        {
            Loaded();
            if (saveBlocked)
                return false;
            string probe = file + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                }
                File.Delete(probe);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportSaveFault($"The data folder '{Path.GetDirectoryName(file)}' can't be written ({e.Message}): settings and " +
                                "progress can't be saved this run; nothing stored is lost.");
                return false;
            }
        }
    }

    // Caller holds the gate. The message is the one word the player gets that saving is off.
    private static void BlockSaves(string message)
    {
        saveBlocked = true;
        ReportSaveFault(message);
    }

    // Caller holds the gate.
    private static void ReportSaveFault(string message)
    {
        if (saveFaultReported)
            return;
        saveFaultReported = true;
        Log.Error(message);
    }

    /// <summary>Points the store at a fresh data folder and forgets everything in memory.</summary>
    internal static void ResetForTests(string dataDir)
    {
        AppPaths.Override(dataDir);
        lock (gate)
        {
            entries = null;
            file = "";
            saveBlocked = false;
            saveFaultReported = false;
            AfterTempWrittenForTests = null;
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Loaded().TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireStorable(key, nameof(key));
        lock (gate)
            Loaded()[key] = entry;
    }

    // Caller holds the gate.
    private static Dictionary<string, Entry> Loaded()
    {
        if (entries is not null)
            return entries;

        string path = AppPaths.PrefsFile;
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        file = path;
        saveBlocked = false;
        saveFaultReported = false;
        entries = values;

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSaves($"Preferences file '{path}' could not be read ({e.Message}); starting empty, and settings and progress " +
                       "can't be saved this run, so that the file is not saved over.");
            return values;
        }

        var faults = new List<string>();
        if (Parse(bytes, values, faults) is { } fault)
        {
            values.Clear();
            KeepAside(path, fault);
        }
        else if (faults.Count > 0)
        {
            KeepReadableEntries(path, values, faults);
        }
        return values;
    }

    /// <summary>
    /// Some entries did not read: the whole text is copied aside first, then the file is rewritten with the
    /// entries that did, so that at every moment one file on disk holds everything that was there.
    /// </summary>
    private static void KeepReadableEntries(string path, Dictionary<string, Entry> values, List<string> faults)
    {
        string problems = string.Join("; ", faults);
        string aside = AsidePath(path);
        try
        {
            File.Copy(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSaves($"Preferences file '{path}' has entries that could not be read ({problems}) and could not be copied aside " +
                       $"({e.Message}); the {values.Count} readable entries are used, and settings and progress can't be saved " +
                       "this run, so that the file is not saved over.");
            return;
        }
        Log.Error($"Preferences file '{path}' has entries that could not be read ({problems}); they are left out, the other " +
                  $"{values.Count} are kept, and the whole text is kept as '{aside}'.");
        Save();
    }

    private static void KeepAside(string path, string fault)
    {
        string aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            Log.Error($"Preferences file '{path}' is corrupt ({fault}); kept as '{aside}', starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSaves($"Preferences file '{path}' is corrupt ({fault}) and could not be moved aside ({e.Message}); " +
                       "starting empty, and settings and progress can't be saved this run, so that the file is not saved over.");
        }
    }

    private static string AsidePath(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>
    /// Fills <paramref name="values"/> with every entry that reads and adds what is wrong with the others to
    /// <paramref name="faults"/>; returns what is wrong with the file as a whole (nothing in it can be trusted), or null.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> values, List<string> faults)
    {
        // Editors on Windows like to start UTF-8 files with a byte-order mark; the JSON reader refuses it.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(utf8Bom) ? bytes.AsMemory(utf8Bom.Length) : bytes;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            var repeated = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(property.Name))
                {
                    // Which copy is right can't be told; the first that reads stays.
                    if (repeated.Add(property.Name))
                        faults.Add($"the key \"{property.Name}\" occurs more than once, the first is kept");
                    continue;
                }
                if (ParseEntry(property.Value) is not { } entry)
                {
                    faults.Add($"the key \"{property.Name}\" has no value of the form {{\"string\"|\"int\"|\"float\": value}}");
                    continue;
                }
                values[property.Name] = entry;
            }
        }
        return null;
    }

    private static Entry? ParseEntry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return null;
        using JsonElement.ObjectEnumerator members = element.EnumerateObject();
        if (!members.MoveNext())
            return null;
        JsonProperty member = members.Current;
        if (members.MoveNext())
            return null;

        JsonElement v = member.Value;
        switch (member.Name)
        {
            case "string" when v.ValueKind == JsonValueKind.String:
                return new Entry(Kind.String, v.GetString()!, 0, 0f);
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return new Entry(Kind.Int, "", i, 0f);
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                return new Entry(Kind.Float, "", 0, f);
            case "float" when v.ValueKind == JsonValueKind.String:
                return v.GetString() switch
                {
                    "NaN" => new Entry(Kind.Float, "", 0, float.NaN),
                    "Infinity" => new Entry(Kind.Float, "", 0, float.PositiveInfinity),
                    "-Infinity" => new Entry(Kind.Float, "", 0, float.NegativeInfinity),
                    _ => null,
                };
            default:
                return null;
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> values)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping keeps Base64 '+' and non-English text readable; the file is never embedded in HTML.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (string key in values.Keys.Order(StringComparer.Ordinal))
            {
                Entry e = values[key];
                writer.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String:
                        writer.WriteString("string", e.Text);
                        break;
                    case Kind.Int:
                        writer.WriteNumber("int", e.Int);
                        break;
                    case Kind.Float when float.IsFinite(e.Float):
                        writer.WriteNumber("float", e.Float);
                        break;
                    case Kind.Float:
                        writer.WriteString("float", float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void RequireStorable(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                throw new ArgumentException($"Text with a lone surrogate at index {i} cannot be stored in the preferences.", paramName);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save writes the temp file anew.
        }
    }
}

using System.Text;
using System.Text.Json;
using Engine;

namespace Game.Services;

/// <summary>
/// The analytics service of the desktop: each custom event, and each new user id, is one JSON line in
/// "analytics.jsonl" in the data folder ({"time", "name", "values", "userId"}; a user id alone as {"time",
/// "userId"}), and the latest kept in memory for tests. A write that fails is logged and the event is lost, as with a
/// service that rejects it. Main thread.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many of the latest events stay in memory: a long session must not keep every one.</summary>
    public const int RecordedLimit = 1000;

    private static readonly List<AnalyticsEvent> recorded = new();

    public static string? UserId { get; private set; }

    /// <summary>The latest events sent in this process (at most <see cref="RecordedLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Recorded => recorded;

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    public static void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        var sent = new AnalyticsEvent(DateTime.UtcNow, name, values, UserId);
        if (recorded.Count == RecordedLimit)
            recorded.RemoveAt(0);
        recorded.Add(sent);
        Append(writer =>
        {
            writer.WriteString("time", sent.Time);
            writer.WriteString("name", name);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    case bool b: writer.WriteBooleanValue(b); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case float f: writer.WriteNumberValue(f); break;
                    default: writer.WriteStringValue(value.ToString()); break;
                }
            }
            writer.WriteEndObject();
            if (UserId is not null)
                writer.WriteString("userId", UserId);
        });
    }

    public static void SetUserId(string userId)
    {
        UserId = userId;
        Append(writer =>
        {
            writer.WriteString("time", DateTime.UtcNow);
            writer.WriteString("userId", userId);
        });
    }

    internal static void ResetForTests()
    {
        recorded.Clear();
        UserId = null;
    }

    private static void Append(Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(AppPaths.PersistentDataPath);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: could not write {FilePath}: {e.Message}; line lost: {Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd()}");
        }
    }
}

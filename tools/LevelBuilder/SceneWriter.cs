using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace LevelBuilder;

/// <summary>
/// Turns a level source into its scene file: the fixed frame every level shares (services, input wired to the
/// ball, level run; LevelFrame.json), the episode's environment, the camera rig, and the "Level" root with the
/// ball, its follower rig, the setback points and the course. One object a line, so a changed level reads as a
/// small diff. Stateless.
/// </summary>
public static class SceneWriter
{
    private const string BallPath = "Level/PlayerSphere";

    private static readonly Lazy<string> frame = new(() =>
    {
        using var stream = typeof(SceneWriter).Assembly.GetManifestResourceStream("LevelFrame.json")
                           ?? throw new InvalidOperationException("LevelFrame.json is not embedded in the level builder");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    public static string Write(LevelSource level)
    {
        var objects = (JsonArray)JsonNode.Parse(frame.Value)!;
        AddSetbacks((JsonObject)objects.Single(o => (string?)o!["name"] == "GameController")!, level);
        objects.Add(new JsonObject { ["template"] = $"Episode{level.Look}Environment" });
        objects.Add(new JsonObject { ["template"] = "CameraRig", ["position"] = Vector(LevelSource.BallX, 2, 0) });

        var text = new StringBuilder("{\"objects\": [\n");
        foreach (var o in objects)
            text.Append("  ").Append(o!.ToJsonString()).Append(",\n");
        text.Append("  {\"name\": \"Level\", \"components\": [{\"type\": \"LevelRotation\"}], \"children\": [\n");
        var children = Children(level).Select(c => "    " + c.ToJsonString());
        text.Append(string.Join(",\n", children)).Append("\n  ]}\n]}\n");
        return text.ToString();
    }

    private static IEnumerable<JsonObject> Children(LevelSource level)
    {
        var ground = level.Look == 1 ? null : $"materials/Ep{level.Look}Ground";
        foreach (var p in level.Placements)
        {
            var o = new JsonObject { ["template"] = p.Template, ["position"] = Vector(p.X, p.Y, p.Z) };
            if (p.Template == "PlayerSphere")
                o["override"] = new JsonObject { ["PlayerController"] = new JsonObject { ["follower"] = new JsonObject { ["template"] = "FollowerRig" } } };
            else if (p.Template == "GroundCube" && ground is not null)
                o["override"] = new JsonObject { ["MeshRenderer"] = new JsonObject { ["SharedMaterial"] = new JsonObject { ["asset"] = ground } } };
            yield return o;
            if (p.Template == "PlayerSphere")
                for (var i = 0; i < level.Setbacks.Count; i++)
                    yield return new JsonObject { ["name"] = SetbackName(i), ["position"] = Vector(level.Setbacks[i], 0, 0) };
        }
    }

    /// <summary>The tutorial setback: it only acts in tutorial levels, so every level carries it with its points.</summary>
    private static void AddSetbacks(JsonObject controller, LevelSource level)
    {
        var points = new JsonArray();
        for (var i = 0; i < level.Setbacks.Count; i++)
            points.Add(Reference("Level/" + SetbackName(i)));
        ((JsonArray)controller["components"]!).Add(new JsonObject
        {
            ["type"] = "TutorialSetbackSkript",
            ["player"] = Reference(BallPath),
            ["playerRigidBody"] = Reference(BallPath),
            ["playerMovement"] = Reference(BallPath),
            ["gameController"] = Reference("GameController"),
            ["setbackPoints"] = points,
            ["defaultSetback"] = 10,
            // Drives back at 5 units a second over a short way, up to 12 over 40 units and more; never 0.
            ["SpeedVsLenght"] = new JsonArray(new JsonArray(0, 5), new JsonArray(40, 12)),
        });
    }

    private static string SetbackName(int i) => "Setback" + (i + 1).ToString(CultureInfo.InvariantCulture);

    private static JsonObject Reference(string path) => new() { ["ref"] = path };

    private static JsonArray Vector(float x, float y, float z) => new(Number(x), Number(y), Number(z));

    /// <summary>Whole numbers without a fraction, so the scene reads as the map does.</summary>
    private static JsonNode Number(float v) =>
        v == MathF.Round(v) ? JsonValue.Create((int)v) : JsonValue.Create(Math.Round((double)v, 3));
}

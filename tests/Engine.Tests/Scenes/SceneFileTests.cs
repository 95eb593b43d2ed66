/*
 * Checks how JSON scene and template files become live objects, and how mistakes in them are
 * reported. A test writes its files into the test world, loads a scene through the host, and then
 * either inspects the objects found by path or catches a SceneFileException. The exception is
 * expected to carry the file at fault and the place in it, so that an author can go straight to
 * the error. Copying is checked here too, because a copy must redirect the references and event
 * targets that the file set up.
 */
using System.Numerics;

namespace Engine.Tests;

public class SceneFileTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_kind_of_member_is_read_and_references_resolve_after_the_whole_scene_is_built()
    {
        world.Write("notes/hello.txt", "hi there");
        // The reference "." means the object that holds the component, so each instance of the
        // template should have its Partner point at its own Piece.
        world.WriteTemplate("Coin", """{ "name": "Coin", "tag": "Coin", "components": [ { "type": "Engine.Tests.Piece", "Count": 5, "Partner": { "ref": "." } } ] }""");
        // A comes first yet refers to B and B/Deep, which are built after it, so references can be
        // resolved only once the whole scene exists. The last object starts from the Coin
        // template, overrides Count and adds a component of its own.
        world.WriteScene("s", """
            { "objects": [
              { "name": "A", "tag": "Player", "layer": 9, "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [ { "type": "Engine.Tests.Piece", "Count": 7, "Scale": 2.5, "Label": "Grüße", "Flag": true,
                  "Mood": "Angry", "Offset": [1, 0, -1], "Turn": [90, 0, 0], "Other": { "ref": "B/Deep" },
                  "Partner": { "ref": "B" }, "Spawn": { "template": "Coin" }, "Text": { "asset": "notes/hello" },
                  "Group": [ { "ref": "B" }, { "ref": "B/Deep" } ], "Tuning": { "Speed": 4, "Steps": [1, 2] },
                  "hidden": 3, "Enabled": false,
                  "OnPoke": [ { "target": "B", "component": "Engine.Tests.Piece", "method": "Add", "arg": 2 },
                              { "target": "B/Deep", "component": "SceneObject", "method": "SetActive", "arg": false } ],
                  "OnValue": [ { "target": "B", "component": "Engine.Tests.Piece", "method": "Add" } ] } ] },
              { "name": "B", "components": [ { "type": "Engine.Tests.Piece" } ],
                "children": [ { "name": "Deep", "active": true } ] },
              { "template": "Coin", "name": "Coin 2", "position": [0, 0, -4], "override": { "Engine.Tests.Piece": { "Count": 9 } },
                "components": [ { "type": "Engine.Tests.Keeper" } ] }
            ] }
            """);
        world.Host.LoadScene("s");

        var a = SceneObject.Find("A")!;
        var piece = a.GetComponent<Piece>()!;
        var b = SceneObject.Find("B")!;
        Assert.Equal((9, "Player"), (a.Layer, a.Tag));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        Assert.Equal((7, 2.5f, "Grüße", true, Mood.Angry), (piece.Count, piece.Scale, piece.Label, piece.Flag, piece.Mood));
        Assert.Equal(new Vector3(1, 0, -1), piece.Offset);
        Assert.Same(SceneObject.Find("B/Deep"), piece.Other);
        Assert.Same(b.GetComponent<Piece>(), piece.Partner);
        Assert.Equal("Coin", piece.Spawn!.Name);
        Assert.Equal("hi there", piece.Text!.Text);
        // The order of the file's list is kept, and entries for a parent and its child resolve
        // independently.
        Assert.Equal([b, SceneObject.Find("B/Deep")!], piece.Group);
        Assert.Equal(4f, piece.Tuning.Speed);
        Assert.Equal([1, 2], piece.Tuning.Steps);
        Assert.Equal(3, piece.Hidden);
        Assert.False(piece.Enabled);

        // One Poke runs both entries of OnPoke: Add with the constant 2 on B, then
        // SetActive(false) on B/Deep. The second also shows that an entry can target the object
        // itself and not a component.
        piece.Poke();
        Assert.Equal(2, b.GetComponent<Piece>()!.Received);
        // Find passes over inactive objects, so the lookup that worked above now gives null.
        Assert.Null(SceneObject.Find("B/Deep"));
        piece.OnValue.Invoke(5);
        // The OnValue entry has no constant, so the event's own value is passed on: 2 + 5 = 7.
        Assert.Equal(7, b.GetComponent<Piece>()!.Received);

        var coin = SceneObject.Find("Coin 2")!;
        // The tag comes from the template, while the override replaces its Count of 5 with 9.
        Assert.Equal(("Coin", 9), (coin.Tag, coin.GetComponent<Piece>()!.Count));
        Assert.NotNull(coin.GetComponent<Keeper>());
        Assert.Same(coin.GetComponent<Piece>(), coin.GetComponent<Piece>()!.Partner);

        var spawned = SceneObject.Instantiate(piece.Spawn, new Vector3(5, 0, 0), Quaternion.Identity);
        // Instantiating the template again gives 5, so the override stayed with the scene's
        // instance and did not alter the template.
        Assert.Equal(5, spawned.GetComponent<Piece>()!.Count);
        Assert.Same(spawned.GetComponent<Piece>(), spawned.GetComponent<Piece>()!.Partner);
        Assert.Equal(2, SceneObject.FindAllWithTag("Coin").Length);
        // The four are on A, B, Coin 2 and the spawned coin.
        Assert.Equal(4, Scenes.FindObjectsOfType<Piece>(includeInactive: true).Length);
    }

    /// <summary>
    /// Each row holds a faulty scene, the JSON path the error must name and a part of its message.
    /// Array positions in the path count from zero, and the path goes down to the exact key, even
    /// inside a nested record as in Anchor.Target. When a reference matches two objects, the path
    /// names the member that refers to them, objects[2], and not the duplicates. The spelling
    /// "Cuont" is deliberate: an unknown member must be refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchType" } ] } ] }""", "$.objects[0].components[0].type", "unknown type 'NoSuchType'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece", "Cuont": 1 } ] } ] }""", "$.objects[0].components[0].Cuont", "no settable member")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece", "Other": { "ref": "Nowhere" } } ] } ] }""", "$.objects[0].components[0].Other", "no object at 'Nowhere'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece", "Text": { "asset": "missing/file" } } ] } ] }""", "$.objects[0].components[0].Text", "not found")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece", "Mood": "Sleepy" } ] } ] }""", "$.objects[0].components[0].Mood", "not a member of Mood")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Engine.Tests.Piece", "Count": "seven" } ] } ] } ] }""", "$.objects[0].children[0].components[0].Count", "expected a number")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "A" }, { "name": "C", "components": [ { "type": "Engine.Tests.Piece", "Other": { "ref": "A" } } ] } ] }""", "$.objects[2].components[0].Other", "names 2 objects")]
    [InlineData("""{ "objects": [ { "template": "Missing" } ] }""", "$.objects[0].template", "template 'Missing' not found")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece", "OnPoke": [ { "target": "A", "component": "Engine.Tests.Piece", "method": "Nope" } ] } ] } ] }""", "$.objects[0].components[0].OnPoke[0].method", "no method 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": 1 } ] }""", "$.objects[0].colour", "unknown object key")]
    [InlineData("""{ "objects": [ { "template": "Coin", "transform": { "type": "Transform" } } ] }""", "$.objects[0].transform", "keeps its template's transform")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Anchored", "Anchor": { "Weight": 1, "Target": { "ref": "A" } } } ] } ] }""", "$.objects[0].components[0].Anchor.Target", "is a struct")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Piece" }, { "type": "Twin" } ] } ] }""", "$.objects[0].components[1].type", "type name 'Twin' is ambiguous")]
    public void Scene_file_errors_name_the_file_and_the_json_path(string json, string jsonPath, string problem)
    {
        var file = world.WriteScene("bad", json);
        var error = Assert.Throws<SceneFileException>(() => world.Host.LoadScene("bad"));
        // WriteScene returns the path of the file it wrote, which is what the error must report.
        Assert.Equal(file, error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_template_naming_a_component_by_a_shared_short_name_is_an_error_in_the_template_file()
    {
        var template = world.WriteTemplate("Pair", """{ "name": "Pair", "components": [ { "type": "Twin" } ] }""");
        world.WriteScene("s", """{ "objects": [ { "template": "Pair" } ] }""");
        var error = Assert.Throws<SceneFileException>(() => world.Host.LoadScene("s"));
        // The path starts at the template's own root, not at the scene's objects array, because
        // the fault lies in the template file.
        Assert.Equal((template, "$.components[0].type"), (error.File, error.JsonPath));
        Assert.Contains("ambiguous", error.Message);

        // The full names still tell the two apart.
        world.WriteTemplate("Both", """{ "name": "Pair", "components": [ { "type": "Engine.Tests.Left.Twin" }, { "type": "Engine.Tests.Right.Twin" } ] }""");
        world.WriteScene("both", """{ "objects": [ { "template": "Both" } ] }""");
        // A scene can be loaded after an earlier load has failed; here the full type names leave
        // nothing ambiguous.
        world.Host.LoadScene("both");
        Assert.NotNull(SceneObject.Find("Pair")!.GetComponent<Left.Twin>());
    }

    [Fact]
    public void Invalid_json_names_the_line()
    {
        world.WriteScene("broken", "{\n  \"objects\": [\n    { \"name\": \"A\" ,, }\n  ]\n}");
        var error = Assert.Throws<SceneFileException>(() => world.Host.LoadScene("broken"));
        Assert.Equal("line 3", error.JsonPath);
    }

    [Fact]
    public void A_copy_of_a_live_object_points_at_its_own_parts_and_shares_assets()
    {
        world.WriteScene("s", """
            { "objects": [ { "name": "Root", "components": [ { "type": "Engine.Tests.Piece", "Count": 3, "Other": { "ref": "Root/Kid" },
                "OnPoke": [ { "target": "Root/Kid", "component": "Engine.Tests.Piece", "method": "Mark" } ] } ],
              "children": [ { "name": "Kid", "components": [ { "type": "Engine.Tests.Piece" } ] } ] } ] }
            """);
        world.Host.LoadScene("s");
        var original = SceneObject.Find("Root")!;
        // Changed after loading, so finding 8 in the copy shows that it is made from the live
        // object and not from the scene file.
        original.GetComponent<Piece>()!.Tuning.Speed = 8;
        var copy = SceneObject.Instantiate(original, new Vector3(0, 3, 0), Quaternion.Identity);
        var piece = copy.GetComponent<Piece>()!;
        Assert.Equal(3, piece.Count);
        Assert.Same(copy.Transform.Find("Kid")!.SceneObject, piece.Other);
        Assert.Equal(8, piece.Tuning.Speed);
        // Equal values in separate records: later tuning of one object must not reach the other.
        Assert.NotSame(original.GetComponent<Piece>()!.Tuning, piece.Tuning);
        piece.Poke();
        // The copied OnPoke entry calls Mark on the copy's Kid, giving -1, while the original's
        // Kid keeps 0.
        Assert.Equal(-1, copy.Transform.Find("Kid")!.SceneObject.GetComponent<Piece>()!.Received);
        Assert.Equal(0, original.Transform.Find("Kid")!.SceneObject.GetComponent<Piece>()!.Received);
    }
}

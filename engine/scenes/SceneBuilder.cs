/*
 * Turns scene and template JSON into object trees, stopping with an error that names the JSON path
 * when the content is malformed. Build is the recursive core; it calls BuildTemplate for a
 * template instance, which calls Build again on the template's own document. Objects are created
 * with constructing set, and references wait in a SceneReader until the tree they point into
 * exists. Only then does FinishConstruction clear the flag. Instantiate also activates its result,
 * while BuildScene leaves that to its caller.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds objects from scene and template files. A scene file is {"objects": [...]}; each object has
/// "name", "tag", "layer", "active", "static", "position", "rotation" (Euler degrees or a quaternion),
/// "scale", an optional "transform" ({"type": "RectTransform", members...}), "components"
/// ([{"type": "Name", members...}]) and "children"; or it is {"template": "Name"} with the same keys as
/// overrides, plus "override" ({"Child/Path:Type": {members}}, "" for the root), extra "components" for
/// its root and extra "children".
/// Paths in references start at a scene root object ("UI/Canvas"); inside a template at its root (".").
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// Build rejects a key that is not listed here, so a misspelt key fails instead of being
    /// ignored. A new object key must be added here as well as read below.
    /// </summary>
    private static readonly string[] objectKeys =
        ["name", "tag", "layer", "active", "static", "position", "rotation", "scale", "transform", "components", "children", "template", "override"];

    /// <summary>
    /// Throws AssetException when the scene has no file. The operation may be null and only
    /// receives progress.
    /// </summary>
    public static Scene BuildScene(string name, int buildIndex, SceneLoadOperation? operation)
    {
        var file = Resources.FullPath("scenes/" + name + ".json")
                   ?? throw new AssetException($"scene '{name}' not found under {AppPaths.ContentRoot}/scenes");
        using var document = SceneReader.Parse(file);
        var reader = new SceneReader(file, allowReferences: true);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw reader.Error("$", "a scene file is an object with an \"objects\" array");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects")
                throw reader.Error("$." + p.Name, "unknown key in a scene file");

        var scene = new Scene(name, buildIndex);
        var built = new List<SceneObject>();
        var total = objects.GetArrayLength();
        var i = 0;
        foreach (var item in objects.EnumerateArray())
        {
            built.Add(Build(item, $"$.objects[{i}]", reader, parent: null, scene));
            i++;
            // The extra step in the divisor keeps 1 for the end, after references are resolved:
            // three objects report 0.25, 0.5 and 0.75, then 1. An empty scene reports only the
            // final 1.
            operation?.Report((float)i / (total + 1));
        }
        // References are resolved once the last root is built, so an object may refer to one that
        // comes later in the file. FinishConstruction must wait for this, because until then
        // members that hold references are not yet set.
        reader.ResolveDeferred(path => Resolve(scene.roots.Select(r => r.Transform), path));
        foreach (var o in built)
            FinishConstruction(o);
        operation?.Report(1f);
        return scene;
    }

    public static SceneObject Instantiate(Template template, Transform? parent) =>
        Instantiate(template, null, null, parent);

    /// <summary>
    /// Position and rotation are in world space, unlike the local ones in the file, and replace the
    /// template root's own; null keeps what the template gives. They are set before activation, so
    /// that Activate meets the object in its final place.
    /// </summary>
    public static SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scene = parent?.SceneObject.Scene ?? Runtime.SceneForNewObjects;
        var root = BuildTemplate(template, parent, parent is null ? scene : null);
        if (position is { } p)
            root.Transform.Position = p;
        if (rotation is { } r)
            root.Transform.Rotation = r;
        FinishConstruction(root);
        Runtime.Activate(root);
        return root;
    }

    /// <summary>
    /// The result is still under construction: the caller may apply overrides and must have
    /// FinishConstruction run on the tree it ends up in.
    /// </summary>
    private static SceneObject BuildTemplate(Template template, Transform? parent, Scene? scene)
    {
        // Each template instance gets its own reader, so its references are resolved within this
        // instance and two instances of one template do not mix. This happens before an enclosing
        // file adds children or renames the root, so those cannot make a template's own paths
        // ambiguous.
        var reader = new SceneReader(template.File, allowReferences: true);
        var root = Build(template.Document.RootElement, "$", reader, parent, scene);
        reader.ResolveDeferred(path => path == "." ? (root, null) : Resolve([root.Transform], path, relative: true));
        return root;
    }

    /// <summary>
    /// Builds one object with its children and returns it still under construction. The scene is
    /// used only for a root; a child gets its place from its parent.
    /// </summary>
    private static SceneObject Build(JsonElement json, string jsonPath, SceneReader reader, Transform? parent, Scene? scene)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Error(jsonPath, "expected an object");
        foreach (var p in json.EnumerateObject())
            if (Array.IndexOf(objectKeys, p.Name) < 0)
                throw reader.Error(jsonPath + "." + p.Name, $"unknown object key (one of {string.Join(", ", objectKeys)})");

        SceneObject o;
        if (json.TryGetProperty("template", out var templateName))
        {
            if (templateName.ValueKind != JsonValueKind.String)
                throw reader.Error(jsonPath + ".template", "expected a template name");
            // The template has its own transform kind, and BuildTemplate creates the object with
            // it, so an instance cannot ask for another.
            if (json.TryGetProperty("transform", out _))
                throw reader.Error(jsonPath + ".transform", "a template instance keeps its template's transform kind");
            Template template;
            try
            {
                template = Template.Load(templateName.GetString()!);
            }
            catch (Exception e) when (e is AssetException or SceneFileException)
            {
                // Rethrown with the path in this file, so the error shows which instance asked for
                // the template; the cause is kept as the inner exception.
                throw reader.Error(jsonPath + ".template", e.Message, e);
            }
            o = BuildTemplate(template, parent, parent is null ? scene : null);
            // Overrides run before the instance's extra components, name and children are applied,
            // so their paths use the template's names and reach only what the template built.
            if (json.TryGetProperty("override", out var overrides))
                ApplyOverrides(o, overrides, jsonPath + ".override", reader);
            // Components listed on an instance are added to its root, after the template's own.
            if (json.TryGetProperty("components", out var extra))
                AddComponents(o, extra, jsonPath + ".components", reader);
        }
        else
        {
            if (json.TryGetProperty("override", out _))
                throw reader.Error(jsonPath + ".override", "\"override\" belongs to template instances");
            // The kind of transform has to be settled first, because the object is constructed
            // around it.
            var transform = new Transform();
            if (json.TryGetProperty("transform", out var transformJson))
            {
                if (transformJson.ValueKind != JsonValueKind.Object || !transformJson.TryGetProperty("type", out var typeName))
                    throw reader.Error(jsonPath + ".transform", "expected {\"type\": \"TransformType\", members...}");
                var type = reader.ResolveType(typeName, jsonPath + ".transform.type", typeof(Transform));
                transform = (Transform)Activator.CreateInstance(type)!;
            }
            // The name only fills the gap until ApplyObjectKeys, which fails if an object that is
            // not a template instance has no "name".
            o = new SceneObject("Object", transform, parent is null ? scene : null, constructing: true);
            if (parent is not null)
                o.Transform.SetParent(parent, worldPositionStays: false);
            // Transform members wait until the object has its parent. The object keys come later
            // still, so "position", "rotation" and "scale" win over transform members that set the
            // same values.
            if (json.TryGetProperty("transform", out transformJson))
                reader.SetMembers(o.Transform, transformJson, jsonPath + ".transform", "type");
            if (json.TryGetProperty("components", out var components))
                AddComponents(o, components, jsonPath + ".components", reader);
        }

        // For a template instance this is the second round: BuildTemplate has applied the
        // template's keys, and only keys present on the instance replace them. An instance with
        // just a "name" keeps the template's position, tag and layer.
        ApplyObjectKeys(o, json, jsonPath, reader);
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw reader.Error(jsonPath + ".children", "expected an array of objects");
            var i = 0;
            foreach (var child in children.EnumerateArray())
                Build(child, $"{jsonPath}.children[{i++}]", reader, o.Transform, null);
        }
        // Comes after the children, so the object is switched off only when its subtree is
        // complete. Without the key the state stays as it is, which for an instance is the
        // template's.
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw reader.Error(jsonPath + ".active", "expected true or false");
            o.SetActive(active.GetBoolean());
        }
        return o;
    }

    /// <summary>
    /// Touches only what the JSON names, so it serves both new objects and template instances.
    /// Placement is local to the parent.
    /// </summary>
    private static void ApplyObjectKeys(SceneObject o, JsonElement json, string jsonPath, SceneReader reader)
    {
        if (json.TryGetProperty("name", out var name))
            o.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw reader.Error(jsonPath + ".name", "expected a string");
        else if (!json.TryGetProperty("template", out _))
            throw reader.Error(jsonPath, "an object needs a \"name\"");
        if (json.TryGetProperty("tag", out var tag))
            o.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw reader.Error(jsonPath + ".tag", "expected a string");
        if (json.TryGetProperty("layer", out var layer))
        {
            // Names must match exactly: with the default names "Water" gives 4, while "water"
            // gives -1 and is an error. An empty string also gives -1, so a layer without a name
            // can only be set by number.
            if (layer.ValueKind == JsonValueKind.String)
                o.Layer = Layers.NameToLayer(layer.GetString()!) is var l and >= 0 ? l : throw reader.Error(jsonPath + ".layer", $"unknown layer name '{layer.GetString()}'");
            else if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var number) && number is >= 0 and <= 31)
                o.Layer = number;
            else
                throw reader.Error(jsonPath + ".layer", "expected a layer number from 0 to 31 or a layer name");
        }
        if (json.TryGetProperty("static", out var isStatic))
            o.IsStatic = isStatic.ValueKind is JsonValueKind.True or JsonValueKind.False ? isStatic.GetBoolean() : throw reader.Error(jsonPath + ".static", "expected true or false");
        if (json.TryGetProperty("position", out var position))
            o.Transform.LocalPosition = reader.ReadVector3(position, jsonPath + ".position");
        if (json.TryGetProperty("rotation", out var rotation))
            o.Transform.LocalRotation = reader.ReadRotation(rotation, jsonPath + ".rotation");
        if (json.TryGetProperty("scale", out var scale))
            o.Transform.LocalScale = reader.ReadVector3(scale, jsonPath + ".scale");
    }

    /// <summary>
    /// Components are added in file order, each with its members set before the next one is
    /// created; a reference to a later component therefore has to wait in the reader.
    /// </summary>
    private static void AddComponents(SceneObject o, JsonElement components, string jsonPath, SceneReader reader)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw reader.Error(jsonPath, "expected an array of components");
        var i = 0;
        foreach (var c in components.EnumerateArray())
        {
            var path = $"{jsonPath}[{i++}]";
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName))
                throw reader.Error(path, "a component is {\"type\": \"Name\", members...}");
            var type = reader.ResolveType(typeName, path + ".type", typeof(Component));
            // An abstract class cannot be instantiated, and an object's transform is fixed when it
            // is constructed.
            if (type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
                throw reader.Error(path + ".type", $"{type.Name} cannot be added as a component");
            var component = o.AddComponent(type);
            reader.SetMembers(component, c, path, "type");
        }
    }

    /// <summary>"Child/Path:Type" (or ":Type" for the root) names the component whose members to set.</summary>
    private static void ApplyOverrides(SceneObject root, JsonElement overrides, string jsonPath, SceneReader reader)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw reader.Error(jsonPath, "expected {\"Child/Path:Type\": {members}}");
        foreach (var p in overrides.EnumerateObject())
        {
            var path = jsonPath + "." + p.Name;
            // The last colon splits the key, so object names may contain colons: "Body/Arm:Light"
            // gives path "Body/Arm" and type "Light", and "A:B:Light" gives path "A:B". Without a
            // colon the whole key is a type on the root, so "Light" equals ":Light".
            var colon = p.Name.LastIndexOf(':');
            var objectPath = colon < 0 ? "" : p.Name[..colon];
            var typeName = colon < 0 ? p.Name : p.Name[(colon + 1)..];
            var target = objectPath is "" or "." ? root.Transform : root.Transform.Find(objectPath);
            if (target is null)
                throw reader.Error(path, $"the template has no object '{objectPath}'");
            var type = TypeIndex.Find(typeName, out var problem) ?? throw reader.Error(path, problem!);
            var component = target.SceneObject.GetComponent(type) ?? throw reader.Error(path, $"'{target.Path}' has no {typeName}");
            // The reader belongs to the file that holds the override, so references in these
            // members follow that file's paths, not the template's.
            reader.SetMembers(component, p.Value, path);
        }
    }

    /// <summary>Finds exactly one object for a path of names; several matches are an error, not a guess.</summary>
    internal static (SceneObject? Found, string? Problem) Resolve(IEnumerable<Transform> starts, string path, bool relative = false)
    {
        // With relative set, the first name is looked for among the children of the starts,
        // otherwise among the starts themselves. Unlike Finder.Find, this also matches inactive
        // objects and does not trim a leading slash.
        var parts = path.Split('/');
        IEnumerable<Transform> current = relative
            ? starts.SelectMany(s => s.children).Where(t => t.SceneObject.Name == parts[0])
            : starts.Where(t => t.SceneObject.Name == parts[0]);
        var matches = current.ToList();
        for (var i = 1; i < parts.Length && matches.Count > 0; i++)
        {
            var part = parts[i];
            // Every branch that still matches is followed, so a repeated name along the way is no
            // problem if the full path is unique: with two roots "UI" of which one has a "Canvas",
            // "UI/Canvas" finds one object.
            matches = matches.SelectMany(t => t.children).Where(t => t.SceneObject.Name == part).ToList();
        }
        return matches.Count switch
        {
            0 => (null, $"no object at '{path}'"),
            1 => (matches[0].SceneObject, null),
            _ => (null, $"'{path}' names {matches.Count} objects; give them distinct names"),
        };
    }

    /// <summary>
    /// Clears the flag on the object and its whole subtree, nested template instances included. Run
    /// it once members and references are set and before Runtime.Activate; ObjectCloner ends its
    /// copies the same way.
    /// </summary>
    internal static void FinishConstruction(SceneObject o)
    {
        o.constructing = false;
        foreach (var child in o.Transform.children)
            FinishConstruction(child.SceneObject);
    }
}

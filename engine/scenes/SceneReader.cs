/*
 * Reads JSON in two phases. SetMembers looks up each key in the SceneMember map of the target and
 * passes the value to Read, which picks a reader by the member's type and recurses into lists,
 * maps and nested records. A {"ref"} value cannot be looked up yet, so a callback goes into the
 * deferred list and the slot waits. Once the objects exist, the caller runs ResolveDeferred to
 * call those callbacks. One reader belongs to one file and holds its own deferred list, while the
 * converters are shared by all readers and accessed under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns the JSON values of one scene, template or data file into members of components and objects.
/// References to objects are collected and resolved once the whole hierarchy exists. Every problem is a
/// <see cref="SceneFileException"/> naming the file and the JSON path.
/// </summary>
internal sealed class SceneReader
{
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Maps an exact type to its converter; a derived type does not inherit one. Shared between
    /// threads, so lock it for reading as well as writing.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, object>> converters = new();
    /// <summary>
    /// Waiting references in reading order. Read relies on that order to find the first one added
    /// inside a struct.
    /// </summary>
    private readonly List<(string Path, string JsonPath, Action<SceneObject> Apply)> deferred = new();
    private readonly bool allowReferences;

    /// <summary>
    /// Field initialisers run before this body, so converters already exists if the registration
    /// calls RegisterConverter.
    /// </summary>
    static SceneReader() => BuiltInContent.EnsureRegistered();

    public SceneReader(string file, bool allowReferences)
    {
        File = file;
        this.allowReferences = allowReferences;
    }

    public string File { get; }

    /// <summary>Teaches scene files an engine value type (a colour, a curve); the converter throws FormatException on bad input.</summary>
    public static void RegisterConverter(Type type, Func<JsonElement, object> converter)
    {
        lock (converters)
            converters[type] = converter;
    }

    public static JsonDocument Parse(string file)
    {
        try
        {
            return JsonDocument.Parse(System.IO.File.ReadAllBytes(file), jsonOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message, e);
        }
    }

    public SceneFileException Error(string jsonPath, string problem, Exception? inner = null) => new(File, jsonPath, problem, inner);

    public Type ResolveType(JsonElement name, string jsonPath, Type requiredBase)
    {
        if (name.ValueKind != JsonValueKind.String)
            throw Error(jsonPath, "expected a type name (a string)");
        var type = TypeIndex.Find(name.GetString()!, out var problem)
                   ?? throw Error(jsonPath, problem!);
        // The required base type itself passes this test as well as its subclasses.
        if (!requiredBase.IsAssignableFrom(type))
            throw Error(jsonPath, $"type '{name.GetString()}' is not a {requiredBase.Name}");
        return type;
    }

    /// <summary>Sets each member named in <paramref name="json"/> on <paramref name="target"/>.</summary>
    public void SetMembers(object target, JsonElement json, string jsonPath, params string[] skip)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(jsonPath, $"expected an object of {target.GetType().Name} members");
        var members = SceneMember.For(target.GetType());
        // Members are set in file order, so property setters run in the order the keys are
        // written.
        foreach (var property in json.EnumerateObject())
        {
            // Skipped keys are passed over before the lookup, so they need not be members of the
            // target.
            if (Array.IndexOf(skip, property.Name) >= 0)
                continue;
            var memberPath = jsonPath + "." + property.Name;
            if (!members.TryGetValue(property.Name, out var member))
                throw Error(memberPath, $"{target.GetType().Name} has no settable member '{property.Name}'");
            SetMember(target, member, property.Value, memberPath);
        }
    }

    private void SetMember(object target, SceneMember member, JsonElement value, string jsonPath)
    {
        // Fetched first so that Read can fill an existing list or record in place, and so that the
        // read-only check below can compare instances.
        var current = member.Get(target);
        if (IsReference(value))
        {
            // References must branch off before Read, which rejects an object or component given
            // directly. The member keeps its current value until ResolveDeferred runs the
            // callback.
            DeferReference(value, member.Type, jsonPath, resolved => member.Set(target, resolved));
            return;
        }
        object? converted;
        try
        {
            converted = Read(member.Type, value, jsonPath, current);
        }
        catch (SceneFileException)
        {
            // A nested read has already named its own, deeper path, so the exception passes
            // unchanged.
            throw;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or AssetException)
        {
            // Converters are not told the JSON path, so their plain exceptions gain it here. For a
            // bad converted item in a list, that is the path of the list member, not of the item.
            throw Error(jsonPath, e.Message, e);
        }
        if (member.ReadOnly)
        {
            // Filling in place returns the same instance, which passes. Null, or a new object made
            // because the member held nothing, is a different reference and is refused.
            if (!ReferenceEquals(converted, current))
                throw Error(jsonPath, $"member '{member.Name}' cannot be replaced");
            return;
        }
        try
        {
            member.Set(target, converted);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Reflection wraps whatever a property setter throws, so the inner exception is the
            // one worth reporting.
            throw Error(jsonPath, $"setting '{member.Name}' failed: {e.InnerException?.Message}", e.InnerException);
        }
    }

    /// <summary>Reads a value of <paramref name="type"/>; <paramref name="existing"/> is filled in place for lists, event lists and nested records.</summary>
    public object? Read(Type type, JsonElement value, string jsonPath, object? existing = null)
    {
        // A nullable value is built afresh: existing is not passed on, so members left out of the
        // JSON do not keep their former values.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return value.ValueKind == JsonValueKind.Null ? null : Read(underlying, value, jsonPath);

        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw Error(jsonPath, $"null given for a {type.Name}");
            return null;
        }

        // Converters are tried before the built-in types, so one registered for Vector3 would
        // replace the array form below. They never receive JSON null, which is dealt with above.
        // The call runs inside the lock, so a slow converter holds up other readers.
        lock (converters)
            if (converters.TryGetValue(type, out var converter))
                return converter(value);

        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error(jsonPath, "expected a string");
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Error(jsonPath, "expected true or false");
        if (type.IsEnum)
            return ReadEnum(type, value, jsonPath);
        // IsPrimitive is false for decimal, hence the extra test. It is true for a few types that
        // ReadNumber then rejects, such as IntPtr.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(type, value, jsonPath);
        // The "is var" pattern matches whatever comes back and only gives the array a name inside
        // the expression, so the default branch is not taken. The same holds for the two vectors
        // below.
        if (type == typeof(Vector2))
            return ReadFloats(value, jsonPath, 2) is var a2 ? new Vector2(a2[0], a2[1]) : default;
        if (type == typeof(Vector3))
            return ReadFloats(value, jsonPath, 3) is var a3 ? new Vector3(a3[0], a3[1], a3[2]) : default;
        if (type == typeof(Vector4))
            return ReadFloats(value, jsonPath, 4) is var a4 ? new Vector4(a4[0], a4[1], a4[2], a4[3]) : default;
        if (type == typeof(Quaternion))
            return ReadRotation(value, jsonPath);
        if (type == typeof(Template))
            return ReadTemplate(value, jsonPath);
        if (typeof(IEventList).IsAssignableFrom(type) && !type.IsAbstract)
        {
            // The target's own event list is reused, so code that already holds it sees the new
            // entries; one is created only when there is none.
            var events = (IEventList)(existing ?? Activator.CreateInstance(type)!);
            return FillEvents(events, events.Entries, value, jsonPath);
        }
        if (type.IsArray)
            return ReadArray(type.GetElementType()!, value, jsonPath);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, value, jsonPath, existing as IList);
        // Only string keys are supported, as JSON object keys are strings. The map is new each
        // time and replaces the member's former one.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadMap(type, value, jsonPath);
        // The "asset" key decides before the record branch, so a nested record cannot have a
        // member of that name set from a file.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var assetPath))
            return ReadAsset(type, assetPath, jsonPath);
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
            throw Error(jsonPath, $"a {type.Name} is given as {{\"ref\": \"path\"}}");
        if (value.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface)
        {
            // An existing record keeps the values of members the JSON leaves out. A struct arrives
            // here as a boxed copy; SetMembers changes the box and the caller stores it back.
            // Structs skip CreateRecord because they need not declare a constructor.
            var record = existing ?? (type.IsValueType ? Activator.CreateInstance(type) : CreateRecord(type, jsonPath));
            // With 3 references waiting before and 5 after, deferred[3] is the first one met
            // inside the struct, and its path goes into the error. References in a class nested
            // within the struct count too.
            var pending = deferred.Count;
            SetMembers(record!, value, jsonPath);
            // A reference is filled in after the whole file is read; by then a struct has been copied into its place.
            if (type.IsValueType && deferred.Count > pending)
                throw Error(deferred[pending].JsonPath, $"{type.Name} is a struct: references inside it cannot be filled in; make it a class");
            return record;
        }
        throw Error(jsonPath, $"cannot read a {Describe(type)} from {value.ValueKind}");
    }

    private object CreateRecord(Type type, string jsonPath)
    {
        // Checked beforehand because Activator would throw a MissingMethodException, which
        // SetMember does not turn into a file error. The constructor must be public.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw Error(jsonPath, $"{type.Name} has no parameterless constructor");
        return Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Drops the arity suffix and recurses into the arguments, so the type named Dictionary`2 with
    /// string and List&lt;int&gt; reads as Dictionary&lt;String,List&lt;Int32&gt;&gt;.
    /// </summary>
    private static string Describe(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(Describe)) + ">" : type.Name;

    private object ReadEnum(Type type, JsonElement value, string jsonPath)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Enum.Parse would also take digits in a string, so each part is first compared with
            // the names, by exact case. "A, B" is split into "A" and "B", checked, and then parsed
            // as the combination of both. An empty string fails here.
            foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
                if (!Enum.GetNames(type).Contains(part, StringComparer.Ordinal))
                    throw Error(jsonPath, $"'{part}' is not a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return Enum.Parse(type, text);
        }
        // A whole number is taken whether or not a member has that value. A fraction fails
        // TryGetInt64 and falls to the error below.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
            return Enum.ToObject(type, number);
        throw Error(jsonPath, $"expected a member name of {type.Name}");
    }

    private object ReadNumber(Type type, JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            if (value.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
            {
                var s = value.GetString();
                double special = s switch
                {
                    "NaN" => double.NaN,
                    "Infinity" => double.PositiveInfinity,
                    "-Infinity" => double.NegativeInfinity,
                    _ => throw Error(jsonPath, $"expected a number, found \"{s}\""),
                };
                return type == typeof(float) ? (float)special : special;
            }
            throw Error(jsonPath, $"expected a number for a {type.Name}");
        }
        try
        {
            // The arms share no common type, so each result is boxed as its own type. Unboxing in
            // ReadFloats and setting by reflection depend on that: a boxed double cannot be
            // unboxed as a float. A char is given as its numeric code, so 65 becomes 'A'.
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Single => value.GetSingle(),
                TypeCode.Double => value.GetDouble(),
                TypeCode.Decimal => value.GetDecimal(),
                TypeCode.Int32 => value.GetInt32(),
                TypeCode.Int64 => value.GetInt64(),
                TypeCode.Int16 => value.GetInt16(),
                TypeCode.Byte => value.GetByte(),
                TypeCode.SByte => value.GetSByte(),
                TypeCode.UInt16 => value.GetUInt16(),
                TypeCode.UInt32 => value.GetUInt32(),
                TypeCode.UInt64 => value.GetUInt64(),
                TypeCode.Char => (char)value.GetUInt16(),
                _ => throw Error(jsonPath, $"unsupported number type {type.Name}"),
            };
        }
        catch (FormatException)
        {
            // The getters throw FormatException for a value out of range or with a fraction for a
            // whole type: 300 for a Byte, or 1.5 for an Int32.
            throw Error(jsonPath, $"{value.GetRawText()} does not fit a {type.Name}");
        }
    }

    private float[] ReadFloats(JsonElement value, string jsonPath, int count)
    {
        // The length must match exactly; missing components are not filled with zero.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Error(jsonPath, $"expected an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = (float)ReadNumber(typeof(float), item, $"{jsonPath}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>Three numbers are Euler degrees (z, then x, then y); four are a quaternion x, y, z, w.</summary>
    public Quaternion ReadRotation(JsonElement value, string jsonPath)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            var q = ReadFloats(value, jsonPath, 4);
            // Normalising lets a file give a quaternion of another length: 0, 0, 0, 2 becomes 0,
            // 0, 0, 1.
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        // Any shape other than an array of four lands here, so five numbers are reported as
        // "expected an array of 3 numbers".
        var e = ReadFloats(value, jsonPath, 3);
        return EulerAngles.ToQuaternion(e[0], e[1], e[2]);
    }

    public Vector3 ReadVector3(JsonElement value, string jsonPath) => (Vector3)Read(typeof(Vector3), value, jsonPath)!;

    private Template ReadTemplate(JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("template", out var name) || name.ValueKind != JsonValueKind.String)
            throw Error(jsonPath, "a template is given as {\"template\": \"Name\"}");
        try
        {
            return Template.Load(name.GetString()!);
        }
        catch (AssetException e)
        {
            // Wrapped here rather than left to SetMember, so that a template inside a list or an
            // event argument is reported with its own path.
            throw Error(jsonPath, e.Message, e);
        }
    }

    private object ReadAsset(Type type, JsonElement path, string jsonPath)
    {
        if (path.ValueKind != JsonValueKind.String)
            throw Error(jsonPath + ".asset", "expected a content path");
        // A mistaken "asset" key on an ordinary record ends here too, as Read sends every object
        // with that key this way.
        if (!Assets.CanLoad(type))
            throw Error(jsonPath, $"{type.Name} is not an asset type");
        try
        {
            return Assets.Load(type, path.GetString()!);
        }
        catch (Exception e) when (e is AssetException or ArgumentException or IOException)
        {
            throw Error(jsonPath, e.Message, e);
        }
    }

    private Array ReadArray(Type elementType, JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(jsonPath, "expected an array");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The callback runs after the loop, when the shared i equals the item count. Capturing
            // i itself in a three-item array would write to index 3, out of range, so each item
            // gets its own copy.
            var index = i;
            var itemPath = $"{jsonPath}[{i}]";
            if (IsReference(item))
                DeferReference(item, elementType, itemPath, resolved => array.SetValue(resolved, index));
            else
                array.SetValue(Read(elementType, item, itemPath), i);
            i++;
        }
        return array;
    }

    private IList ReadList(Type listType, JsonElement value, string jsonPath, IList? existing)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(jsonPath, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        var list = existing ?? (IList)Activator.CreateInstance(listType)!;
        // The file's items replace the defaults instead of adding to them: [1, 2] read into a list
        // holding 9 leaves 1, 2.
        list.Clear();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{jsonPath}[{i}]";
            if (IsReference(item))
            {
                // The null holds the place so that later items keep their positions. The callback
                // writes by index, so the list must not be reordered or shortened before
                // ResolveDeferred.
                var index = list.Add(null);
                DeferReference(item, elementType, itemPath, resolved => list[index] = resolved);
            }
            else
            {
                list.Add(Read(elementType, item, itemPath));
            }
            i++;
        }
        return list;
    }

    private IDictionary ReadMap(Type mapType, JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Error(jsonPath, "expected an object of named values");
        var valueType = mapType.GetGenericArguments()[1];
        var map = (IDictionary)Activator.CreateInstance(mapType)!;
        foreach (var p in value.EnumerateObject())
            map[p.Name] = Read(valueType, p.Value, jsonPath + "." + p.Name);
        return map;
    }

    private object FillEvents(object list, List<EventEntry> entries, JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(jsonPath, "an event list is an array of {\"target\", \"component\", \"method\", \"arg\"}");
        // As with lists, entries set up in code are dropped, and an empty array leaves no calls.
        entries.Clear();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{jsonPath}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw Error(itemPath, "expected an event call object");
            var entry = new EventEntry();
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target":
                        if (p.Value.ValueKind != JsonValueKind.String)
                            throw Error(itemPath + ".target", "expected an object path");
                        // The entry is declared inside the loop, so each callback fills its own.
                        // Target is not set from the file until ResolveDeferred.
                        Defer(p.Value.GetString()!, itemPath + ".target", o => entry.Target = o);
                        break;
                    case "component":
                        entry.Component = p.Value.GetString() ?? "";
                        break;
                    case "method":
                        entry.Method = p.Value.GetString() ?? "";
                        break;
                    case "arg":
                        // Set even when the value is null, which keeps "arg": null, a call with
                        // one argument, apart from a call with no "arg" key.
                        entry.HasArgument = true;
                        entry.Argument = ReadArgument(p.Value, itemPath + ".arg", entry);
                        break;
                    default:
                        throw Error(itemPath + "." + p.Name, "unknown key in an event call (target, component, method, arg)");
                }
            }
            // Keys may come in any order, so the call can only be checked once all of them are
            // read.
            ValidateCall(entry, itemPath);
            entries.Add(entry);
        }
        return list;
    }

    private object? ReadArgument(JsonElement value, string jsonPath, EventEntry entry)
    {
        switch (value.ValueKind)
        {
            // Numbers are stored as double whatever the method's parameter type is.
            case JsonValueKind.Number: return value.GetDouble();
            case JsonValueKind.String: return value.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.Object when value.TryGetProperty("ref", out var path) && path.ValueKind == JsonValueKind.String:
                // The argument becomes the SceneObject itself; a "component" key beside "ref" is
                // not looked at here. The null returned below stands until the callback replaces
                // it.
                Defer(path.GetString()!, jsonPath, o => entry.Argument = o);
                return null;
            case JsonValueKind.Object when value.TryGetProperty("template", out _):
                return ReadTemplate(value, jsonPath);
            default:
                throw Error(jsonPath, "an event argument is a number, a string, a bool, a {\"ref\"} or a {\"template\"}");
        }
    }

    private void ValidateCall(EventEntry entry, string jsonPath)
    {
        if (entry.Method.Length == 0)
            throw Error(jsonPath + ".method", "missing method name");
        Type type;
        if (entry.Component is "SceneObject" or "")
        {
            // A missing component means the object itself. The name is written back so that later
            // readers of the entry see one spelling for both cases.
            entry.Component = "SceneObject";
            type = typeof(SceneObject);
        }
        else
        {
            type = TypeIndex.Find(entry.Component, out var problem) ?? throw Error(jsonPath + ".component", problem!);
        }
        var methods = MethodCalls.Candidates(type, entry.Method, maxParameters: 2);
        // Without an argument, any candidate with up to two parameters will do. With one, a
        // candidate must take exactly one parameter, so a method with only zero- and two-parameter
        // overloads is refused. The parameter's type is not compared here.
        if (!methods.Any(m => !entry.HasArgument || m.GetParameters().Length == 1))
            throw Error(jsonPath + ".method", $"{type.Name} has no method '{entry.Method}' taking {(entry.HasArgument ? "one argument" : "no, one or two arguments")}");
    }

    /// <summary>
    /// Tests only that the key is present, so a malformed reference such as {"ref": 5} still
    /// reaches DeferReference and gets its specific error.
    /// </summary>
    private static bool IsReference(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out _);

    private void DeferReference(JsonElement value, Type type, string jsonPath, Action<object?> apply)
    {
        if (!value.TryGetProperty("ref", out var path) || path.ValueKind != JsonValueKind.String)
            throw Error(jsonPath, "a reference is {\"ref\": \"path\"}");
        // The slot's type decides what to look for unless "component" names a type, which helps
        // where the slot is an interface or a base class and several components would fit.
        Type wanted = type;
        if (value.TryGetProperty("component", out var componentName))
            wanted = ResolveType(componentName, jsonPath + ".component", typeof(Component));
        // Rejects slots such as a string or a number while reading, before any object is looked
        // up.
        if (wanted != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(wanted) && !wanted.IsInterface && wanted != typeof(object))
            throw Error(jsonPath, $"a {type.Name} cannot be given as a reference");
        Defer(path.GetString()!, jsonPath, o =>
        {
            // A slot of type object receives the SceneObject, not one of its components.
            if (wanted == typeof(SceneObject) || wanted == typeof(object))
            {
                apply(o);
                return;
            }
            // The path is read from the JSON element when this callback runs, so the JsonDocument
            // must stay undisposed until ResolveDeferred has finished.
            var component = FindComponent(o, wanted) ?? throw Error(jsonPath, $"'{path.GetString()}' has no {wanted.Name}");
            apply(component);
        });
    }

    private static Component? FindComponent(SceneObject o, Type wanted)
    {
        // Subclasses and interface implementations match, and the first in component order wins
        // when several do.
        foreach (var c in o.components)
            if (wanted.IsInstanceOfType(c))
                return c;
        return null;
    }

    private void Defer(string path, string jsonPath, Action<SceneObject> apply)
    {
        // Refused while reading, so the error comes at once and a data file never leaves callbacks
        // waiting.
        if (!allowReferences)
            throw Error(jsonPath, "references to objects are not allowed in a data file");
        deferred.Add((path, jsonPath, apply));
    }

    /// <summary>Resolves the collected references; <paramref name="resolve"/> maps a path to exactly one object or explains why not.</summary>
    public void ResolveDeferred(Func<string, (SceneObject? Found, string? Problem)>? resolve)
    {
        // Runs in reading order and stops at the first failure, leaving earlier references applied
        // and the list uncleared. A callback must not defer more, as adding to the list would
        // break this enumeration.
        foreach (var (path, jsonPath, apply) in deferred)
        {
            // A null resolver is accepted as long as nothing was deferred, since the check sits
            // inside the loop.
            if (resolve is null)
                throw Error(jsonPath, "references cannot be resolved here");
            var (found, problem) = resolve(path);
            if (found is null)
                throw Error(jsonPath, problem ?? $"no object at '{path}'");
            apply(found);
        }
        // Emptied so that a second call does not apply the same references again.
        deferred.Clear();
    }
}

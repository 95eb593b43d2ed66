/*
 * Builds AnimationClip and AnimatorController objects from JSON, checking names, types and ranges
 * while reading, so that playback can work with indexes and resolved members. LoadClip and
 * LoadController each find and parse a file, then pass its root element to ReadClip or
 * ReadController. A controller is read in a fixed order: parameters, then each layer's states,
 * then its transitions, because conditions and transitions store indexes into what was read before
 * them. ReadClip also serves clips written inside a state, while ClipAsset gets shared ones
 * through Assets. One Context per file goes through the readers, which extend the JSON path as
 * they descend.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Reads clips (content/animation/NAME.clip.json) and controllers (NAME.controller.json). Every problem is a
/// <see cref="SceneFileException"/> naming the file and the JSON path.
/// <para>A clip: {"name", "length" (seconds; default the last key or event), "loop" (false),
/// "curves": [{"path": "Child/Grandchild" ("" or absent: the animated object), "component": "Transform",
/// "member": "LocalPosition.x", "curve": curve (see <see cref="CurveJson"/>)}],
/// "events": [{"time": 1.5, "method": "SplashScreenReady", "arg": number | string | bool | [numbers]}]}.
/// The component "SceneObject" with member "Active" switches the object itself on (0.5 and above) and off.</para>
/// <para>A controller: {"name", "parameters": {"Start": "trigger", "ShallJump": "bool", "Level": {"type": "int",
/// "default": 2}, "Blend": "float"}, "layers": [layer, ...]} or, for one layer, the layer's keys at the top.
/// A layer: {"name", "weight" (0 to 1, default 1), "default" (state name; default the first state),
/// "states": {"Idle": {"clip": "animation/Idle" or a clip object, "speed": 1, "loop": the clip's}, "Empty": {}},
/// "transitions": [{"from": "Idle" or "Any", "to": "Intro", "when": ["Start", "ShallJump", "!ShallJump",
/// "Level == 2", "Level != 0", "Level > 1", "Blend < 0.5"], "exitTime": 0.9 (cycles), "duration": 0.25 (seconds),
/// "offset": 0 (cycles), "toSelf": false (from Any only: may restart the current state)}]}.
/// A transition needs a condition or an exit time; one with both waits for both.</para>
/// </summary>
internal static class AnimationFiles
{
    /// <summary>
    /// Operator and value are optional but only as a pair. The name excludes spaces and operator
    /// characters, so "Level==2" splits into Level, == and 2 without spaces. There is no &gt;=
    /// operator: "Level&gt;=2" matches as &gt; with the value "=2", which Condition then rejects as
    /// not a number.
    /// </summary>
    private static readonly Regex condition = new(@"^\s*(?<not>!)?\s*(?<name>[^\s!=<>]+)\s*(?:(?<op>==|!=|>|<)\s*(?<value>\S+))?\s*$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The document is disposed on return, so whatever the clip keeps has to be read out of its
    /// JsonElements before then. Without a "name" key the clip takes its file name, so
    /// Bump.clip.json gives "Bump".
    /// </summary>
    public static AnimationClip LoadClip(string path)
    {
        var file = Find(path, ".clip.json", "animation clip");
        using var document = SceneReader.Parse(file);
        var name = Path.GetFileName(file)[..^".clip.json".Length];
        return ReadClip(new Context(file), document.RootElement, "$", name);
    }

    public static AnimatorController LoadController(string path)
    {
        var file = Find(path, ".controller.json", "animator controller");
        using var document = SceneReader.Parse(file);
        return ReadController(new Context(file), document.RootElement, Path.GetFileName(file)[..^".controller.json".Length]);
    }

    /// <summary>
    /// A path that already ends in ".json" is looked up as given; any other gets the extension, so
    /// "animation/Bump" becomes "animation/Bump.clip.json".
    /// </summary>
    private static string Find(string path, string extension, string kind) =>
        Resources.FullPath(path.EndsWith(".json", StringComparison.Ordinal) ? path : path + extension)
        ?? throw new AssetException($"{kind} '{path}' not found under {AppPaths.ContentRoot} (expected {path}{extension})");

    /// <summary>
    /// Serves both clip files, with "$" as the path, and clips inside a state, with a path such as
    /// "$.states.Idle.clip" and the state's name as the default name.
    /// </summary>
    private static AnimationClip ReadClip(Context cx, JsonElement json, string at, string defaultName)
    {
        cx.Object(json, at, "a clip is an object with \"curves\" and \"events\"", "name", "length", "loop", "curves", "events");
        var name = json.TryGetProperty("name", out var n) ? cx.String(n, at + ".name") : defaultName;
        var loop = json.TryGetProperty("loop", out var l) && cx.Bool(l, at + ".loop");

        var curves = new List<ClipCurve>();
        // Latest time met so far in curve keys and events; it becomes the length when the file
        // gives none. With a last key at 2 s and an event at 1.5 s the clip lasts 2 s; with
        // neither it lasts 0 s.
        var end = 0f;
        if (json.TryGetProperty("curves", out var list))
        {
            var i = 0;
            foreach (var item in cx.Array(list, at + ".curves"))
            {
                var p = $"{at}.curves[{i++}]";
                cx.Object(item, p, "a curve entry is {\"path\", \"component\", \"member\", \"curve\"}", "path", "component", "member", "curve");
                // An absent path becomes the empty string, which means the animated object itself.
                var target = item.TryGetProperty("path", out var pathJson) ? cx.String(pathJson, p + ".path") : "";
                var type = ComponentType(cx, cx.Required(item, "component", p), p + ".component");
                var memberPath = cx.String(cx.Required(item, "member", p), p + ".member");
                AnimatedMember member;
                try
                {
                    // Resolving the member against its type here makes a wrong name fail at load,
                    // with its place in the file, and not during playback.
                    member = AnimatedMember.Parse(type, memberPath);
                }
                catch (FormatException e)
                {
                    throw cx.Error(p + ".member", e.Message);
                }
                AnimationCurve curve;
                try
                {
                    curve = CurveJson.ReadCurve(cx.Required(item, "curve", p));
                }
                catch (FormatException e)
                {
                    throw cx.Error(p + ".curve", e.Message);
                }
                // A curve without keys adds nothing to the length, and [^1] would throw on it.
                if (curve.Keys.Count > 0)
                    end = Math.Max(end, curve.Keys[^1].Time);
                curves.Add(new ClipCurve(target, member, curve));
            }
        }

        var events = new List<ClipEvent>();
        if (json.TryGetProperty("events", out var eventList))
        {
            var i = 0;
            foreach (var item in cx.Array(eventList, at + ".events"))
            {
                var p = $"{at}.events[{i++}]";
                cx.Object(item, p, "an event is {\"time\", \"method\", \"arg\"}", "time", "method", "arg");
                var time = cx.Number(cx.Required(item, "time", p), p + ".time");
                var method = cx.String(cx.Required(item, "method", p), p + ".method");
                if (method.Length == 0)
                    throw cx.Error(p + ".method", "missing method name");
                // The event records separately whether an argument was given. A null argument
                // therefore goes only with a missing "arg", as Argument rejects a JSON null.
                var hasArg = item.TryGetProperty("arg", out var arg);
                events.Add(new ClipEvent(time, method, hasArg ? Argument(cx, arg, p + ".arg") : null, hasArg));
                end = Math.Max(end, time);
            }
        }

        // An explicit length replaces the derived one and may be shorter or longer. Only events
        // are checked against it below, not curve keys.
        var length = end;
        if (json.TryGetProperty("length", out var lengthJson))
        {
            length = cx.Number(lengthJson, at + ".length");
            if (length < 0f)
                throw cx.Error(at + ".length", "a clip's length is at least 0 seconds");
        }
        // This waits until the length is settled, and runs before sorting so that the index in the
        // message is the event's position in the file.
        for (var i = 0; i < events.Count; i++)
            if (events[i].Time < 0f || events[i].Time > length)
                throw cx.Error($"{at}.events[{i}].time", $"the event at {events[i].Time} s lies outside the clip (0 to {length} s)");
        // ClipEvent order matters to playback, so events are sorted by time. OrderBy is stable:
        // events at the same time stay in file order.
        return new AnimationClip(name, length, loop, curves.ToArray(), events.OrderBy(e => e.Time).ToArray());
    }

    private static Type ComponentType(Context cx, JsonElement json, string at)
    {
        var name = cx.String(json, at);
        // SceneObject is let through by name because it would fail the Component test below, yet
        // its members can be animated too.
        if (name == "SceneObject")
            return typeof(SceneObject);
        var type = TypeIndex.Find(name, out var problem) ?? throw cx.Error(at, problem!);
        if (!typeof(Component).IsAssignableFrom(type))
            throw cx.Error(at, $"type '{name}' is not a component");
        return type;
    }

    /// <summary>
    /// Yields a double, string, bool or float[], all detached from the JSON document. A bad array
    /// element is reported with its own index.
    /// </summary>
    private static object Argument(Context cx, JsonElement json, string at) => json.ValueKind switch
    {
        JsonValueKind.Number => json.GetDouble(),
        JsonValueKind.String => json.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Array => json.EnumerateArray().Select((e, i) => cx.Number(e, $"{at}[{i}]")).ToArray(),
        _ => throw cx.Error(at, "an event argument is a number, a string, a bool or an array of numbers (a colour or vector)"),
    };

    private static AnimatorController ReadController(Context cx, JsonElement json, string defaultName)
    {
        cx.Object(json, "$", "a controller is an object with \"parameters\" and \"layers\"", "name", "parameters", "layers", "default", "states", "transitions");
        var name = json.TryGetProperty("name", out var n) ? cx.String(n, "$.name") : defaultName;
        var parameters = new List<ControllerParameter>();
        if (json.TryGetProperty("parameters", out var ps))
        {
            foreach (var p in cx.Members(ps, "$.parameters"))
            {
                // JsonDocument keeps repeated keys and lists each of them, so a duplicate has to
                // be caught here; conditions look parameters up by name and would only find the
                // first.
                if (parameters.Any(x => x.Name == p.Name))
                    throw cx.Error("$.parameters." + p.Name, $"a second parameter named '{p.Name}'");
                parameters.Add(Parameter(cx, p.Name, p.Value, "$.parameters." + p.Name));
            }
        }
        var layers = new List<ControllerLayer>();
        if (json.TryGetProperty("layers", out var layerList))
        {
            // Layer keys at the top would go unread once "layers" is present, so the mix is
            // refused.
            if (json.TryGetProperty("states", out _) || json.TryGetProperty("transitions", out _) || json.TryGetProperty("default", out _))
                throw cx.Error("$", "give either \"layers\" or one layer's \"states\" and \"transitions\" at the top, not both");
            var i = 0;
            foreach (var layer in cx.Array(layerList, "$.layers"))
            {
                var at = $"$.layers[{i}]";
                cx.Object(layer, at, "a layer is an object with \"states\" and \"transitions\"", "name", "weight", "default", "states", "transitions");
                // Unnamed layers are called "Base Layer", "Layer 1", "Layer 2" and so on by
                // position. Order counts beyond naming, as Animator lays each layer over the ones
                // before it.
                layers.Add(Layer(cx, layer, at, i == 0 ? "Base Layer" : $"Layer {i}", parameters));
                i++;
            }
            if (layers.Count == 0)
                throw cx.Error("$.layers", "a controller needs at least one layer");
        }
        else
        {
            // The root object doubles as the layer, so a "name" there names both the controller
            // and its layer. "weight" is not among the root's accepted keys, which leaves this
            // layer at 1.
            layers.Add(Layer(cx, json, "$", "Base Layer", parameters));
        }
        return new AnimatorController(name, parameters.ToArray(), layers.ToArray());
    }

    private static ControllerParameter Parameter(Context cx, string name, JsonElement json, string at)
    {
        // A plain string is the type itself; an object holds the type under "type" and may add a
        // default. Both forms meet in the switch below.
        var typeJson = json;
        JsonElement? defaultJson = null;
        if (json.ValueKind == JsonValueKind.Object)
        {
            cx.Object(json, at, "", "type", "default");
            typeJson = cx.Required(json, "type", at);
            if (json.TryGetProperty("default", out var d))
                defaultJson = d;
        }
        var type = cx.String(typeJson, at) switch
        {
            "trigger" => AnimatorParameterType.Trigger,
            "bool" => AnimatorParameterType.Bool,
            "int" => AnimatorParameterType.Int,
            "float" => AnimatorParameterType.Float,
            var other => throw cx.Error(at, $"'{other}' is not a parameter type (trigger, bool, int, float)"),
        };
        // Every parameter type is stored as a double: false is 0, true is 1, and a parameter
        // without a default starts at 0.
        double value = 0;
        if (defaultJson is { } dj)
        {
            var dat = at + ".default";
            value = type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => cx.Bool(dj, dat) ? 1 : 0,
                AnimatorParameterType.Int => dj.ValueKind == JsonValueKind.Number && dj.TryGetInt32(out var iv) ? iv : throw cx.Error(dat, "expected a whole number"),
                _ => cx.Number(dj, dat),
            };
        }
        return new ControllerParameter(name, type, value);
    }

    /// <summary>
    /// Expects the caller to have checked the object's keys already, as the accepted set differs
    /// between a layer entry and the controller root.
    /// </summary>
    private static ControllerLayer Layer(Context cx, JsonElement json, string at, string defaultName, List<ControllerParameter> parameters)
    {
        var name = json.TryGetProperty("name", out var n) ? cx.String(n, at + ".name") : defaultName;
        var weight = 1f;
        if (json.TryGetProperty("weight", out var w))
        {
            weight = cx.Number(w, at + ".weight");
            if (weight is < 0f or > 1f)
                throw cx.Error(at + ".weight", "a layer's weight lies from 0 to 1");
        }
        var states = new List<ControllerState>();
        foreach (var s in cx.Members(cx.Required(json, "states", at), at + ".states"))
        {
            if (states.Any(x => x.Name == s.Name))
                throw cx.Error($"{at}.states.{s.Name}", $"a second state named '{s.Name}'");
            states.Add(State(cx, s.Name, s.Value, $"{at}.states.{s.Name}"));
        }
        if (states.Count == 0)
            throw cx.Error(at + ".states", "a layer needs at least one state");
        // Turns a state name into its index, the form in which transitions and the default state
        // are stored. It can only be called once the states list is complete, and its error lists
        // the names that exist.
        int StateIndex(JsonElement e, string p)
        {
            var stateName = cx.String(e, p);
            var index = states.FindIndex(x => x.Name == stateName);
            return index >= 0 ? index : throw cx.Error(p, $"no state '{stateName}' in layer '{name}' ({string.Join(", ", states.Select(x => x.Name))})");
        }
        var defaultState = json.TryGetProperty("default", out var d) ? StateIndex(d, at + ".default") : 0;

        var any = new List<ControllerTransition>();
        // One list per state, at the same index as the state, collects the transitions leaving it.
        var own = states.Select(_ => new List<ControllerTransition>()).ToArray();
        if (json.TryGetProperty("transitions", out var ts))
        {
            var i = 0;
            foreach (var t in cx.Array(ts, at + ".transitions"))
            {
                var p = $"{at}.transitions[{i++}]";
                cx.Object(t, p, "a transition is {\"from\", \"to\", \"when\", \"exitTime\", \"duration\", \"offset\"}", "from", "to", "when", "exitTime", "duration", "offset", "toSelf");
                var fromJson = cx.Required(t, "from", p);
                // "Any" is tested before state names, so as a source it means any state even if a
                // state bears that name. As a destination it is looked up like any other name.
                var fromAny = fromJson.ValueKind == JsonValueKind.String && fromJson.GetString() == "Any";
                var from = fromAny ? -1 : StateIndex(fromJson, p + ".from");
                var to = StateIndex(cx.Required(t, "to", p), p + ".to");
                var conditions = new List<TransitionCondition>();
                if (t.TryGetProperty("when", out var when))
                {
                    // A lone string is shorthand for a list of one. The path in an error follows
                    // the form used: ".when" for the string, ".when[0]" for an array.
                    var items = when.ValueKind == JsonValueKind.String ? [when] : cx.Array(when, p + ".when").ToArray();
                    for (var c = 0; c < items.Length; c++)
                        conditions.Add(Condition(cx, items[c], items.Length == 1 && when.ValueKind == JsonValueKind.String ? p + ".when" : $"{p}.when[{c}]", parameters));
                }
                // NaN stands for no exit time, since 0 is a valid one. Values above 1 are accepted
                // and count whole cycles: 2.5 is halfway through the third.
                var exit = float.NaN;
                if (t.TryGetProperty("exitTime", out var e))
                {
                    exit = cx.Number(e, p + ".exitTime");
                    if (exit < 0f)
                        throw cx.Error(p + ".exitTime", "an exit time is at least 0 (cycles of the state)");
                }
                // An empty "when" array counts as no condition. Without this check such a
                // transition would hold on the first frame it was tested.
                if (conditions.Count == 0 && float.IsNaN(exit))
                    throw cx.Error(p, "a transition needs \"when\" conditions or an \"exitTime\"");
                // The default of 0 makes the switch a cut; a longer duration blends the two states
                // over that many seconds.
                var duration = t.TryGetProperty("duration", out var du) ? cx.Number(du, p + ".duration") : 0f;
                if (duration < 0f)
                    throw cx.Error(p + ".duration", "a duration is at least 0 seconds");
                var offset = t.TryGetProperty("offset", out var o) ? cx.Number(o, p + ".offset") : 0f;
                if (offset is < 0f or > 1f)
                    throw cx.Error(p + ".offset", "an offset lies from 0 to 1 (cycles of the destination)");
                var toSelf = t.TryGetProperty("toSelf", out var ss) && cx.Bool(ss, p + ".toSelf");
                if (toSelf && !fromAny)
                    throw cx.Error(p + ".toSelf", "only a transition from \"Any\" has \"toSelf\"");
                // File order is kept within each list and acts as priority: Animator takes the
                // first transition that holds, trying those from "Any" before the state's own.
                var transition = new ControllerTransition(to, conditions.ToArray(), exit, duration, offset, toSelf);
                if (fromAny)
                    any.Add(transition);
                else
                    own[from].Add(transition);
            }
        }
        // States had to exist before their transitions could be resolved, so the arrays are
        // attached afterwards. A state without transitions gets an empty array.
        for (var s = 0; s < states.Count; s++)
            states[s].Transitions = own[s].ToArray();
        return new ControllerLayer(name, weight, states.ToArray(), defaultState, any.ToArray());
    }

    private static ControllerState State(Context cx, string name, JsonElement json, string at)
    {
        // A bare string is a clip's content path, played at speed 1 with the clip's own loop
        // setting.
        if (json.ValueKind == JsonValueKind.String)
        {
            var shared = ClipAsset(cx, json, at);
            return new ControllerState(name, shared, 1f, shared.Loop);
        }
        cx.Object(json, at, "a state is {\"clip\", \"speed\", \"loop\"} or a clip's content path", "clip", "speed", "loop");
        AnimationClip? clip = null;
        // An object is a clip written in place, named after the state unless it has a name;
        // anything else must be a content path. With no "clip" key the state stays empty and
        // drives nothing.
        if (json.TryGetProperty("clip", out var c))
            clip = c.ValueKind == JsonValueKind.Object ? ReadClip(cx, c, at + ".clip", name) : ClipAsset(cx, c, at + ".clip");
        var speed = json.TryGetProperty("speed", out var s) ? cx.Number(s, at + ".speed") : 1f;
        if (speed < 0f)
            throw cx.Error(at + ".speed", "a state's speed is at least 0");
        // The state's own "loop" wins over the clip's, so one shared clip can repeat in one state
        // and stop at its end in another. An empty state defaults to false.
        var loop = json.TryGetProperty("loop", out var l) ? cx.Bool(l, at + ".loop") : clip?.Loop ?? false;
        return new ControllerState(name, clip, speed, loop);
    }

    /// <summary>
    /// Loads through Assets instead of reading the file directly. A failed load is reported at the
    /// place in the controller that named the clip, with the cause kept as inner exception.
    /// </summary>
    private static AnimationClip ClipAsset(Context cx, JsonElement json, string at)
    {
        var path = cx.String(json, at);
        try
        {
            return Assets.Load<AnimationClip>(path);
        }
        catch (Exception e) when (e is AssetException or ArgumentException)
        {
            throw cx.Error(at, e.Message, e);
        }
    }

    /// <summary>
    /// Checks the condition against the parameter's declared type, so evaluation needs only an
    /// index, a mode and a number. "Level &gt; 1" with Level declared third gives index 2, Greater
    /// and 1.
    /// </summary>
    private static TransitionCondition Condition(Context cx, JsonElement json, string at, List<ControllerParameter> parameters)
    {
        var text = cx.String(json, at);
        var m = condition.Match(text);
        if (!m.Success)
            throw cx.Error(at, $"'{text}' is not a condition (\"Trigger\", \"Flag\", \"!Flag\", \"Count == 2\", \"Speed > 0.5\")");
        var name = m.Groups["name"].Value;
        var index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
            throw cx.Error(at, $"no parameter '{name}' ({(parameters.Count == 0 ? "none declared" : string.Join(", ", parameters.Select(p => p.Name)))})");
        var type = parameters[index].Type;
        var negated = m.Groups["not"].Success;
        var op = m.Groups["op"].Success ? m.Groups["op"].Value : null;
        // Triggers and bools return or throw inside the switch, so the code after it deals with
        // int and float only. Both store 0 as the value to compare, since If and IfNot come from a
        // bare name.
        switch (type)
        {
            case AnimatorParameterType.Trigger when negated || op is not null:
                throw cx.Error(at, $"a trigger condition is just its name: \"{name}\"");
            case AnimatorParameterType.Trigger:
                return new TransitionCondition(index, ConditionMode.If, 0);
            case AnimatorParameterType.Bool when op is not null:
                throw cx.Error(at, $"a bool condition is \"{name}\" or \"!{name}\"");
            case AnimatorParameterType.Bool:
                return new TransitionCondition(index, negated ? ConditionMode.IfNot : ConditionMode.If, 0);
        }
        if (negated || op is null)
            throw cx.Error(at, $"'{name}' is a number: compare it (\"{name} > 1\")");
        if (!double.TryParse(m.Groups["value"].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw cx.Error(at, $"'{m.Groups["value"].Value}' is not a number");
        // The test is on the value, not the spelling: "2.0" passes for an int and "2.5" does not.
        if (type == AnimatorParameterType.Int && value != Math.Floor(value))
            throw cx.Error(at, $"'{name}' is a whole number; compare it with one");
        // Exact equality is refused for floats, as rounding makes it unreliable.
        if (type == AnimatorParameterType.Float && op is "==" or "!=")
            throw cx.Error(at, $"'{name}' is a float: compare it with > or <");
        // The pattern admits four operators and a missing one was rejected above, so the last arm
        // can only be <.
        var mode = op switch { "==" => ConditionMode.Equals, "!=" => ConditionMode.NotEqual, ">" => ConditionMode.Greater, _ => ConditionMode.Less };
        return new TransitionCondition(index, mode, value);
    }

    /// <summary>The file being read and small readers that fail with its name and the JSON path.</summary>
    private sealed class Context(string file)
    {
        public SceneFileException Error(string at, string problem, Exception? inner = null) => new(file, at, problem, inner);

        /// <summary>
        /// Refuses keys outside the given list, so a misspelt optional key such as "lenght" is an
        /// error and does not quietly fall back to the default.
        /// </summary>
        public void Object(JsonElement json, string at, string what, params string[] keys)
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw Error(at, what.Length > 0 ? what : "expected an object");
            foreach (var p in json.EnumerateObject())
                if (System.Array.IndexOf(keys, p.Name) < 0)
                    throw Error(at + "." + p.Name, $"unknown key ({string.Join(", ", keys)})");
        }

        public JsonElement Required(JsonElement json, string key, string at) =>
            json.TryGetProperty(key, out var value) ? value : throw Error(at, $"missing \"{key}\"");

        /// <summary>
        /// This is no iterator method, so a wrong kind throws at the call and not at the first step
        /// of a loop. Members works the same way.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement json, string at) =>
            json.ValueKind == JsonValueKind.Array ? json.EnumerateArray() : throw Error(at, "expected an array");

        public IEnumerable<JsonProperty> Members(JsonElement json, string at) =>
            json.ValueKind == JsonValueKind.Object ? json.EnumerateObject() : throw Error(at, "expected an object of named entries");

        public string String(JsonElement json, string at) =>
            json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Error(at, "expected a string");

        public bool Bool(JsonElement json, string at) =>
            json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Error(at, "expected true or false");

        /// <summary>
        /// The finite check catches numbers too large for a float: 1e39 reads as infinity and is
        /// refused.
        /// </summary>
        public float Number(JsonElement json, string at) =>
            json.ValueKind == JsonValueKind.Number && float.IsFinite(json.GetSingle()) ? json.GetSingle() : throw Error(at, "expected a number");
    }
}

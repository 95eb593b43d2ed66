/*
 * Checks how configured event entries find and call component methods when an event carries two
 * values, none, or a constant argument. Tinter is both the owner of an event and the receiver of
 * its calls: its methods write to Calls, so a test reads which overload ran, with what values and
 * in what order. Entries come either from a scene file or from code that adds them to the list
 * directly.
 */
namespace Engine.Tests;

/// <summary>A component whose event carries an id and a value, and the methods scenes bind to it.</summary>
public sealed class Tinter : Behaviour
{
    public EventList<string, float> OnTint = new();

    public List<string> Calls { get; } = new();

    public void Both(string id, float value) => Calls.Add($"{id}:{value}");

    public void First(string id) => Calls.Add(id);

    public void Nothing() => Calls.Add("-");

    /// <summary>
    /// Begin has two overloads so that the type of an entry's constant argument has to decide
    /// between them.
    /// </summary>
    public void Begin(int index) => Calls.Add($"index {index}");

    public void Begin(string name) => Calls.Add($"name {name}");

    /// <summary>
    /// Throws so that a test can see the failure logged and the entries after it still called.
    /// </summary>
    public void Fail(string id, float value) => throw new InvalidOperationException($"no tint {id}");

    /// <summary>
    /// Adds an entry to its own component's event, which may be the very list being invoked at that
    /// moment.
    /// </summary>
    public void Grow(string id, float value)
    {
        Calls.Add("grow");
        OnTint.Entries.Add(new EventEntry { Target = SceneObject, Component = "Engine.Tests.Tinter", Method = "First" });
    }
}

public class PairEventListTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_two_value_event_reaches_methods_of_two_one_and_no_parameters_from_the_scene_and_code()
    {
        world.WriteScene("s", """
            { "objects": [ { "name": "T", "components": [ { "type": "Engine.Tests.Tinter", "OnTint": [
                { "target": "T", "component": "Engine.Tests.Tinter", "method": "Both" },
                { "target": "T", "component": "Engine.Tests.Tinter", "method": "First" },
                { "target": "T", "component": "Engine.Tests.Tinter", "method": "First", "arg": "fixed" },
                { "target": "T", "component": "Engine.Tests.Tinter", "method": "Nothing" } ] } ] } ] }
            """);
        world.Host.LoadScene("s");
        var tinter = SceneObject.Find("T")!.GetComponent<Tinter>()!;
        tinter.OnTint.AddListener((id, value) => tinter.Calls.Add($"code {id} {value}"));
        tinter.OnTint.Invoke("PowerupSpeed", 1.5f);
        // Entries run in file order and the code listener last. First takes the event's first
        // value unless its entry has a constant, which replaces it: "PowerupSpeed", then "fixed".
        Assert.Equal(["PowerupSpeed:1.5", "PowerupSpeed", "fixed", "-", "code PowerupSpeed 1.5"], tinter.Calls);
    }

    [Fact]
    public void A_copy_keeps_the_configured_calls_of_a_two_value_event()
    {
        var original = new SceneObject("T").AddComponent<Tinter>();
        original.OnTint.Entries.Add(new EventEntry { Target = original.SceneObject, Component = "Engine.Tests.Tinter", Method = "Both" });
        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Tinter>()!;
        copy.OnTint.Invoke("a", 2f);
        // The entry targeted the original's own object, so the call landing in the copy's journal
        // shows that the target was redirected.
        Assert.Equal(["a:2"], copy.Calls);
    }

    [Fact]
    public void A_constant_argument_reaches_the_overload_of_its_own_type()
    {
        var tinter = new SceneObject("T").AddComponent<Tinter>();
        var list = new EventList();
        foreach (var arg in new object[] { "Coin_ParticleTimeout", 2, "3" })
            list.Entries.Add(new EventEntry { Target = tinter.SceneObject, Component = "Engine.Tests.Tinter", Method = "Begin", Argument = arg, HasArgument = true });
        list.Invoke();
        // The string "3" goes to the string overload although it could be read as a number; only
        // the real int 2 reaches the index overload.
        Assert.Equal(["name Coin_ParticleTimeout", "index 2", "name 3"], tinter.Calls);
    }

    [Fact]
    public void Calls_made_through_kept_delegates_log_failures_see_a_new_receiver_and_leave_added_calls_for_the_next_event()
    {
        var owner = new SceneObject("T");
        var tinter = owner.AddComponent<Tinter>();
        var list = tinter.OnTint;
        foreach (var method in new[] { "Fail", "Both", "Grow" })
            list.Entries.Add(new EventEntry { Target = owner, Component = "Engine.Tests.Tinter", Method = method });
        using var log = Log.Capture();
        list.Invoke("a", 1f);
        Assert.True(log.Contains("no tint a"));
        // Fail has thrown and been logged, yet Both and Grow still ran. Grow added a First entry,
        // which is not called in this round, or a third line would follow.
        Assert.Equal(["a:1", "grow"], tinter.Calls);

        // The kept delegates were bound to the first component; its successor on the object takes the calls.
        SceneObject.Destroy(tinter);
        world.Host.Step();
        var next = owner.AddComponent<Tinter>();
        list.Invoke("b", 2f);
        Assert.Empty(tinter.Calls.Skip(2));
        // The list now holds Fail, Both, Grow and First, giving three lines on the new component.
        // Its Grow adds to its own OnTint, not to the list being invoked.
        Assert.Equal(["b:2", "grow", "b"], next.Calls);
    }
}

/*
 * Turns hook calls into text whose order tests can compare, across objects as well as within one.
 * The list is static and nothing here empties it, so a test that compares it must clear it first.
 */
namespace Engine.Tests;

/// <summary>Writes every hook it receives, tagged with its object's name, into one shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    /// <summary>
    /// A non-empty Label takes the place of the object's name. It is read at each hook, so a later
    /// change affects only the lines that follow.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    protected override void Awake() => Journal.Add($"Awake {Id}");

    protected override void OnEnable() => Journal.Add($"OnEnable {Id}");

    protected override void Start() => Journal.Add($"Start {Id}");

    protected override void Update() => Journal.Add($"Update {Id}");

    protected override void FixedUpdate() => Journal.Add($"FixedUpdate {Id}");

    protected override void LateUpdate() => Journal.Add($"LateUpdate {Id}");

    protected override void OnDisable() => Journal.Add($"OnDisable {Id}");

    protected override void OnDestroy() => Journal.Add($"OnDestroy {Id}");
}

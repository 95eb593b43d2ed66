using System.Numerics;

namespace Engine.Tests;

/// <summary>A behaviour with members of every kind a clip can drive, and methods for clip events to call.</summary>
public class Puppet : Behaviour
{
    public float Amount;
    public Vector3 Offset = new(1, 2, 3);
    public Color Tint = Color.White;
    public PuppetState State;
    public bool Flag;
    public int Count;
    public double Precise;

    public Material Skin { get; } = new();

    internal readonly List<string> Calls = new();

    public void Ready() => Calls.Add($"Ready at {Time.TimeSinceStart:0.###}");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Paint(Color color) => Calls.Add($"Paint {color.R} {color.G} {color.B}");

    public void Jump(int height) => Calls.Add($"Jump {height}");

    public void Switch() => SceneObject.GetComponent<Animator>()!.Play("Idle", 0, 0f);

    public void Halt() => SceneObject.GetComponent<Animation>()!.Stop();
}

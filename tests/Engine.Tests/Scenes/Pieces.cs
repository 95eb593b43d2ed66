/*
 * Supplies the components that scene tests load, copy and call events on. Piece gathers the kinds
 * of member a scene file can fill, while its methods leave their effect in Received for a test to
 * read.
 */
using System.Numerics;

namespace Engine.Tests;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Tuning
{
    public float Speed = 1f;
    public List<int> Steps = new();
}

/// <summary>A component with one member of each kind a scene file can set.</summary>
public sealed class Piece : Behaviour
{
    public int Count;
    public float Scale = 1f;
    public string Label = "";
    public bool Flag;
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public SceneObject? Other;
    public Piece? Partner;
    public Template? Spawn;
    public TextAsset? Text;
    public List<SceneObject> Group = new();
    public Tuning Tuning = new();
    public readonly EventList OnPoke = new();
    public EventList<int> OnValue = new();

#pragma warning disable CS0649 // set by scene files
    /// <summary>
    /// The attribute opens this private field to scene files; Hidden lets tests read it back.
    /// </summary>
    [SceneField]
    private int hidden;
#pragma warning restore CS0649

    public int Hidden => hidden;

    public int Received;

    public void Poke() => OnPoke.Invoke();

    public void Add(int amount) => Received += amount;

    /// <summary>
    /// Overwrites the total that Add builds up, so -1 tells this call from any addition of positive
    /// amounts.
    /// </summary>
    public void Mark() => Received = -1;
}

/// <summary>
/// Marks its object to outlive scene changes as soon as it awakes.
/// </summary>
public sealed class Keeper : Behaviour
{
    protected override void Awake() => SceneObject.KeepAcrossScenes();
}

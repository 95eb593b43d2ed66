using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>
/// Writes down, frame by frame, every mouse press and release (with where it was), every back key and every
/// click of the button wired to <see cref="Clicked"/>, for tests to compare. Main thread; one per test scene.
/// </summary>
public sealed class InputProbe : Behaviour
{
    internal readonly List<(int Frame, string What)> Seen = new();

    /// <summary>Called at the start of the probe's update with the frame number: window tests drive their input here.</summary>
    internal Action<int>? OnFrame;

    /// <summary>The pointer's position in the probe's first frame; null when there was no mouse yet.</summary>
    internal Vector2? FirstPosition;

    private bool updated;

    public void Clicked() => Seen.Add((Time.FrameCount, "click"));

    /// <summary>What was seen, without frame numbers.</summary>
    internal IEnumerable<string> Events => Seen.Select(s => s.What);

    protected override void Update()
    {
        OnFrame?.Invoke(Time.FrameCount);
        if (!updated)
            FirstPosition = Engine.Input.MousePresent ? Engine.Input.MousePosition : null;
        updated = true;
        for (var b = 0; b < InputSystem.MouseButtons; b++)
        {
            if (Engine.Input.GetMouseButtonDown(b))
                Seen.Add((Time.FrameCount, $"down {b} {At(Engine.Input.MousePosition)}"));
            if (Engine.Input.GetMouseButtonUp(b))
                Seen.Add((Time.FrameCount, $"up {b} {At(Engine.Input.MousePosition)}"));
        }
        if (Engine.Input.BackPressed)
            Seen.Add((Time.FrameCount, "back"));
    }

    internal static string At(Vector2 p) => $"({p.X:0},{p.Y:0})";
}

using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// On the level's root: turns the whole course opposite to each partial turn of the ball, about the root's own
/// x axis (the direction of travel). Subscribed while enabled; main thread.
/// </summary>
public class LevelRotation : Behaviour
{
    public Transform? theTransform;

    public void PlayerRotation_OnRotated(float deg) => theTransform?.Rotate(Vector3.UnitX, -deg, Space.Self);

    protected override void Awake() => theTransform = Transform;

    protected override void OnEnable()
    {
        PlayerRotation.OnRotated -= PlayerRotation_OnRotated;
        PlayerRotation.OnRotated += PlayerRotation_OnRotated;
    }

    protected override void OnDisable() => PlayerRotation.OnRotated -= PlayerRotation_OnRotated;
}

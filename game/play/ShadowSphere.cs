using System.Numerics;
using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// A companion of the ball that follows it only while a swipe turn runs; the turn judges blocking contacts in
/// its frame. Part of the follower rig, main thread.
/// </summary>
public class ShadowSphere : Behaviour
{
    public Transform? player;

    public Transform? theTransform;

    public bool follow;

    public void Initialize(Transform playerTransform)
    {
        try
        {
            player = playerTransform;
            theTransform = Transform;
            var rotation = playerTransform.SceneObject.GetComponent<PlayerRotation>()!;
            rotation.rotationStarted.AddListener(StartFollowing);
            rotation.rotationEnded.AddListener(StopFollowing);
        }
        catch (Exception e)
        {
            DebugHelper.LogException(e, SceneObject);
        }
    }

    protected override void Update()
    {
        if (follow && !TimeScaleHelper.IsTimeStopped())
            UpdatePosition();
    }

    public void StartFollowing() => follow = true;

    public void StopFollowing() => follow = false;

    public void UpdatePosition()
    {
        if (!player.IsAlive())
            return;
        theTransform ??= Transform;
        var target = player.Position;
        if (Vector3.DistanceSquared(theTransform.Position, target) >= 1e-10f)
            theTransform.Position = target;
    }
}

using Engine;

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
    }

    public void StartFollowing() => follow = true;

    public void StopFollowing() => follow = false;

    public void UpdatePosition()
    {
    }
}

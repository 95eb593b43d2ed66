using Engine;

namespace Game.Play;

/// <summary>Keeps its object at the position of a transform set in the scene, after every frame. Main thread.</summary>
public class FollowObject : Behaviour
{
    public Transform? ToFollow;

    public Transform? thisTransform;

    protected override void Start() => thisTransform = Transform;

    protected override void LateUpdate()
    {
        if (ToFollow.IsAlive() && thisTransform is not null)
            thisTransform.Position = ToFollow.Position;
    }
}

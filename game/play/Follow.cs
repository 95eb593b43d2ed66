using Engine;

namespace Game.Play;

/// <summary>Keeps its object at the position of another (the ball unless set) after every frame. Main thread.</summary>
public class Follow : Behaviour
{
    /// <summary>The object to follow; the object tagged "Player" when empty.</summary>
    public SceneObject? followThis;

    public Transform? followTransform;

    public Transform? theTransform;

    protected override void Awake()
    {
        theTransform = Transform;
        followThis ??= SceneObject.FindWithTag("Player");
        followTransform = followThis?.Transform;
    }

    protected override void LateUpdate()
    {
        if (followTransform.IsAlive() && theTransform is not null)
            theTransform.Position = followTransform.Position;
    }
}

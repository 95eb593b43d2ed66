using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// The cube at the goal: it stays out of the physics until the ball is within reach ahead of it, then drops
/// in; it leaves at the second goal trigger. Main thread; lives with its level scene.
/// </summary>
public class GoalCube : Behaviour
{
    /// <summary>The ball; the object tagged "Player" when empty.</summary>
    public SceneObject? playerSphere;

    /// <summary>How far behind the cube (toward +x) the ball switches its physics on, in units.</summary>
    public float enablePhysicsDistance = 2f;

    public bool firstContact;

    public Rigidbody? theRigidbody;

    public BoxCollider? theCollider;

    public Transform? theTransform;

    public Transform? playerTransform;

    protected override void Awake()
    {
        try
        {
            playerSphere ??= SceneObject.FindWithTag("Player");
            theTransform = Transform;
            playerTransform = playerSphere!.Transform;
        }
        catch (Exception)
        {
            DebugHelper.LogWarning("Error in GoalCube Script occured.");
        }
    }

    protected override void Start()
    {
        theRigidbody = GetComponent<Rigidbody>();
        theCollider = GetComponent<BoxCollider>();
        if (theCollider is not null)
            theCollider.Enabled = false;
        if (theRigidbody is not null)
        {
            theRigidbody.DetectCollisions = false;
            theRigidbody.Sleep();
        }
    }

    // The distance is compared as it is: a signed x difference against a squared reach would switch the
    // physics on twice as far ahead as configured.
    protected override void LateUpdate()
    {
        if (playerTransform is null || theTransform is null || theCollider is null || theCollider.Enabled)
            return;
        if (enablePhysicsDistance > playerTransform.Position.X - theTransform.Position.X)
        {
            theCollider.Enabled = true;
            if (theRigidbody is not null)
            {
                theRigidbody.DetectCollisions = true;
                theRigidbody.UseGravity = true;
                theRigidbody.WakeUp();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("LevelEnd"))
            return;
        if (!firstContact)
            firstContact = true;
        else
            SceneObject.SetActive(false);
    }
}

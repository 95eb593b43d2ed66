using Engine;

namespace Game.Play;

/// <summary>
/// A course block that flashes when the ball comes within reach and drops out of the course half way through
/// its flash. The reach test runs every third frame. Main thread; lives with its level scene; the ball's
/// transform is shared by all blocks and looked up again when it is gone.
/// </summary>
public class FallingBlock : Behaviour
{
    public float PlayerDistance = 4.8f;

    public float AnimationOffset = 0.5f;

    public float AnimationDuration = 0.5f;

    /// <summary>Replaced by the material's "_Blend" when the flash starts.</summary>
    public float AnimationBrightnessStart = 1.8f;

    public float AnimationBrightness = 0.3f;

    public float AnimationPhase;

    public Material? AnimationMaterial;

    public bool AnimationPlaying;

    public bool IsFalling;

    /// <summary>Frames left until the next reach test.</summary>
    public int Frame;

    public static Transform? PlayerTransform;

    private Transform? theTransform;

    private Rigidbody? theRigidbody;

    private MeshRenderer? theRenderer;

    protected override void Start()
    {
        theTransform = Transform;
        theRigidbody = GetComponent<Rigidbody>();
        theRenderer = GetComponent<MeshRenderer>();
        FindPlayer();
    }

    protected override void Update()
    {
        if (!AnimationPlaying)
        {
            if (Frame == 0)
            {
                if (!FindPlayer())
                    return;
                if (PlayerTransform!.Position.X < theTransform!.Position.X + PlayerDistance + AnimationOffset)
                    StartFlash();
                Frame = 3;
            }
            Frame--;
            return;
        }

        AnimationPhase += Time.DeltaTime / AnimationDuration;
        if (AnimationPhase >= 0.5f && !IsFalling)
            Fall();
        if (AnimationPhase >= 1f)
        {
            AnimationPhase = 1f;
            if (theRenderer is not null)
                theRenderer.SharedMaterial = AnimationMaterial;
            Enabled = false;
        }
        else if (theRenderer is not null)
        {
            theRenderer.Material.SetFloat("_Blend", AnimationBrightnessStart + MathF.Sin(AnimationPhase * MathF.PI) * AnimationBrightness);
        }
    }

    private static bool FindPlayer()
    {
        if (!PlayerTransform.IsAlive())
            PlayerTransform = SceneObject.Find("PlayerSphere")?.Transform;
        return PlayerTransform is not null;
    }

    private void StartFlash()
    {
        if (theRenderer is not null)
        {
            AnimationMaterial = theRenderer.SharedMaterial;
            theRenderer.Material.SetColor("_BlendColor", new Color(0.7f, 1f, 1f, 1f));
            AnimationBrightnessStart = AnimationMaterial?.GetFloat("_Blend") ?? 0f;
        }
        AnimationPlaying = true;
    }

    private void Fall()
    {
        IsFalling = true;
        theTransform!.SetParent(null, worldPositionStays: true);
        if (theRigidbody is not null)
        {
            theRigidbody.IsKinematic = false;
            theRigidbody.UseGravity = true;
        }
    }
}

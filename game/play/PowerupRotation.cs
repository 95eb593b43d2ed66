using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Spins a power-up while it is on screen, in steps of at least 0.25 degrees so that frames with a tiny turn are
/// skipped and made up later; the average speed stays <see cref="rotationVector"/> × <see cref="RotationSpeed"/>.
/// Main thread; lives with its level scene.
/// </summary>
public class PowerupRotation : Behaviour
{
    public enum StartRotationMode
    {
        None = 0,
        Random = 1,
    }

    public static float rotationThreshold = 0.25f;

    /// <summary>Degrees per second about the object's own axes.</summary>
    public static Vector3 rotationVector = new(15f, 30f, 45f);

    public bool rotationEnabled;

    public Vector3 vLast;

    public float vLastTime;

    public Transform? theTransform;

    public float RotationSpeed = 1f;

    public StartRotationMode StartRotation = StartRotationMode.Random;

    protected override void Awake() => theTransform = Transform;

    protected override void Start()
    {
        if (StartRotation == StartRotationMode.Random)
        {
            var r = Randomness.Shared;
            var q = Quaternion.Normalize(new Quaternion(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f));
            Transform.Rotate(EulerAngles.FromQuaternion(q), Space.Self);
        }
    }

    protected override void OnBecameVisible() => rotationEnabled = true;

    protected override void OnBecameInvisible() => rotationEnabled = false;

    protected override void Update()
    {
        var step = rotationVector * RotationSpeed * (vLastTime + Time.DeltaTime);
        var d = Vector3.Abs(step - vLast);
        if (rotationEnabled && (d.X > rotationThreshold || d.Y > rotationThreshold || d.Z > rotationThreshold))
        {
            theTransform?.Rotate(step, Space.Self);
            vLast = step;
            vLastTime = 0f;
        }
        else
        {
            vLastTime += Time.DeltaTime;
        }
    }
}

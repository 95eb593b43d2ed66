using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Play;

/// <summary>
/// An item that counts down while the ball is near, showing the whole seconds left above it, and then blows
/// up. Far from the ball the count holds. Main thread; lives with its level scene.
/// </summary>
public class ItemExplosionEffect : Behaviour
{
    /// <summary>Seconds of countdown.</summary>
    public float LifeTime = 5f;

    /// <summary>The countdown runs only while the ball is nearer than this.</summary>
    public float DieDistance = 10f;

    public Vector3 setTextPosOffset;

    public WorldText? countdownTextMesh;

    public Transform? countdownTextMeshTransform;

    public float distCoinToText = 0.5f;

    public Transform? playerTransform;

    public Transform? theTransform;

    public Transform? theCameraTransform;

    public float LifeTimeCountdown;

    /// <summary>The whole number shown last.</summary>
    public float counter = float.NaN;

    public string[] numArray = ["0", "1", "2", "3", "4", "5"];

    public static Vector3 rotateViewVector = new(0f, -180f, 0f);

    protected override void Awake()
    {
        theTransform = Transform;
        theCameraTransform = Camera.Main?.Transform;
    }

    protected override void Start()
    {
        LifeTimeCountdown = LifeTime;
        playerTransform = SceneObject.FindWithTag("Player")?.Transform;
        countdownTextMeshTransform ??= countdownTextMesh?.Transform;
        PlaceText();
    }

    protected override void Update()
    {
        if (TimeScaleHelper.IsTimeStopped())
            return;
        if (countdownTextMesh is not null && LifeTimeCountdown < LifeTime)
            UpdateText();
        if (playerTransform is null || Vector3.Distance(playerTransform.Position, theTransform!.Position) >= DieDistance)
            return;
        LifeTimeCountdown -= Time.DeltaTime;
        if (LifeTimeCountdown <= 0f)
            Explode();
    }

    private void UpdateText()
    {
        var n = (int)MathF.Round(LifeTimeCountdown + 0.5f, MidpointRounding.ToEven);
        if (n != counter)
        {
            counter = n;
            countdownTextMesh!.Text = n >= 0 && n <= 5 ? numArray[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        PlaceText();
        if (!countdownTextMesh!.SceneObject.ActiveSelf)
            countdownTextMesh.SceneObject.SetActive(true);
    }

    // The label faces the camera and then turns half round, because it reads correctly along its own +z.
    private void PlaceText()
    {
        if (countdownTextMeshTransform is null || theTransform is null)
            return;
        if (!theCameraTransform.IsAlive())
            theCameraTransform = Camera.Main?.Transform;
        var position = theTransform.Position;
        var toCamera = Vector3.Zero;
        if (theCameraTransform is not null)
        {
            countdownTextMeshTransform.LookAt(theCameraTransform.Position);
            countdownTextMeshTransform.Rotate(rotateViewVector, Space.Self);
            var d = theCameraTransform.Position - position;
            if (d != Vector3.Zero)
                toCamera = Vector3.Normalize(d);
        }
        countdownTextMeshTransform.Position = position + distCoinToText * toCamera + setTextPosOffset;
    }

    private void Explode()
    {
        var position = theTransform!.Position;
        ParticleManager.ShowEffect(ParticleManager.ParticleEffect.ItemExplosion, position);
        SoundManager.PlaySFX(position, SoundManager.SFXTarget.CoinExplode);
        SceneObject.SetActive(false);
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective view of the world. Screen points are in pixels from the bottom-left corner of the screen,
/// viewport points from (0, 0) bottom-left to (1, 1) top-right; the z of both is the distance in world units
/// in front of the camera (negative behind it). The camera looks along its transform's +z with +y up, in the
/// left-handed world, so one at +z looking along -z sees -x to its right.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;

    /// <summary>Vertical field of view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view is an angle in degrees above 0 and below 180");
            fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the near clip plane is a distance above 0");
            nearClipPlane = value;
        }
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the far clip plane is a distance above 0");
            farClipPlane = value;
        }
    }

    /// <summary>What the first camera drawn in a frame fills the screen with; later cameras draw over it.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising order of depth.</summary>
    public float Depth { get; set; }

    /// <summary>The layers whose objects take pointer events through this camera.</summary>
    public int EventMask { get; set; } = -1;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>The first active, enabled camera on an object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? Main => Runtime.FindSystem<RenderSystem>()?.MainCamera();

    /// <summary>The active, enabled cameras, in the order they were switched on.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.FindSystem<RenderSystem>()?.EnabledCameras() ?? [];

    internal bool ClipPlanesValid => farClipPlane > nearClipPlane;

    /// <summary>World to camera, row-vector convention, into a right-handed eye space looking along -z (the left-handed world mirrored in z).</summary>
    internal Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>OpenGL-style projection (depth -1 to 1), row-vector convention.</summary>
    internal Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            var n = nearClipPlane;
            var far = MathF.Max(farClipPlane, n * 1.0001f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (n - far), -1,
                0, 0, 2 * far * n / (n - far), 0);
        }
    }

    internal Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Whether any part of a world-space box lies inside the view volume.</summary>
    public bool IsInView(Bounds worldBounds) => new Frustum(ViewProjection).Intersects(worldBounds);

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewProjection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var depth = Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var z = viewportPoint.Z;
        var local = new Vector3((viewportPoint.X * 2f - 1f) * tanHalf * Aspect * z, (viewportPoint.Y * 2f - 1f) * tanHalf * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public static Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(screenPoint.X / Math.Max(1, Screen.Width), screenPoint.Y / Math.Max(1, Screen.Height), screenPoint.Z);

    public static Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * Screen.Width, viewportPoint.Y * Screen.Height, viewportPoint.Z);

    protected override void OnEnable() => Runtime.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Runtime.FindSystem<RenderSystem>()?.Remove(this);
}

/*
 * Checks the camera's conversions between world, screen and viewport points, the choice of the
 * main camera and the handling of bad clip planes and angles, all without a window. CameraAt
 * builds a camera on its own object, aimed by a direction with +Y up. The screen size is set
 * through the static Screen, so the constructor fixes it at 960 by 540 for the pixel sums and
 * Dispose sets 1280 by 720 once the world is gone.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly TestWorld world = new();

    public CameraTests() => Screen.SetHeadlessSize(960, 540);

    public void Dispose()
    {
        world.Dispose();
        Screen.SetHeadlessSize(1280, 720);
    }

    private static Camera CameraAt(Vector3 position, Vector3 forward, string tag = "Untagged")
    {
        var o = new SceneObject("cam") { Tag = tag };
        var camera = o.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Orientation.LookRotation(forward, Vector3.UnitY);
        return camera;
    }

    [Fact]
    public void A_camera_at_plus_z_looking_along_minus_z_sees_the_course_run_toward_screen_right()
    {
        var camera = CameraAt(new Vector3(0, 2, 10), -Vector3.UnitZ);
        var start = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        // With +Y up and the view along -Z, the camera's right is up cross forward, which is -X. A
        // point at x = -5 must therefore land to the right of the origin.
        var ahead = camera.WorldToScreenPoint(new Vector3(-5, 0, 0));
        var above = camera.WorldToScreenPoint(new Vector3(0, 3, 0));
        Assert.True(ahead.X > start.X, $"-x at {ahead.X}, origin at {start.X}");
        Assert.True(above.Y > start.Y, "screen y grows upward");
        // Screen Z is the distance along the view direction in world units: from z = 10 to z = 0
        // it is 10.
        Assert.Equal(10f, start.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, -4f)]
    [InlineData(-7f, 2.5f, 6f)]
    public void World_to_screen_and_back_meet(float x, float y, float z)
    {
        var camera = CameraAt(new Vector3(2, 3, 12), new Vector3(-0.3f, -0.2f, -1f));
        camera.FieldOfView = 50f;
        var p = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(p);
        // The trip back works because the screen point still carries its depth in Z; X and Y alone
        // would name only a ray.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        var viewport = camera.WorldToViewportPoint(p);
        Assert.Equal(screen.X / 960f, viewport.X, 4);
        Assert.Equal(screen.Y / 540f, viewport.Y, 4);
    }

    [Fact]
    public void Viewport_centre_lies_straight_ahead_and_depth_is_negative_behind()
    {
        var camera = CameraAt(new Vector3(1, 1, 1), Vector3.UnitX);
        // Five units along +X from (1, 1, 1) is (6, 1, 1).
        Assert.True(Vector3.Distance(new Vector3(6, 1, 1), camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 5f))) < 1e-4f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-3, 1, 1)).Z < 0);
    }

    [Fact]
    public void A_wider_field_of_view_draws_the_same_point_nearer_the_middle()
    {
        var camera = CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        camera.FieldOfView = 40f;
        var narrow = camera.WorldToViewportPoint(new Vector3(0, 2, 0)).Y;
        camera.FieldOfView = 80f;
        var wide = camera.WorldToViewportPoint(new Vector3(0, 2, 0)).Y;
        Assert.True(wide - 0.5f < narrow - 0.5f);
        // The angle is the full vertical one, so half of 80 degrees is used. Half the view's
        // height at depth 10 is 10 * tan(40°), about 8.39, and a point 2 up lands at 0.5 + 0.5 * 2
        // / 8.39, about 0.619.
        Assert.Equal(0.5f + 0.5f * 2f / (10f * MathF.Tan(40f * MathF.PI / 180f)), wide, 4);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_tagged_MainCamera()
    {
        Assert.Null(Camera.Main);
        // Enabled and made first, but untagged, so Camera.Main has to pass it over.
        CameraAt(Vector3.Zero, Vector3.UnitZ);
        var main = CameraAt(Vector3.Zero, Vector3.UnitZ, Camera.MainCameraTag);
        var spare = CameraAt(Vector3.Zero, Vector3.UnitZ, Camera.MainCameraTag);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(spare, Camera.Main);
        // Three cameras exist; the disabled one is not counted.
        Assert.Equal(2, Camera.AllCameras.Count);
    }

    /// <summary>
    /// The bounds themselves are refused too. NaN compares false with any number, so a plain "too
    /// small or too large" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void Field_of_view_outside_0_to_180_is_refused(float fov)
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = fov);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = 0f);
    }

    [Fact]
    public void Camera_with_its_far_plane_before_its_near_plane_sees_nothing_and_says_why()
    {
        using var capture = new LogCapture();
        var camera = CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        // The setters accept planes in the wrong order; the conflict shows up when frames run, and
        // three steps log it once.
        camera.NearClipPlane = 50f;
        camera.FarClipPlane = 20f;
        var cube = new SceneObject("cube").AddComponent<MeshRenderer>();
        cube.Mesh = Primitives.Cube();
        world.Host.Step(3);
        Assert.False(cube.IsVisible);
        Assert.Single(capture.Lines, l => l.Text.Contains("far clip plane"));
    }
}

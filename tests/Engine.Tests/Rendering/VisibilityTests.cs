/*
 * Checks when a renderer counts as visible to a camera and which messages its object hears when
 * that changes. A test places cameras and cubes, steps the host so that visibility is worked out,
 * then compares IsVisible and the journal written by the Watcher on the cube's object. The journal
 * is static and so outlives a test instance, which is why the constructor empties it. Expected
 * journals are cumulative: a later assertion repeats the earlier entries, so an extra or missing
 * message shows up.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    private readonly TestWorld world = new();

    public VisibilityTests() => Watcher.Journal.Clear();

    public void Dispose() => world.Dispose();

    /// <summary>Hears its object's visibility changes; switched off it still hears them.</summary>
    private sealed class Watcher : Behaviour
    {
        public static readonly List<string> Journal = new();

        protected override void OnBecameVisible() => Journal.Add("visible " + Name);

        protected override void OnBecameInvisible() => Journal.Add("invisible " + Name);
    }

    private static Camera CameraAt(Vector3 position, Vector3 forward)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Orientation.LookRotation(forward, Vector3.UnitY);
        return camera;
    }

    /// <summary>
    /// The Watcher goes on the renderer's own object because that is where visibility messages are
    /// heard; the object's name then identifies the cube in the journal.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        o.AddComponent<Watcher>();
        return r;
    }

    [Fact]
    public void Renderer_leaving_the_view_turns_invisible_and_says_so_once()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var cube = Cube("cube", Vector3.Zero);
        world.Host.Step();
        Assert.True(cube.IsVisible);
        Assert.Equal(["visible cube"], Watcher.Journal);

        cube.Transform.Position = new Vector3(0, 0, 20); // behind the camera
        // Five steps out of view must still give a single message, since it marks the change and
        // not the state.
        world.Host.Step(5);
        Assert.False(cube.IsVisible);
        Assert.Equal(["visible cube", "invisible cube"], Watcher.Journal);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(-30f, 0f, 0f, false)] // far off to the side
    [InlineData(0f, 0f, -300f, false)] // beyond the far plane
    [InlineData(0f, 0f, 9.95f, false)] // nearer than the near plane
    [InlineData(10.6f, 0f, 0f, true)] // a box whose centre is just outside the edge still counts
    public void Renderer_is_visible_when_its_bounds_touch_the_view_volume(float x, float y, float z, bool visible)
    {
        // The camera stands at z = 10 and looks towards -Z, so depth is 10 - z: z = -300 gives
        // 310, past the far plane at 100, and z = 9.95 gives 0.05, short of the near plane at 0.5.
        var camera = CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        camera.FarClipPlane = 100f;
        camera.NearClipPlane = 0.5f;
        var cube = Cube("cube", new Vector3(x, y, z));
        // The tiny scale makes the box nearly a point, so its centre decides the result. The x =
        // 10.6 case keeps full size, so its box reaches in to x = 10.1 and can touch the view
        // although its centre is outside.
        cube.Transform.LocalScale = x == 10.6f ? Vector3.One : new Vector3(0.01f);
        world.Host.Step();
        Assert.Equal(visible, cube.IsVisible);
    }

    [Fact]
    public void Any_enabled_camera_counts_and_none_means_nothing_is_visible()
    {
        var front = CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var back = CameraAt(new Vector3(0, 0, -10), Vector3.UnitZ);
        var cube = Cube("cube", new Vector3(0, 0, 15)); // behind the front camera: only the back one sees it
        world.Host.Step();
        Assert.True(cube.IsVisible);
        back.Enabled = false;
        world.Host.Step();
        Assert.False(cube.IsVisible);
        // The cube moves to the origin, where both cameras point, so it stays invisible only
        // because neither camera is active any more.
        front.SceneObject.SetActive(false);
        cube.Transform.Position = Vector3.Zero;
        world.Host.Step();
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void Switching_a_visible_renderer_off_says_invisible_but_deactivating_its_object_says_nothing()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var cube = Cube("cube", Vector3.Zero);
        world.Host.Step();
        // The object stays active here, so its Watcher can still be told.
        cube.Enabled = false;
        world.Host.Step();
        Assert.Equal(["visible cube", "invisible cube"], Watcher.Journal);

        cube.Enabled = true;
        world.Host.Step();
        // Deactivation takes the listener down with the renderer: IsVisible turns false but the
        // journal does not grow. Reactivating then adds a second "visible" in a row, with no
        // "invisible" between, so listeners cannot count on the messages alternating.
        cube.SceneObject.SetActive(false);
        world.Host.Step();
        Assert.False(cube.IsVisible);
        Assert.Equal(["visible cube", "invisible cube", "visible cube"], Watcher.Journal);

        cube.SceneObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(["visible cube", "invisible cube", "visible cube", "visible cube"], Watcher.Journal);
    }

    [Fact]
    public void Destroying_a_visible_renderer_tells_the_rest_of_its_object_it_is_invisible()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var cube = Cube("cube", Vector3.Zero);
        world.Host.Step();
        // This destroys the renderer component alone; the object and its Watcher live on and hear
        // the message.
        SceneObject.Destroy(cube);
        world.Host.Step(2);
        Assert.Equal(["visible cube", "invisible cube"], Watcher.Journal);

        var gone = Cube("gone", Vector3.Zero);
        world.Host.Step();
        SceneObject.Destroy(gone.SceneObject); // the whole object: nobody is left to hear it
        world.Host.Step(2);
        Assert.Equal(["visible cube", "invisible cube", "visible gone"], Watcher.Journal);
    }

    /// <summary>
    /// Visibility is compared from one step to the next, so a switch that is undone before the step
    /// leaves no trace in the journal.
    /// </summary>
    [Fact]
    public void Off_and_on_within_one_frame_is_no_change()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var cube = Cube("cube", Vector3.Zero);
        world.Host.Step();
        cube.Enabled = false;
        cube.Enabled = true;
        world.Host.Step();
        Assert.Equal(["visible cube"], Watcher.Journal);
    }

    [Fact]
    public void A_switched_off_listener_still_hears_and_a_renderer_without_a_mesh_is_never_visible()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var cube = Cube("cube", Vector3.Zero);
        // Disabling the Watcher does not silence it, unlike deactivating its whole object.
        cube.GetComponent<Watcher>()!.Enabled = false;
        var empty = new SceneObject("empty").AddComponent<MeshRenderer>();
        world.Host.Step();
        Assert.Equal(["visible cube"], Watcher.Journal);
        Assert.False(empty.IsVisible);
    }

    [Fact]
    public void Moving_a_parent_moves_the_bounds_of_the_renderer_below_it()
    {
        CameraAt(new Vector3(0, 0, 10), -Vector3.UnitZ);
        var parent = new SceneObject("parent");
        var cube = Cube("cube", Vector3.Zero);
        cube.Transform.SetParent(parent.Transform);
        world.Host.Step();
        Assert.True(cube.IsVisible);
        // Only the parent moves, so the cube's world bounds must be worked out again from the
        // changed parent, not kept from the last step.
        parent.Transform.Position = new Vector3(500, 0, 0);
        world.Host.Step();
        Assert.False(cube.IsVisible);
        Assert.Equal(new Vector3(500, 0, 0), cube.Bounds.Center);
    }
}

/*
 * Checks how collider settings become the shapes that bounds, rays, contacts and the debug list
 * work with. The tests set up transforms and colliders in code or through a scene file, then ask
 * either at once, with no step in between, or after stepping the host when a ball has to move. A
 * new TestWorld is made for each test and disposed after it.
 */
using System.Numerics;

namespace Engine.Tests;

public class ColliderTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Bounds_follow_the_transform_centre_size_rotation_and_scale()
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0f, 0f);
        box.Size = new Vector3(1f, 2f, 4f);
        // The local centre is scaled before the position is added: 1 + 0.5 * 2 = 2 in x. The size
        // in x doubles to 2 as well, and going half of (2, 2, 4) below the centre gives the
        // minimum (1, 1, 1).
        Assert.Equal(new Vector3(2f, 2f, 3f), box.Bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 4f), box.Bounds.Size);
        Assert.Equal(new Vector3(1f, 1f, 1f), box.Bounds.Min);

        o.Transform.LocalScale = Vector3.One;
        o.Transform.Rotation = Orientation.AngleAxis(90f, Vector3.UnitY);
        var b = box.Bounds;
        Assert.Equal(4f, b.Size.X, 1e-4f);
        Assert.Equal(1f, b.Size.Z, 1e-4f);

        var sphere = new SceneObject("Ball").AddComponent<SphereCollider>();
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        sphere.Radius = 0.5f;
        // A sphere stays round under uneven scale, so the largest axis counts: 2 * 0.5 * 3 = 3 in
        // each direction.
        Assert.Equal(new Vector3(3f), sphere.Bounds.Size);
    }

    [Fact]
    public void A_rotated_box_makes_a_ramp_that_rays_and_a_rolling_ball_follow()
    {
        var ramp = new SceneObject("Ramp") { Tag = "Ramp" };
        ramp.Transform.Position = new Vector3(0f, 0f, 0f);
        ramp.Transform.Rotation = Orientation.AngleAxis(-20f, Vector3.UnitZ);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 2f);
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        // At x 2 the tilted top lies at half the thickness measured vertically, 0.5 / cos 20 =
        // 0.532, less the fall of the slope, 2 * tan 20 = 0.728, which gives y -0.196.
        var slopeTop = 0.5f / MathF.Cos(20f * MathF.PI / 180f) - 2f * MathF.Tan(20f * MathF.PI / 180f);
        Assert.Equal(slopeTop, hit.Point.Y, 1e-3f);
        Assert.True(Vector3.Dot(hit.Normal, Orientation.AngleAxis(-20f, Vector3.UnitZ) is var q ? Vector3.Transform(Vector3.UnitY, q) : default) > 0.999f);

        var marble = new SceneObject("Marble");
        marble.Transform.Position = new Vector3(-2f, 2f, 0f);
        marble.AddComponent<SphereCollider>().Radius = 0.5f;
        var ball = marble.AddComponent<Rigidbody>();
        world.Host.StepSeconds(1.5f);
        Assert.True(ball.Position.X > 0f, $"the ball rolled down the ramp to {ball.Position}");
    }

    [Fact]
    public void A_switched_off_collider_is_gone_from_contacts_and_queries_until_switched_on()
    {
        Course.Row(3);
        var floor = SceneObject.Find("Level/Cube (0)")!.GetComponent<BoxCollider>()!;
        floor.Enabled = false;
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        floor.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        // No step runs between this change and the ray, so the query itself has to see the new
        // size. A height of 3 around y 0 puts the top at 1.5.
        floor.Size = new Vector3(1f, 3f, 1f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1.5f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void Scene_files_set_bodies_colliders_and_forces_by_their_plain_members()
    {
        world.Write("Layers.json", """{ "9": "Cubes", "11": "MovingCubes" }""");
        // The names have to be loaded before the scene, which refers to layer 9 as Cubes and to
        // layer 11 as MovingCubes.
        GameStartup.LoadLayerNames();
        world.WriteScene("Physics", """
            { "objects": [
              { "name": "Level", "children": [
                { "name": "Floor", "layer": "Cubes", "components": [ { "type": "BoxCollider", "Size": [20, 1, 1], "Center": [-9.5, 0, 0] } ] },
                { "name": "Gate", "position": [-6, 1, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true } ] },
                { "name": "Mover", "layer": "MovingCubes", "position": [-12, 1, 0],
                  "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "IsKinematic": true } ] } ] },
              { "name": "PlayerSphere", "position": [0, 1, 0], "components": [
                { "type": "SphereCollider", "Radius": 0.5 },
                { "type": "Rigidbody", "Mass": 0.4, "AngularDrag": 9.83, "UseGravity": true, "Constraints": "FreezeRotationX, FreezePositionZ" },
                { "type": "ConstantForce", "Force": [-5, 0, 0] },
                { "type": "Engine.Tests.ContactLog" } ] }
            ] }
            """);
        world.Host.LoadScene("Physics");
        var ball = SceneObject.Find("PlayerSphere")!.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezePositionZ, ball.Constraints);
        Assert.Equal(11, SceneObject.Find("Level/Mover")!.Layer);
        world.Host.StepSeconds(4f);
        var log = ball.GetComponent<ContactLog>()!;
        Assert.Equal(1, log.Count("TriggerExit", "Gate"));
        Assert.Equal(1, log.Count("CollisionEnter", "Mover"));
        // The mover's near face is at -12 + 0.5 = -11.5, so the ball touches it with its centre at
        // -11. Being kinematic, the mover does not give way, and the range leaves room only for
        // pressing into the face.
        Assert.InRange(ball.Position.X, -11.5f, -11f);
    }

    [Fact]
    public void The_debug_draw_lists_what_the_simulation_sees_with_a_colour_per_kind()
    {
        Course.Row(4);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var shapes = new List<PhysicsDebugShape>();
        Physics.CollectDebugShapes(shapes);
        // The four cubes count as one merged shape, beside the ball and the trigger. Centred at x
        // 0 to -3 they span 0.5 to -3.5, hence the length of 4 and the centre of -1.5 below.
        Assert.Equal(3, shapes.Count);
        var merged = Assert.Single(shapes, s => s.Color == PhysicsDebugShape.MergedColor);
        Assert.Equal(new Vector3(4f, 1f, 1f), merged.Size);
        Assert.Equal(new Vector3(-1.5f, 0f, 0f), merged.Center);
        var sphere = Assert.Single(shapes, s => s.IsSphere);
        Assert.Equal((ball.Position, 0.5f, PhysicsDebugShape.DynamicColor), (sphere.Center, sphere.Radius, sphere.Color));
        Assert.Single(shapes, s => s.Color == PhysicsDebugShape.TriggerColor);
    }
}

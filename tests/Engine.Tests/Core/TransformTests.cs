/*
 * Checks the rotation and hierarchy maths of transforms against values that can be worked out by
 * hand. Euler angles are turned into quaternions and back, and transforms are parented, moved and
 * turned, after which their world and local values are compared. Nearly all comparisons go through
 * Near, since float rounding rules out exact equality. No frame is stepped: the values must be
 * right immediately after each change.
 */
using System.Numerics;

namespace Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Limits the length of the difference vector, not each component separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first three numbers are the input in degrees, the last three the expected reading.
    /// Different angles can describe one rotation: 180 about x equals 180 about both y and z, and
    /// that second form is the one read back.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, 45f, 0f, 0f, 45f)]
    [InlineData(30f, 60f, 10f, 30f, 60f, 10f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(360f, 720f, -360f, 0f, 0f, 0f)]
    public void Euler_angles_read_back_in_zxy_order_from_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var euler = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(x, y, z));
        // The values are degrees up to 360, so the tolerance is ten times wider than the default.
        Near(new Vector3(ex, ey, ez), euler, 1e-3f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // z first turns +x to +y; x then turns +y to +z; y then turns +z to +x.
        var q = EulerAngles.ToQuaternion(90f, 90f, 90f);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // In a quaternion product the rightmost factor is applied first, so this spells out z,
        // then x, then y and must agree with the line above.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Orientation.AngleAxis(90, Vector3.UnitY) * Orientation.AngleAxis(90, Vector3.UnitX) * Orientation.AngleAxis(90, Vector3.UnitZ)));
        // A quarter turn about y takes forward (+z) to right (+x), as in the left-handed world.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0, 90, 0)));
    }

    [Fact]
    public void World_values_follow_the_parent_and_set_parent_keeps_world_or_local()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Orientation.AngleAxis(90, Vector3.UnitY);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(10, 0, 2);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Position);
        // The world offset from the parent is (0, 0, 2). Undoing the quarter turn about y gives
        // (-2, 0, 0), and dividing by the parent's scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
        // Half of its former scale cancels the parent's 2, so the world size stays 1.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.LocalPosition);
        // The kept local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2), then added to the
        // parent's (10, 0, 0).
        Near(new Vector3(10, 0, -2), other.Position);
        Near(other.Position, parent.TransformPoint(other.LocalPosition));
        Near(other.LocalPosition, parent.InverseTransformPoint(other.Position));

        parent.Position = new Vector3(0, 5, 0);
        // Only the parent's position changed, so the turned and scaled offset (0, 0, -2) is added
        // to the new position.
        Near(new Vector3(0, 5, -2), other.Position);
        Assert.Same(other, parent.Find("other"));
        // Index 1 because "child" was attached to the same parent first.
        Assert.Equal(1, other.GetSiblingIndex());
        other.SetAsFirstSibling();
        Assert.Same(other, parent.GetChild(0));
    }

    [Fact]
    public void Rotate_around_moves_and_turns_and_look_at_points_forward()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 1, 0);
        // A quarter turn about x takes +y to +z. It applies to the position around the pivot and
        // to the transform's own orientation, so both read (0, 0, 1).
        t.RotateAround(Vector3.Zero, Vector3.UnitX, 90f);
        Near(new Vector3(0, 0, 1), t.Position);
        Near(new Vector3(0, 0, 1), t.Up);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(-5, 0, 0));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // The parent links would otherwise form a loop, and a walk up to the root would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}

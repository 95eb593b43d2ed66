using System.Numerics;

namespace Engine.Tests;

/// <summary>A body cannot be pushed along an axis it is frozen on: such contacts must not launch it.</summary>
public class FrozenAxisContactTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0.5f)]      // the wall's face exactly level with the ball's side, as a course turn leaves it
    [InlineData(0.499f)]    // a hair inside
    [InlineData(0.45f)]
    public void ZFrozenBallRollingAlongASideWallKeepsItsSpeed(float faceZ)
    {
        Course.Row(40);
        for (var x = 5; x > -45; x--)
            Course.Cube(new Vector3(x, 1f, faceZ + 0.5f), name: "Wall");
        var ball = Course.Ball(new Vector3(0f, 1.02f, 0f));
        ball.SceneObject.AddComponent<Course.Roller>();
        for (var i = 0; i < 300; i++)
        {
            world.Host.Step();
            Assert.True(ball.Velocity.Length() < 10f, $"step {i}: the ball left at {ball.Velocity} from {ball.Position}");
        }
        Assert.InRange(-ball.Velocity.X, 1f, 4f);
        Assert.Equal(0f, ball.Position.Z);
    }
}

using System.Numerics;

namespace Engine.Tests;

/// <summary>Builds courses of unit cubes and a ball in code, the way level scenes lay them out.</summary>
internal static class Course
{
    public static SceneObject Cube(Vector3 position, Transform? parent = null, string name = "Cube", string tag = "Cube", int layer = 9)
    {
        var cube = new SceneObject(name) { Tag = tag, Layer = layer };
        if (parent is not null)
            cube.Transform.SetParent(parent, worldPositionStays: false);
        cube.Transform.LocalPosition = position;
        cube.AddComponent<BoxCollider>();
        return cube;
    }

    /// <summary>A row of cubes at y = 0 from x = 0 toward −x, under one root.</summary>
    public static SceneObject Row(int count, string name = "Level")
    {
        var level = new SceneObject(name);
        for (var i = 0; i < count; i++)
            Cube(new Vector3(-i, 0f, 0f), level.Transform, $"Cube ({i})");
        return level;
    }

    /// <summary>The ball's body as its template sets it (a scene value the calibration below was tuned with).</summary>
    public const float BallMass = 0.4f;

    public const float BallAngularDrag = 9.83f;

    /// <summary>The ball as the level scenes set it up: radius 0.5, the calibrated body, z frozen.</summary>
    public static Rigidbody Ball(Vector3 position, Transform? parent = null, RigidbodyConstraints constraints = RigidbodyConstraints.FreezePositionZ)
    {
        var ball = new SceneObject("PlayerSphere") { Tag = "Player" };
        if (parent is not null)
            ball.Transform.SetParent(parent, worldPositionStays: false);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = 0f;
        body.AngularDrag = BallAngularDrag;
        body.Constraints = constraints;
        return body;
    }

    /// <summary>Adds the roll force every physics step, as the ball's movement component does.</summary>
    public sealed class Roller : Behaviour
    {
        public Vector3 Force = new(-5f, 0f, 0f);

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }
}

/*
 * Simulates a handful of child transforms as projectiles, without physics bodies. OnEnable gathers
 * the children, draws each one's speeds and heading, and sets Running; Update then moves them
 * until LifeTime is reached and hides them. The per-trail arrays share one index with Trails and
 * must keep its length. Another burst needs the object to be disabled and enabled again.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Play;

/// <summary>
/// A burst of child trails thrown outward in random directions under gravity for <see cref="LifeTime"/>
/// seconds each time the object is enabled. Main thread; lives with its scene.
/// </summary>
public class ExplosionTrails : Behaviour
{
    public float ExplosionStrength = 5f;

    public float ExplosionStrengthVariation = 2f;

    public float ExplosionVerticalStrength = 11f;

    public float ExplosionVerticalStrengthVariation = 2f;

    public float Gravity = 9.81f;

    public int TrailCount = 6;

    public float LifeTime = 2f;

    public Transform[] Trails = [];

    public float LastTime;

    public float[]? ExplosionStrengths;

    public float[]? ExplosionVerticalStrengths;

    /// <summary>
    /// Headings around the vertical axis in radians, from 0 up to 2 pi; 0 points along +Z.
    /// </summary>
    public float[]? TrailRotations;

    public Vector3[]? TrailPositions;

    public Vector3 StartPosition;

    public bool Initialized;

    public bool Running;

    protected override void Start()
    {
        if (Globals.IsGameRunning)
            Initialize();
    }

    protected override void OnEnable()
    {
        // A changed child count makes the per-trail arrays the wrong length, so they are dropped
        // here and allocated again below at the new TrailCount.
        if (Transform.ChildCount != Trails.Length)
        {
            Trails = Transform.Children.ToArray();
            TrailCount = Trails.Length;
            if (Globals.IsGameRunning)
            {
                foreach (var trail in Trails)
                    trail.SceneObject.SetActive(false);
            }
            ExplosionStrengths = null;
            ExplosionVerticalStrengths = null;
            TrailRotations = null;
            TrailPositions = null;
        }
        if (!Globals.IsGameRunning)
            return;
        // Must run before StartPosition is used below, since the first call is what records it.
        Initialize();
        ExplosionStrengths ??= new float[TrailCount];
        ExplosionVerticalStrengths ??= new float[TrailCount];
        TrailRotations ??= new float[TrailCount];
        TrailPositions ??= new Vector3[TrailCount];
        Transform.LocalPosition = StartPosition;
        LastTime = 0f;
        Running = true;
        for (var i = 0; i < TrailCount; i++)
        {
            // One draw feeds both speeds in opposite directions, so a trail thrown wide rises
            // less. With the default values, r = 0.25 gives 5.5 sideways and 12.5 upwards.
            var r = Randomness.Shared.NextSingle();
            ExplosionStrengths[i] = ExplosionStrength + r * ExplosionStrengthVariation;
            ExplosionVerticalStrengths[i] = ExplosionVerticalStrength + (1f - r) * ExplosionVerticalStrengthVariation;
            // Centring the trail on its parent first makes the world position read next the
            // burst's origin. From then on the motion is kept in world space, so moving the parent
            // does not drag the trails along.
            Trails[i].LocalPosition = Vector3.Zero;
            TrailPositions[i] = Trails[i].Position;
            TrailRotations[i] = Randomness.Shared.NextSingle() * 2f * MathF.PI;
            Trails[i].SceneObject.SetActive(true);
        }
    }

    protected override void OnDisable() => Running = false;

    protected override void Update()
    {
        if (!Running || TrailPositions is null || ExplosionStrengths is null || ExplosionVerticalStrengths is null || TrailRotations is null)
            return;
        var dt = Time.DeltaTime;
        // The frame that would reach LifeTime hides the trails instead of moving them. With a
        // LifeTime of 2 and frames of 0.5 s, three frames move them and the fourth ends the burst.
        if (LastTime + dt < LifeTime)
        {
            for (var i = 0; i < TrailCount; i++)
            {
                var horizontal = ExplosionStrengths[i];
                var velocity = new Vector3(MathF.Sin(TrailRotations[i]) * horizontal, ExplosionVerticalStrengths[i], MathF.Cos(TrailRotations[i]) * horizontal);
                TrailPositions[i] += velocity * dt;
                // Sideways speed falls by 2 per second and stops at 0, so a trail never turns
                // back; vertical speed has no floor, so it goes negative and the trail falls.
                ExplosionStrengths[i] = MathF.Max(0f, horizontal - 2f * dt);
                ExplosionVerticalStrengths[i] -= Gravity * dt;
                Trails[i].Position = TrailPositions[i];
            }
        }
        else
        {
            foreach (var trail in Trails)
                trail.SceneObject.SetActive(false);
            Running = false;
        }
        LastTime += dt;
    }

    private void Initialize()
    {
        // Start and OnEnable both call this. The guard keeps the first recorded position, to which
        // each later burst returns the object.
        if (Initialized)
            return;
        Initialized = true;
        StartPosition = Transform.LocalPosition;
        foreach (var trail in Trails)
            trail.SceneObject.SetActive(false);
    }
}

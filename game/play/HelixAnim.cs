/*
 * Turns the time since enabling into a phase, where 1 is one full cycle, and places the object by
 * it on each animated frame. The phase becomes one value for the angle and one for the height,
 * which also blends the radius. Each position is computed afresh from StartLocalPosition, never
 * from the last one.
 */
using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Moves its object along a helix around its start position, looping or once, on real time scaled by the
/// current time scale (so a pause holds it). Main thread; lives with its scene.
/// </summary>
public class HelixAnim : Behaviour
{
    public bool Animating;

    public float Radius = 0.5f;

    public float TopRadius = 0.5f;

    public float Height = 1.2f;

    public float NumTurns = 5f;

    public bool ReverseDirection;

    /// <summary>Seconds per cycle.</summary>
    public float AnimationLength = 2f;

    /// <summary>
    /// In seconds: 1 with a length of 2 starts half-way through the cycle.
    /// </summary>
    public float AnimationStartOffset;

    /// <summary>
    /// Not read from the transform here; left at zero, the helix rises from the parent's origin.
    /// </summary>
    public Vector3 StartLocalPosition;

    public bool LoopAnimation = true;

    public bool PingPongY;

    public bool PingPongXZ;

    public bool EaseInY;

    public bool EaseOutY;

    public float AnimationStartTime;

    public float AnimationPhase;

    protected override void OnEnable()
    {
        AnimationPhase = 0f;
        AnimationStartTime = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (TimeScaleHelper.IsTimeStopped() || !Animating)
            return;
        var phase = ((Time.RealtimeSinceStartup - AnimationStartTime) * Time.TimeScale + AnimationStartOffset) / AnimationLength;
        AnimationPhase = phase;
        var tXZ = phase;
        float tY;
        if (LoopAnimation)
        {
            // With only PingPongY set, the angle's phase stays unfolded, so the object keeps
            // turning one way while rising and falling.
            if (PingPongXZ)
                tXZ = PingPong(tXZ, 1f);
            else if (!PingPongY)
                tXZ = Wrap(tXZ);
            tY = PingPongY ? PingPong(phase, 1f) : Wrap(phase);
            // Smoothstep maps 0.5 to itself, so either half can be eased alone without a jump;
            // 0.25 becomes about 0.156.
            if ((tY < 0.5f && EaseInY) || (tY > 0.5f && EaseOutY))
                tY = tY * tY * (3f - 2f * tY);
        }
        else
        {
            // A single run stops moving here, leaving the object where the last frame before phase
            // 1 put it.
            if (tXZ >= 1f)
                return;
            tY = tXZ;
        }
        var radius = float.Lerp(Radius, TopRadius, tY);
        var angle = 2f * MathF.PI * NumTurns * tXZ;
        var offset = ReverseDirection
            ? new Vector3(radius * MathF.Sin(angle), Height * tY, radius * MathF.Cos(angle))
            : new Vector3(radius * MathF.Cos(angle), Height * tY, radius * MathF.Sin(angle));
        Transform.LocalPosition = StartLocalPosition + offset;
    }

    private static float Wrap(float t) => t - MathF.Floor(t);

    private static float PingPong(float t, float length)
    {
        // Folds t into a period of twice the length: 1.25 with length 1 gives 0.75.
        var m = t - MathF.Floor(t / (2f * length)) * 2f * length;
        return length - MathF.Abs(m - length);
    }
}

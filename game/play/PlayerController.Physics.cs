/*
 * Drives the ball through one fixed physics step, in which forward means towards negative X. Input
 * handlers and shape changes run between steps and mostly set flags, blend targets and jump sizes;
 * FixedUpdate then turns these into velocity, position, constraints and roll force. A tap goes
 * through IsJumpAllowed and Jump to the doJump flag, which PerformJump uses up. SetShape starts a
 * flight, ShapeFlightStep holds its height, and BlendStep ends it through SetShapeDefault once the
 * shape has been held long enough. HashAnimatorNames has to run before the first step that uses an
 * animator, since states and flags are matched by those hashes.
 */
using System.Numerics;
using Engine;
using Framework;
using Game.Core;

namespace Game.Play;

/// <summary>
/// The ball's physics step and what feeds it: tap and long-tap jumps, shape changes, the shape flight at a
/// computed height, blend-shape blending, animator flags and breaking cubes. Main thread.
/// </summary>
public partial class PlayerController
{
    /// <summary>
    /// The hashes up to fallAnimHash name animator states and are compared with the current state;
    /// the "shall" ones name bool parameters passed to SetBool. Mixing the two groups would make
    /// the comparison or the flag miss silently.
    /// </summary>
    private int jumpAnimHash;
    private int jumpFallAnimHash;
    private int jumpShiftAnimHash;
    private int swipeAnimHash;
    private int transformAnimHash;
    private int transformDoneAnimHash;
    private int fallAnimHash;
    private int shallJumpAnimHash;
    private int shallJumpShiftAnimHash;
    private int shallJumpFallAnimHash;
    private int shallSwipeAnimHash;
    private int shallTransformAnimHash;
    private int shallTransformDoneAnimHash;
    private int shallFallAnimHash;

    /// <summary>Reused by the flight-height casts; only the reported number of entries is ever read.</summary>
    private readonly RaycastHit[] flightHits = new RaycastHit[5];

    private static readonly Vector3 down = -Vector3.UnitY;
    /// <summary>
    /// Forward is negative X, so a faster ball has a smaller Velocity.X, and "less than" tests on
    /// it mean "faster than".
    /// </summary>
    private static readonly Vector3 forward = -Vector3.UnitX;

    private void HashAnimatorNames()
    {
        jumpAnimHash = Animator.StringToHash("PlayerJump");
        jumpFallAnimHash = Animator.StringToHash("PlayerJumpFall");
        jumpShiftAnimHash = Animator.StringToHash("PlayerJumpShift");
        swipeAnimHash = Animator.StringToHash("PlayerSwipe");
        transformAnimHash = Animator.StringToHash("PlayerTransform");
        transformDoneAnimHash = Animator.StringToHash("PlayerTransformDone");
        fallAnimHash = Animator.StringToHash("PlayerFall");
        shallJumpAnimHash = Animator.StringToHash("ShallJump");
        shallJumpShiftAnimHash = Animator.StringToHash("ShallJumpShift");
        shallJumpFallAnimHash = Animator.StringToHash("ShallJumpFall");
        shallSwipeAnimHash = Animator.StringToHash("ShallSwipe");
        shallTransformAnimHash = Animator.StringToHash("ShallTransform");
        shallTransformDoneAnimHash = Animator.StringToHash("ShallTransformDone");
        shallFallAnimHash = Animator.StringToHash("ShallFall");
    }

    /// <summary>
    /// The order matters: a requested jump is applied before the fall test, and flight runs before
    /// blending, so a flight that BlendStep ends has still had its full step.
    /// </summary>
    protected override void FixedUpdate()
    {
        var body = thisRigidbody!;
        var dt = Time.DeltaTime;
        // Our rolling resistance would stop a ball coasting out of a looping within a few units: the first step
        // it rolls on something else without touching the looping, the roll force is back.
        if (ridingLooping && touchedBesideLooping && !loopingPushed)
        {
            ridingLooping = false;
            playerMovement?.SetConstantForce(m_rollSpeed);
        }
        // Both contact flags describe a single step only, so whatever sets them has to do so again
        // before the next one.
        loopingPushed = false;
        touchedBesideLooping = false;

        // One-shot request to put the ball back on the Z = 0 lane. The assignment replaces the
        // whole constraint set, which also releases a frozen Y; ShapeFlightStep freezes it again
        // in this same step if a flight is on.
        if (resetAndFreezePositionZ)
        {
            var p = theTransform!.Position;
            body.Position = p with { Z = 0f };
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
            resetAndFreezePositionZ = false;
        }

        if (doJump)
            PerformJump(body);

        // The top of the jump is where vertical speed turns negative. Height and width drop back
        // to their minimum here, so that the size of a long-tap jump does not carry over to the
        // next plain tap.
        if (body.Velocity.Y < 0f && isJumping)
        {
            isFalling = true;
            isJumping = false;
            jumpHeight = MathF.Min(jumpHeight, jumpHeightMin);
            jumpWidth = MathF.Min(jumpWidth, jumpWidthMin);
        }

        if (doShapeFlight)
            ShapeFlightStep(body, dt);

        // A morphed ball must not roll, so its rotation is reset on each step while a shape is
        // active.
        if (playerShape != Shapeshifting.Shapes.Normal)
            body.Rotation = idQuaternion;

        if (animator is not null)
        {
            CheckFallingOut();
            ClearAnimatorFlags(body);
        }

        if (jumpPrepared && !doShapeFlight)
            events.LongTapUpdate.Invoke("LongTap", inputHandling?.atLongTapTime ?? 0f);

        BlendStep(body, dt);

        if (isBreaking)
            BreakDownward(body);
    }

    /// <summary>
    /// Uses up the doJump request. What lies ahead decides between a jump straight up against a
    /// cube and a normal forward jump.
    /// </summary>
    private void PerformJump(Rigidbody body)
    {
        rollDirection.Y = jumpHeight;
        var hasForwardHit = Physics.Raycast(theTransform!.Position, forward, out rayForward, raycastDistance, -1025);
        var tag = hasForwardHit ? rayForward.SceneObject!.Tag : "";
        if (tag is "ObstacleCube" or "Cube" or "NoBreakObstacleCube")
        {
            // Forward speed is dropped so the ball rises in front of the cube instead of pressing
            // into it. The force scales with the gap: at distance 1 and an offset of 0.5 it is 1.5
            // times jumpObstacleForce.
            body.Velocity = new Vector3(0f, jumpHeight, 0f);
            SetRollForce(jumpObstacleForce * (rayForward.Distance + distanceModOffset));
        }
        else
        {
            var vx = body.Velocity.X;
            // Guarantees at least jumpWidth of forward speed and keeps a faster ball's own speed:
            // with jumpWidth 4, a vx of -3 becomes -4 while -8 stays -8. The cap at jumpWidthMax
            // applies just to balls slower than 5, so a jump does not brake a fast one.
            var x = MathF.Min(vx, -jumpWidth);
            if (vx > -5f)
                x = MathF.Max(x, -jumpWidthMax);
            body.Velocity = new Vector3(x, jumpHeight, 0f);
            SetRollForce(jumpForce);
        }
        SoundManager.PlaySFX(theTransform.Position, SoundManager.SFXTarget.BallJump);
        animator?.SetBool(shallJumpAnimHash, true);
        doJump = false;
        isJumping = true;
    }

    private void ShapeFlightStep(Rigidbody body, float dt)
    {
        var position = theTransform!.Position;
        var y0 = position.Y;
        // The height is worked out once per flight, after SetShape clears calculatedTargetY; later
        // steps keep the current Y. The first morph records its height in maxTargetY, and while
        // hasMorphed is set later flights are capped by it, so chained morphs cannot climb higher
        // and higher.
        if (!calculatedTargetY)
        {
            y0 = CalculateMorphFlightYPos(y0);
            calculatedTargetY = true;
            if (hasMorphed)
                y0 = MathF.Min(maxTargetY, y0);
            else
                maxTargetY = y0;
        }
        var target = new Vector3(CalculateMorphflightXPos(position.X, dt), y0, position.Z);
        // Moves shorter than about 0.00001 units are skipped, so a ball already on target does not
        // get its position written again.
        if (Vector3.DistanceSquared(target, position) >= 1e-10f)
            body.Position = target;
        // Y is frozen only after the height is known, because CalculateMorphFlightYPos looks for a
        // ceiling only while this constraint set is not yet active.
        if (body.Constraints != FreezeYAndZ)
            body.Constraints = FreezeYAndZ;
        var vx = body.Velocity.X;
        // Above the speed limit, 6 normally and 14 while boosting, the force turns against the
        // direction of travel and grows with speed: a vx of -13 gives +2.
        if (vx < (isBoosting ? -14f : -6f))
            SetRollForce(new Vector3(vx / -6.5f, 0f, 0f));
    }

    private const RigidbodyConstraints FreezeYAndZ = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;

    /// <summary>
    /// Makes the bool flags act as one-shot requests: as soon as the requested state is playing,
    /// its flag is lowered so it cannot trigger that state again. The transform and fall states
    /// also reset the rotation.
    /// </summary>
    private void ClearAnimatorFlags(Rigidbody body)
    {
        var state = animator!.GetCurrentStateInfo(0).NameHash;
        if (state == jumpAnimHash || state == jumpShiftAnimHash)
        {
            animator.SetBool(shallJumpAnimHash, false);
            animator.SetBool(shallJumpShiftAnimHash, false);
        }
        else if (state == swipeAnimHash)
        {
            animator.SetBool(shallSwipeAnimHash, false);
        }
        else if (state == jumpFallAnimHash)
        {
            animator.SetBool(shallJumpFallAnimHash, false);
        }
        else if (state == transformAnimHash)
        {
            body.Rotation = idQuaternion;
            animator.SetBool(shallTransformAnimHash, false);
        }
        else if (state == transformDoneAnimHash)
        {
            body.Rotation = idQuaternion;
            animator.SetBool(shallTransformDoneAnimHash, false);
        }
        else if (state == fallAnimHash)
        {
            body.Rotation = idQuaternion;
            animator.SetBool(shallFallAnimHash, false);
        }
    }

    /// <summary>
    /// Moves each weight towards its target within 0 to 100, and ends a shape that has rested at
    /// its target longer than blendedShapeTime.
    /// </summary>
    private void BlendStep(Rigidbody body, float dt)
    {
        for (var i = 0; i < blendShapeCount; i++)
        {
            var shape = blendShapes[i];
            if (shape.currentBlend < 0f)
                shape.currentBlend = 0f;
            var changed = false;
            if (shape.targetBlend > shape.currentBlend)
            {
                // The smash shape also grows with impact speed. That part is not scaled by dt, so
                // a vertical speed of 5 adds 50 in a single step.
                shape.currentBlend += i == blendIndexSmash
                    ? blendSpeedSmash * dt + 10f * MathF.Abs(body.Velocity.Y)
                    : blendSpeed * dt;
                shape.currentBlend = MathF.Min(shape.currentBlend, 100f);
                changed = true;
            }
            else if (shape.targetBlend < shape.currentBlend)
            {
                if (i == blendIndexSmash)
                {
                    // The weight is still at 100 only on the first step of the way back, so the
                    // sound plays once per full smash.
                    if (shape.currentBlend >= 100f)
                        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.BallSmash);
                    shape.currentBlend -= blendBackSpeedSmash * dt;
                }
                else
                {
                    shape.currentBlend -= blendBackSpeed * dt;
                }
                shape.currentBlend = MathF.Max(shape.currentBlend, 0f);
                changed = true;
            }
            if (changed)
            {
                // Restarting the clock on each change means that only time spent at the target
                // counts as holding the shape.
                shape.currentBlendedTime = 0f;
                skinnedMeshRenderer?.SetBlendShapeWeight(i, shape.currentBlend);
            }
            if (shape.targetBlend != 0f)
                shape.currentBlendedTime += dt;
            // A full smash is released at once, without any holding time. Only the target is
            // cleared, so the weight blends back over the following steps.
            if (shape.currentBlendedTime > blendedShapeTime || (i == blendIndexSmash && shape.currentBlend >= 100f))
                SetShapeDefault(i, false);
        }
    }

    private void BreakDownward(Rigidbody body)
    {
        var origin = theTransform!.Position;
        if (showDebugRays && AppInfo.IsDeveloperBuild)
        {
            DebugDraw.Ray(origin, Vector3.Normalize(new Vector3(-1f, -1f, 0f)) * rayDistance, Color.Red);
            DebugDraw.Ray(origin, down * rayDistance, Color.Red);
        }
        if (Physics.Raycast(origin, down, out var hit, rayDistance, 2560) && hit.SceneObject!.Tag == "ObstacleCube")
        {
            BreakCube(hit.SceneObject);
            // Replaces the bounce with a forward and downward velocity, so the ball carries on
            // through the broken cube.
            body.Velocity = new Vector3(-6f, -3f, 0f);
        }
    }

    /// <summary>A new roll force is stored only when its x differs (the force rule of the movement).</summary>
    private void SetRollForce(Vector3 force) => playerMovement?.SetConstantForce(force);

    public void OnTap()
    {
        if (IsJumpAllowed())
            Jump();
    }

    /// <summary>
    /// During a flight no long tap is prepared, so FixedUpdate sends no LongTapUpdate for it.
    /// </summary>
    public void OnLongTapStart()
    {
        if (!doShapeFlight)
            jumpPrepared = true;
    }

    public void OnLongTap()
    {
        if (IsJumpAllowed())
        {
            if (doShapeFlight)
                return;
            jumpPrepared = false;
            var t = inputHandling?.atLongTapTime ?? 0f;
            // Linear between minimum and maximum, and t is not clamped here: with a minimum of 4
            // and a maximum of 10, t = 0.5 gives 7 before the modifier. Width gets no modifier.
            // Both must be set before Jump, as PerformJump reads them in the next step.
            jumpHeight = longJumpHeigthModifier * (jumpHeightMin + t * (jumpHeightMax - jumpHeightMin));
            jumpWidth = jumpWidthMin + t * (jumpWidthMax - jumpWidthMin);
            Jump();
            // Raised after a jump as well as after an aborted tap, so listeners get an end signal
            // in both cases.
            events.LongTapCancelled.Invoke();
        }
        else if (jumpPrepared)
        {
            OnLongTapCanceled();
        }
    }

    public void OnLongTapCanceled()
    {
        jumpPrepared = false;
        events.LongTapCancelled.Invoke();
    }

    /// <summary>
    /// Only requests a jump; the velocity changes in the next FixedUpdate. A falling ball is first
    /// tested for ground, since isFalling would otherwise block the request. The request is dropped
    /// while morphed, jumping, falling or already pending.
    /// </summary>
    public void Jump()
    {
        if (isFalling && !isJumping &&
            Physics.Raycast(theTransform!.Position, down, out rayHit, distToGround + jumpTolerance, -1025))
        {
            var tag = rayHit.SceneObject!.Tag;
            if (tag == "Cube" || (tag == "ObstacleCube" && !isBreaking))
            {
                SoundManager.PlaySFX(theTransform.Position, SoundManager.SFXTarget.BallHitGround);
                isFalling = false;
            }
        }
        if (!doJump && playerShape == Shapeshifting.Shapes.Normal && !isJumping && !isFalling)
            doJump = true;
    }

    public bool IsJumpAllowed() => allowJumping || PlayerBordersAboveGround() || touchingBridge;

    /// <summary>
    /// Casts one ray ahead of the centre and one behind it, so a ball at the edge of a gap still
    /// counts as grounded while either side is over something.
    /// </summary>
    public bool PlayerBordersAboveGround()
    {
        var p = theTransform!.Position;
        return Physics.Raycast(p with { X = p.X - jumpRayDistance }, down, distToGround, -1025) ||
               Physics.Raycast(p with { X = p.X + jumpRayDistance }, down, distToGround, -1025);
    }

    public void SetShape(Shapeshifting.Shapes shape)
    {
        // Must come before playerShape is assigned, because SetShapeDefault sets it to Normal. It
        // also releases Y and marks hasMorphed, so the new flight looks for a ceiling and respects
        // maxTargetY.
        if (playerShape != Shapeshifting.Shapes.Normal)
            SetShapeDefault(-1, false);
        inputHandling?.SendLongTapCancelled();
        if (blendIndexSmash >= 0 && blendIndexSmash < blendShapes.Length)
            blendShapes[blendIndexSmash].targetBlend = 0f;
        playerShape = shape;
        var selected = -1;
        switch (shape)
        {
            case Shapeshifting.Shapes.Molecule:
                events.OnMorphMoleculeStarted.Invoke();
                selected = 2;
                break;
            case Shapeshifting.Shapes.Star:
                events.OnMorphStarStarted.Invoke();
                selected = 1;
                break;
            case Shapeshifting.Shapes.Cube:
                events.OnMorphCubeStarted.Invoke();
                selected = 0;
                break;
        }
        // Entries 0 to 2 are cube, star and molecule, so blendShapes needs at least three entries.
        // For Normal, selected stays -1 and all three targets go to 0.
        for (var i = 0; i < 3; i++)
        {
            blendShapes[i].targetBlend = i == selected ? 100f : 0f;
            blendShapes[i].currentBlendedTime = 0f;
        }
        if (shape == Shapeshifting.Shapes.Normal)
        {
            TurnShapeFlight(false);
            return;
        }
        TurnShapeFlight(true);
        var body = thisRigidbody!;
        body.Rotation = idQuaternion;
        calculatedTargetY = false;
        // Positive X is backwards, so a ball that was thrown back gets a fixed velocity instead of
        // keeping its own.
        if (body.Velocity.X > 0f)
            body.Velocity = turnShapeFlightKnockBackVelocity;
    }

    /// <summary>Ends one blend shape (or all, index -1); with <paramref name="doSetCurrent"/> its weight drops at once.</summary>
    public void SetShapeDefault(int index, bool doSetCurrent)
    {
        if (index == -1)
        {
            for (var i = 0; i < blendShapeCount; i++)
            {
                blendShapes[i].targetBlend = 0f;
                blendShapes[i].currentBlendedTime = 0f;
            }
        }
        else if (index >= 0 && index < blendShapes.Length)
        {
            blendShapes[index].currentBlendedTime = 0f;
            blendShapes[index].targetBlend = 0f;
            if (doSetCurrent)
                blendShapes[index].currentBlend = 0f;
        }
        playerShape = Shapeshifting.Shapes.Normal;
        TurnShapeFlight(false);
        // Only the flight shapes, or -1 for all, count as a morph and release the frozen Y. The
        // smash shape changes neither, though it too ends in Normal with the roll speed restored.
        if (index is >= -1 and <= 2 && index != blendIndexSmash)
        {
            hasMorphed = true;
            if (thisRigidbody is not null)
                thisRigidbody.Constraints = RigidbodyConstraints.FreezePositionZ;
        }
        playerMovement?.SetConstantForce(m_rollSpeed);
    }

    /// <summary>
    /// Ending a flight does not give allowJumping back, and it leaves the body's constraints as
    /// they are.
    /// </summary>
    public void TurnShapeFlight(bool shapeFlight)
    {
        doShapeFlight = shapeFlight;
        animator?.SetBool(shallJumpShiftAnimHash, shapeFlight);
        if (shapeFlight)
            allowJumping = false;
    }

    public void SetTargetBlend(int index, float value)
    {
        blendShapes[index].targetBlend = value;
        blendShapes[index].currentBlendedTime = 0f;
        // Index 0 is the cube; clearing its target also ends the flight. The index is not checked,
        // so callers must pass a valid one.
        if (index == 0 && BaseMath.FastApproximately(value, 0f, float.Epsilon))
            TurnShapeFlight(false);
    }

    /// <summary>The height a shape glides at: above the ground below (or just behind), under any ceiling.</summary>
    public float CalculateMorphFlightYPos(float targetY)
    {
        var p = theTransform!.Position;
        var count = Physics.RaycastNonAlloc(p, down, flightHits, 2f, -1025);
        // With nothing within 2 units below, a second cast one unit behind catches ground the ball
        // has just left.
        if (count == 0)
            count = Physics.RaycastNonAlloc(p with { X = p.X + 1f }, down, flightHits, 2f, -1025);
        float h;
        if (count == 0)
        {
            // Without ground, a first morph aims about one unit up: Y 1.6 gives 2.6 and rounds to
            // 2, while 1.8 gives 3. After a morph it only rounds up to the next whole height.
            h = hasMorphed ? MathF.Ceiling(p.Y) : RoundWithThreshold(p.Y + 1f, 0.7f);
        }
        else
        {
            var nearest = RaycastHelper.GetNearestHit(flightHits, count);
            // Ground at 0 gives 1.5, which rounds to 2; ground at 1 gives 2.5, which also rounds
            // to 2 because midpoints go to the even number. The ball's own rounded-up height is
            // the lower bound. This must be read before the upward cast, which overwrites
            // flightHits.
            h = MathF.Max(MathF.Ceiling(p.Y), MathF.Round(nearest.Point.Y + 1.5f, MidpointRounding.ToEven));
        }
        // yLimit must not be negative, or Math.Clamp throws. The field keeps the height before any
        // ceiling is applied.
        targetFlightHeight = Math.Clamp(h, -yLimit, yLimit);

        var result = targetFlightHeight;
        var up = Physics.RaycastNonAlloc(p, Vector3.UnitY, flightHits, 1f, -1025);
        if (up > 0 && thisRigidbody!.Constraints != FreezeYAndZ)
        {
            // The nearest ceiling is the one the ball must fit under.
            result = RaycastHelper.GetNearestHit(flightHits, up).Transform!.Position.Y - 0.9f;
        }
        return MathF.Min(result, yLimit);
    }

    public float CalculateMorphflightXPos(float targetX) => CalculateMorphflightXPos(targetX, Time.DeltaTime);

    private float CalculateMorphflightXPos(float targetX, float dt)
    {
        var p = theTransform!.Position;
        // A low obstacle cube closer than 0.5 pushes the target half a unit back, so the gliding
        // ball does not run into it.
        if (Physics.Raycast(p, forward, out rayForward, raycastDistance, -1025) && rayForward.Distance < 0.5f)
        {
            var other = rayForward.SceneObject!;
            if (other.Tag == "ObstacleCube" && other.Transform.Position.Y < 1f)
                targetX += 0.5f;
        }
        // Backward moves are limited to 16 units per second: at a dt of 0.02 a push of 0.5 is cut
        // to 0.32 in that step. Forward targets pass unchanged.
        return targetX > p.X ? MathF.Min(targetX, p.X + dt * 16f) : targetX;
    }

    public static int RoundWithThreshold(float floatToRound, float threshold)
    {
        var floor = MathF.Floor(floatToRound);
        // Rounds up only from the threshold on: with 0.7, 2.6 gives 2 and 2.8 gives 3. The
        // fraction is measured from the floor, so -1.2 has 0.8 and gives -1.
        return (int)(floatToRound - floor < threshold ? floor : MathF.Ceiling(floatToRound));
    }
}

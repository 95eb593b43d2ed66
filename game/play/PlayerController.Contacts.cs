/*
 * Turns the ball's contacts into rewards, knockbacks and level results. The trigger hooks sort by
 * the tag of the object touched and pass it to one handler per kind, while the collision hooks
 * deal with solid ground, obstacles, moving cubes and loopings. Handlers change the ball's state
 * flags, counters and velocity directly, and those totals go out through OnLevelEnd, either from
 * the goal or from CheckFallingOut. Some work spans two calls: a shape gate is judged on entry and
 * scored on exit, and a puzzle part is noted on pick-up but stored only at the goal.
 */
using System.Numerics;
using Engine;
using Framework;
using Game.Core;

namespace Game.Play;

/// <summary>
/// How the ball reacts to the level: triggers (pick-ups, puzzle parts, the goal, gates, ramps, the home
/// straight, tutorial triggers), solid contacts (ground, obstacles, cubes it breaks, bridges, loops, moving
/// cubes) and falling out below the course. Called by the engine's contact hooks and the physics step.
/// </summary>
public partial class PlayerController
{
    private readonly RaycastHit[] unstickHits = new RaycastHit[6];
    private readonly Collider[] stuckOverlap = new Collider[4];
    /// <summary>
    /// Negative until the layer has been looked up by name; see the MovingCubesLayer property.
    /// </summary>
    private int movingCubesLayer = -1;
    /// <summary>
    /// Set by the first looping push; while it is set, PushAroundLooping does nothing.
    /// </summary>
    private bool loopingPushed;
    private bool ridingLooping;
    /// <summary>
    /// Gathers over enter and stay contacts whether anything other than a looping was touched.
    /// </summary>
    private bool touchedBesideLooping;

    /// <summary>
    /// Stands in for a reward where there is nothing left to do on collection, so HandOff can run
    /// its effect without a null check.
    /// </summary>
    private static readonly Action noEffect = static () => { };

    // Each pick-up's reward, made once per ball: a fresh closure for every coin would allocate per pick-up.
    private Action? awardBronze, awardSilver, awardGold, awardCube, awardStar, awardMolecule;

    /// <summary>
    /// Tags decide the handler, so an object with a new tag does nothing here until it gets a case.
    /// Tutorial triggers are matched by prefix, and the full tag is passed on to tell them apart.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        switch (tag)
        {
            case "PowerUp":
                HandlePowerup(other);
                break;
            case "Puzzle":
                HandlePuzzle(other);
                break;
            case "LevelEnd":
                HandleLevelEnd(other);
                break;
            case "ShiftCube":
                HandleShiftCube(other);
                break;
            case "Ramp" or "RampSmall":
                HandleRamp(other);
                break;
            case "HomeStraightTrigger":
                HandleHomeStraightTrigger(other);
                break;
            default:
                if (tag.StartsWith("TutorialTrigger", StringComparison.Ordinal))
                    OnTutorialTriggerEntered?.Invoke(tag);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag is "Ramp" or "RampSmall")
        {
            var parent = other.Transform.Parent;
            // The ramp pushes only while its parent's forward axis points straight up in the
            // world; a ramp without a parent or in another pose gives no push.
            if (parent is null || !BaseMath.FastApproximately(parent.Forward, Vector3.UnitY, 1e-5f))
                return;
            var dt = Time.DeltaTime;
            // The large ramp's X and Y are scaled by dt * 60: the factor is 1 at 60 steps per
            // second and 1.2 at a step of 0.02 s. Its Z and the whole small-ramp force are used
            // without that factor.
            var force = tag == "Ramp"
                ? new Vector3(rampAdditionalForce.X * rampXMult * dt * 60f, rampAdditionalForce.Y * rampYMult * dt * 60f, rampAdditionalForce.Z)
                : new Vector3(rampSmallAdditionalForce.X * rampSmallXMult, rampSmallAdditionalForce.Y * rampSmallYMult, rampSmallAdditionalForce.Z);
            thisRigidbody!.AddForce(force);
        }
        else if (tag == "StopMorphingTrigger" && playerShape != Shapeshifting.Shapes.Normal)
        {
            SetShape(Shapeshifting.Shapes.Normal);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag is "Ramp" or "RampSmall")
        {
            // Leaving a ramp counts as a jump, but only once per ramp, as the flag is cleared with
            // the first exit.
            if (touchingRamp)
            {
                touchingRamp = false;
                isJumping = true;
            }
            return;
        }
        if (tag != "ShiftCube")
            return;
        // An error while scoring the gate is logged and goes no further than this hook.
        try
        {
            LeaveShiftCube(other);
        }
        catch (Exception e)
        {
            DebugHelper.LogWarning("PlayerController.OnTriggerExit failed: " + e);
        }
    }

    /// <summary>
    /// Sound, speed changes and events happen on contact, while coins, time and shape items give
    /// their reward through the effect passed to HandOff. An unknown kind returns before HandOff,
    /// so that pick-up stays in the level; Teleport does nothing itself but is still taken.
    /// </summary>
    private void HandlePowerup(Collider? other)
    {
        if (other is null)
            return;
        var powerup = other.SceneObject.GetComponent<PowerupType>();
        if (powerup is null)
            return;
        var at = theTransform!.Position;
        var body = thisRigidbody!;
        var kind = powerup.m_powerUpType;
        Action effect = noEffect;
        switch (kind)
        {
            case PowerupType.PowerUpType.SpeedUp:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpSpeedUp);
                // Forward is −x, so subtracting coinPlusVelocity speeds the ball up. During a
                // boost the current speed is halved first: −10 becomes −5 before the bonus.
                // Vertical and sideways speed are dropped.
                var vx = isBoosting ? body.Velocity.X / 2f : body.Velocity.X;
                body.Velocity = new Vector3(vx - coinPlusVelocity, 0f, 0f);
                events.PowerUpSpeedGathered.Invoke("PowerupSpeed", 1.5f);
                break;
            case PowerupType.PowerUpType.SpeedDown:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpSpeedDown);
                body.Velocity = slowDownVelocity;
                events.PowerUpSlowGathered.Invoke();
                break;
            case PowerupType.PowerUpType.Teleport:
                break;
            case PowerupType.PowerUpType.Break:
                SoundManager.StopSFX(SoundManager.SFXTarget.PowerUpDestroy);
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpDestroy);
                ActivateBreaking();
                break;
            case PowerupType.PowerUpType.CoinBronze:
            case PowerupType.PowerUpType.CoinSilver:
            case PowerupType.PowerUpType.CoinGold:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpCoin);
                events.CoinGathered.Invoke();
                // Each delegate is made on the first coin of its kind and then reused; the row
                // name it carries selects the score and coin values.
                effect = kind switch
                {
                    PowerupType.PowerUpType.CoinBronze => awardBronze ??= () => AwardCoin("CoinBronze"),
                    PowerupType.PowerUpType.CoinSilver => awardSilver ??= () => AwardCoin("CoinSilver"),
                    _ => awardGold ??= () => AwardCoin("CoinGold"),
                };
                break;
            case PowerupType.PowerUpType.Time:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpTime);
                effect = static () => OnTimePlus?.Invoke();
                break;
            case PowerupType.PowerUpType.ShapeCube:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpCoinCube);
                effect = awardCube ??= () => AwardShapeItem(InventoryWrapper.MorphCubeItemID);
                break;
            case PowerupType.PowerUpType.ShapeStar:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpCoinStar);
                effect = awardStar ??= () => AwardShapeItem(InventoryWrapper.MorphStarItemID);
                break;
            case PowerupType.PowerUpType.ShapeMolekule:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.PowerUpCoinMolecule);
                effect = awardMolecule ??= () => AwardShapeItem(InventoryWrapper.MorphMoleculeItemID);
                break;
            default:
                return;
        }
        HandOff(other.SceneObject, effect,
            kind is PowerupType.PowerUpType.SpeedUp or PowerupType.PowerUpType.SpeedDown or PowerupType.PowerUpType.Break);
    }

    /// <summary>
    /// A pick-up with a flight to the HUD runs its effect when the flight ends; one without runs it now and
    /// goes. Tutorial setbacks bring back the speed and break pick-ups taken since the last one.
    /// </summary>
    private void HandOff(SceneObject pickup, Action effect, bool returnsOnSetback)
    {
        var item = pickup.GetComponent<ItemPickup>();
        if (item is not null)
        {
            // The effect is set before Activate, so it is already in place whenever the item
            // reports its collection.
            item.onItemCollect = effect;
            item.Activate();
            return;
        }
        effect();
        pickup.SetActive(false);
        if (isTutorialLevel && returnsOnSetback)
            disabledCollectables?.Add(pickup);
    }

    /// <summary>
    /// Looks up the row's values and gives nothing if there is no such row or no configuration. A
    /// coin worth 5 adds 5 to coinCount and to the inventory but only 1 to coinsCollected, which
    /// counts pick-ups.
    /// </summary>
    private void AwardCoin(string row)
    {
        var config = configurationManager?.GetGlobalConfigDataFor(row);
        if (config is null)
            return;
        totalScore += config.Score;
        coinCount += config.Coins;
        coinsCollected += 1;
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, config.Coins);
        RaiseScoreUpdate();
    }

    private void AwardShapeItem(string item)
    {
        InventoryWrapper.GiveItem(item, 1);
        // Counted for the level result, apart from the inventory balance.
        gatheredMorphs += 1;
    }

    /// <summary>
    /// Only remembers the part's number. It reaches the episode in StorePuzzlePart, so a ball that
    /// falls out before the goal does not keep it.
    /// </summary>
    private void HandlePuzzle(Collider? other)
    {
        if (other is null)
            return;
        var part = other.SceneObject.GetComponent<PuzzlePart>();
        if (part is not null)
            puzzlePartGathered = part.PartNumber;
        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.Puzzle);
        HandOff(other.SceneObject, noEffect, returnsOnSetback: false);
    }

    /// <summary>
    /// Works over two entries. The first LevelEnd trigger plays the goal sound, fades the music and
    /// sets levelEnd; only an entry after that finds levelEnd set, stores the puzzle part, sends
    /// the result and puts the ball to rest.
    /// </summary>
    private void HandleLevelEnd(Collider? other)
    {
        if (other is null)
            return;
        if (levelEnd)
        {
            // Stored before the result goes out, so listeners to OnLevelEnd already see the part
            // in the episode.
            StorePuzzlePart();
            var result = new LevelEndEventArgs
            {
                LevelEndedSuccess = true,
                Score = totalScore,
                Multiplier = comboMulti,
                MorphCount = morphCount,
                CoinCount = coinCount,
                CoinsGathered = coinsCollected,
                DestroyedCubeCount = destroyedCubesCount,
                MorphsGathered = gatheredMorphs,
                MorphScore = morphScore,
                XPosition = theTransform!.Position.X,
            };
            OnLevelEnd?.Invoke(result);
            // The constant driving force is cleared before the body is put to sleep, so it does
            // not go on pushing the resting ball.
            playerMovement!.thisConstantForce = Vector3.Zero;
            thisRigidbody!.Sleep();
        }
        if (!levelEndClipPlayed)
        {
            SoundManager.StopSFX(SoundManager.SFXTarget.TimerEnd);
            SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.Goal);
            levelEndClipPlayed = true;
        }
        levelEnd = true;
        SoundManager.FadeOutMusic = true;
        Globals.IsGameFinished = true;
    }

    private void StorePuzzlePart()
    {
        if (puzzlePartGathered == PuzzlePart.PuzzlePartNumber.none)
            return;
        var manager = LevelManager.Instance;
        var level = manager?.CurrentLevel;
        if (manager is null || level is null)
            return;
        var episode = level.ParentEpisode;
        if (episode >= 0 && episode < manager.Episodes.Count)
        {
            // Part numbers count from 1 and puzzle slots from 0, so part 1 goes to slot 0. An
            // episode index outside the list stores nothing.
            manager.Episodes[episode].Puzzle.AddPart((int)puzzlePartGathered - 1);
            level.PuzzleGathered = true;
        }
    }

    /// <summary>
    /// Judges the ball's shape on entering a gate. A match gives the shape's bonus at once and
    /// leaves the score to LeaveShiftCube; anything else throws the ball back and returns it to its
    /// default shape.
    /// </summary>
    private void HandleShiftCube(Collider? other)
    {
        var gate = other?.SceneObject.GetComponent<ShiftCube>();
        if (gate is null)
            return;
        var key = gate.GetKeyShape();
        var body = thisRigidbody!;
        // As the ball travels towards −x, the gate may lie at most 0.9 ahead. For a ball at X =
        // 10, a gate at 9.5 passes and one at 9 fails even with the right shape.
        if (playerShape == key && gate.Transform.Position.X >= theTransform!.Position.X - 0.9f)
        {
            morphValid = true;
            switch (key)
            {
                case Shapeshifting.Shapes.Molecule:
                    OnTimePlus?.Invoke();
                    events.OnMorphMoleculeSuccess.Invoke();
                    break;
                case Shapeshifting.Shapes.Star:
                    comboMulti += 1;
                    RaiseScoreUpdate();
                    events.OnMorphStarSuccess.Invoke();
                    break;
                case Shapeshifting.Shapes.Cube:
                    var nitro = InventoryWrapper.GetItemBalance(InventoryWrapper.BoostItemID);
                    // The boost stock is capped at 3, or at 5 when the balance of the bigger
                    // reservoir is exactly 1. A full stock gets no item, but the success event is
                    // still raised.
                    var cap = InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerBoostReservoirItemID) == 1 ? 5 : 3;
                    if (nitro < cap)
                        InventoryWrapper.GiveItem(InventoryWrapper.BoostItemID, 1);
                    events.OnMorphCubeSuccess.Invoke();
                    break;
            }
            gate.SetPlayerMorphSuccess();
            return;
        }

        var vx = body.Velocity.X;
        // Above a speed of 6 a quarter of it is added to the knockback: at −8 the ball leaves with
        // knockbackSpeed + 2, at −5 with knockbackSpeed alone.
        body.Velocity = new Vector3(knockbackSpeed - (vx < -6f ? vx * 0.25f : 0f), 0f, 0f);
        SetShapeDefault(-1, false);
        Squash();
        body.Rotation = idQuaternion;
        StopJumpAnimation();
        if (doShapeFlight)
            TurnShapeFlight(false);
        gate.SetPlayerMorphFailure();
    }

    private void LeaveShiftCube(Collider other)
    {
        var gate = other.SceneObject.GetComponent<ShiftCube>();
        if (gate is null)
            return;
        var key = gate.GetKeyShape();
        // The pass counts if the ball still has the gate's shape, or if it has gone back to Normal
        // since a valid entry; morphValid remembers that entry.
        if (playerShape != key && !(playerShape == Shapeshifting.Shapes.Normal && morphValid))
            return;
        // Cleared at once, so a valid entry is used up by one exit.
        morphValid = false;
        thisRigidbody!.Rotation = idQuaternion;
        var at = theTransform!.Position;
        var row = key switch
        {
            Shapeshifting.Shapes.Molecule => "MorphMolecule",
            Shapeshifting.Shapes.Star => "MorphStar",
            Shapeshifting.Shapes.Cube => "MorphCube",
            _ => null,
        };
        switch (key)
        {
            case Shapeshifting.Shapes.Molecule:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.MorphExitMolecule);
                break;
            case Shapeshifting.Shapes.Star:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.MorphExitStar);
                break;
            case Shapeshifting.Shapes.Cube:
                SoundManager.PlaySFX(at, SoundManager.SFXTarget.MorphExitCube);
                break;
        }
        var score = row is null ? 0 : configurationManager?.GetGlobalConfigDataFor(row).Score ?? 0;
        // Back to the default shape only now that the gate is behind the ball, since the test
        // above needs the shape it passed with.
        SetShapeDefault(-1, false);
        morphCount += 1;
        totalScore += score;
        // Kept separately as well as in the total, so the level result can show how much came from
        // morphs.
        morphScore += score;
        RaiseScoreUpdate();
        animator?.SetBool(shallTransformDoneAnimHash, true);
    }

    private void HandleRamp(Collider? other)
    {
        // A ramp already being touched is ignored, so a second ramp trigger does not repeat the
        // sound or the shape change.
        if (other is null || touchingRamp)
            return;
        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.Ramp);
        touchingRamp = true;
        // A ball that is jumping or falling keeps its shape when it meets the ramp.
        if (!doJump && !isFalling)
            SetShape(Shapeshifting.Shapes.Normal);
    }

    private void HandleHomeStraightTrigger(Collider? other)
    {
        if (other is null)
            return;
        events.PlayerIsOnHomeStraight.Invoke();
        // The player loses control from here on; nothing in this handler turns input back on.
        if (inputHandling is not null)
            inputHandling.isEnabled = false;
    }

    /// <summary>The squash shape: springs back as soon as it is fully formed.</summary>
    private void Squash()
    {
        // An index outside the array means there is no squash shape to drive, so the call does
        // nothing.
        if (blendIndexSmash < 0 || blendIndexSmash >= blendShapes.Length)
            return;
        blendShapes[blendIndexSmash].targetBlend = 100f;
        // Blending starts again from zero, so a second hit during a squash forms it anew.
        blendShapes[blendIndexSmash].currentBlendedTime = 0f;
    }

    private void StopJumpAnimation()
    {
        if (animator is null)
            return;
        var state = animator.GetCurrentStateInfo(0).NameHash;
        // Only the two jump states are cut short; in any other state the animator is left
        // untouched.
        if (state != jumpAnimHash && state != jumpShiftAnimHash)
            return;
        animator.SetBool(shallJumpAnimHash, false);
        animator.SetBool(shallJumpShiftAnimHash, false);
        animator.SetTrigger("StopJump");
        animator.SetTrigger("StopJumpShift");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        touchedBesideLooping |= other.Tag != "Looping";
        foreach (var groundTag in groundTags)
        {
            // Touching ground ends a morph jump: jumping is allowed again and the stored jump
            // target is cleared. hasMorphed is reset here, so OnMorphEnded is raised once per
            // landing.
            if (other.Tag == groundTag && hasMorphed)
            {
                allowJumping = true;
                hasMorphed = false;
                calculatedTargetY = false;
                maxTargetY = 0f;
                events.OnMorphEnded.Invoke();
                animator?.SetTrigger("StopJumpShift");
            }
            if (isFalling)
                playerMovement?.SetConstantForce(m_rollSpeed);
        }
        try
        {
            ContactStart(collision);
        }
        catch (Exception e)
        {
            DebugHelper.LogWarning("PlayerController.OnCollisionEnter failed: \"" + e + "\"");
        }
    }

    private void ContactStart(Collision collision)
    {
        var other = collision.SceneObject;
        var tag = other.Tag;
        var body = thisRigidbody!;
        // Tested before the bounce below, so a breaking ball smashes an ObstacleCube instead of
        // being knocked back. NoBreakObstacleCube does not match and still bounces it.
        if (isBreaking && tag == "ObstacleCube")
        {
            var face = CubeCollisionHelper.GetSideOfCollision(collision.GetContact(0));
            // A hit from below or from the front gets its own velocity; other faces leave the
            // ball's speed as the contact left it.
            if (face == CubeCollisionHelper.CubeFace.bottom)
                body.Velocity = breakUpVelocity;
            else if (face == CubeCollisionHelper.CubeFace.front)
                body.Velocity = breakFrontVelocity;
            BreakCube(other);
            return;
        }
        if (tag is "ObstacleCube" or "NoBreakObstacleCube")
        {
            var ballPosition = theTransform!.Position;
            var point = collision.GetContact(0).Point;
            // Tells a frontal hit from rolling on top: the cube's centre must be within 0.5 of the
            // ball's height, and the contact no more than 0.2 nearer to X = 0 than the ball. With
            // the ball at −10, a contact at −10.5 bounces it and one at −9.5 does not.
            if (MathF.Abs(other.Transform.Position.Y - ballPosition.Y) <= 0.5f &&
                MathF.Abs(point.X) - MathF.Abs(ballPosition.X) > -0.2f)
            {
                Squash();
                StopJumpAnimation();
                // A slow impact, below 3 along X, gets two thirds of the knockback: a
                // knockbackSpeed of 6 becomes 4.
                body.Velocity = new Vector3(collision.RelativeVelocity.X < 3f ? knockbackSpeed / 1.5f : knockbackSpeed, 0f, 0f);
                return;
            }
        }
        if (tag == "Bridge")
            touchingBridge = true;
        if (tag == "Looping" && !isFalling)
            PushAroundLooping(body, other.Transform);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.SceneObject;
        var tag = other.Tag;
        touchedBesideLooping |= tag != "Looping";
        var body = thisRigidbody!;
        var p = theTransform!.Position;

        if (tag != "LevelEnd" && IsPlayerStuck())
        {
            // Looks down from above the ball, so the nearest hit is the topmost surface over it.
            var count = Physics.RaycastNonAlloc(p with { Y = p.Y + yLimit }, down, unstickHits, yLimit - p.Y, 4609);
            if (count > 0)
            {
                var top = RaycastHelper.GetNearestHit(unstickHits, count);
                // The ray can meet the ball itself first; then nothing is moved. Otherwise the
                // ball is set 0.4 above the centre of the object hit.
                if (top.SceneObject!.Tag != "Player")
                    body.Position = p with { Y = top.Transform!.Position.Y + 0.4f };
            }
        }

        if (!isRotating && other.Layer == MovingCubesLayer)
            CorrectOnMovingCube(collision, body);

        if (isFalling)
        {
            // A contact alone does not end a fall, since it may be a wall. Only ground within
            // distToGround straight below does.
            if (Physics.Raycast(theTransform.Position, down, distToGround, -1025))
            {
                isFalling = false;
                SoundManager.PlaySFX(theTransform.Position, SoundManager.SFXTarget.BallHitGround);
                animator?.SetBool(shallJumpAnimHash, false);
                animator?.SetBool(shallJumpFallAnimHash, true);
            }
        }
        else if (tag == "Cube")
        {
            // A looping removes all the body's constraints, so the next ordinary cube finds Z
            // unfrozen or off 0 and requests that the ball be put back on its line.
            if (!BaseMath.FastApproximately(theTransform.Position.Z, 0f, float.Epsilon) ||
                (body.Constraints & RigidbodyConstraints.FreezePositionZ) == 0)
                resetAndFreezePositionZ = true;
        }
        else if (tag == "Looping")
        {
            PushAroundLooping(body, other.Transform);
        }
    }

    /// <summary>
    /// The looping is one object to the ball, however many colliders build it: its push counts once per physics
    /// step, and from the step the ball first touches a piece of it (a piece it rolls onto is a new contact).
    /// The push's forward part runs along the piece touched (its own −x), so it drives the ball round the ring
    /// instead of holding it against the front wall; its lift stays world up. On a level piece this is the
    /// push as given.
    /// </summary>
    private void PushAroundLooping(Rigidbody body, Transform piece)
    {
        if (loopingPushed)
            return;
        loopingPushed = true;
        ridingLooping = true;
        // The ball must be free to leave its line and turn while it goes round, and the constant
        // force is cleared so that it does not work against the push.
        body.Constraints = RigidbodyConstraints.None;
        playerMovement!.thisConstantForce = Vector3.Zero;
        var push = loopingAdditionalForce;
        // On a piece turned by −90° about Z, a forward push of (−10, 0, 0) becomes (0, 10, 0), so
        // the ball is driven up the wall. Y and Z of the force are added unrotated.
        body.AddForce(Vector3.Transform(new Vector3(push.X, 0f, 0f), piece.Rotation) + new Vector3(0f, push.Y, push.Z));
    }

    /// <summary>
    /// Looked up on first use and then kept, because the stay hook compares layers on every
    /// contact.
    /// </summary>
    private int MovingCubesLayer => movingCubesLayer >= 0 ? movingCubesLayer : movingCubesLayer = Layers.NameToLayer("MovingCubes");

    /// <summary>
    /// Lifts the ball onto a moving cube that presses against its side. Contacts on other faces
    /// need no correction.
    /// </summary>
    private void CorrectOnMovingCube(Collision collision, Rigidbody body)
    {
        var face = CubeCollisionHelper.GetSideOfCollision(collision.GetContact(0));
        if (face != CubeCollisionHelper.CubeFace.right && face != CubeCollisionHelper.CubeFace.left)
            return;
        // Moves the probe half a unit sideways from the contact point, so the ray comes down on
        // the cube and not along its edge.
        var contactZ = collision.GetContact(0).Point.Z + (face == CubeCollisionHelper.CubeFace.right ? -0.5f : 0.5f);
        var p = theTransform!.Position;
        if (!Physics.Raycast(new Vector3(p.X, maxYRayPos, contactZ), down, out var hit, maxYRayPos) ||
            hit.Transform!.Position.Y <= p.Y)
            return;
        // The ball goes above the cube's centre and back to Z = 0: a centre at Y = 2 gives 2.5.
        var target = new Vector3(hit.Transform.Position.X, hit.Transform.Position.Y + 0.5f, 0f);
        // Above the height limit the ball is put one unit further along the course instead, at the
        // height of what a lower ray finds there, or at its own height if that ray finds nothing.
        if (target.Y > yLimit)
        {
            var height = Physics.Raycast(new Vector3(p.X - 1f, yLimit - 1f, 0f), down, out var second, yLimit - 1f)
                ? second.Transform!.Position.Y
                : p.Y;
            target = new Vector3(target.X - 1f, height, 0f);
        }
        // The body is kinematic while it is moved, so physics does not act on the jump in
        // position. The new speed is set last, once the body is dynamic again.
        body.IsKinematic = true;
        body.Position = target;
        body.Velocity = Vector3.Zero;
        body.IsKinematic = false;
        body.Velocity = velocityAfterPositionCorrection;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var tag = collision.SceneObject.Tag;
        if (tag is "Cube" or "ObstacleCube" or "NoBreakObstacleCube")
            playerIsTouchingGround = false;
        else if (tag == "Bridge")
            touchingBridge = false;
    }

    /// <summary>
    /// The cube is only deactivated, not destroyed. Without a configuration it scores 0 but is
    /// still counted and still shows the explosion.
    /// </summary>
    private void BreakCube(SceneObject cube)
    {
        cube.SetActive(false);
        totalScore += configurationManager?.GetGlobalConfigDataFor("DestroyedCube").Score ?? 0;
        destroyedCubesCount += 1;
        RaiseScoreUpdate();
        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.CubeExplode);
        ParticleManager.ShowEffect(ParticleManager.ParticleEffect.ItemSmallExplosion, theTransform.Position);
    }

    /// <summary>
    /// Stuck means almost no speed along X, within about 0.05, while a solid collider reaches the
    /// ball's very centre. Triggers are skipped, as the ball may rest inside them normally.
    /// </summary>
    private bool IsPlayerStuck()
    {
        if (!BaseMath.FastApproximately(thisRigidbody!.Velocity.X, 0f, 0.05f))
            return false;
        foreach (var collider in Physics.OverlapSphere(theTransform!.Position, 0.05f, 513))
            if (!collider.IsTrigger)
                return true;
        return false;
    }

    /// <summary>The component of type <typeparamref name="T"/> on <paramref name="start"/> or the nearest of up to <paramref name="maxDepth"/> − 1 parents.</summary>
    public static T? searchInParentsRecursivly<T>(SceneObject? start, int maxDepth) where T : Component
    {
        // Ends the climb at the depth limit or at the top of the hierarchy. A depth of 3 checks
        // the start, its parent and its grandparent.
        if (maxDepth <= 0 || start is null)
            return null;
        return start.GetComponent<T>() ?? searchInParentsRecursivly<T>(start.Transform.Parent?.SceneObject, maxDepth - 1);
    }

    /// <summary>Whether the animator found at most three levels up from <paramref name="start"/> runs one of the turn controllers.</summary>
    public static bool HasTurnAnimator(SceneObject? start) =>
        searchInParentsRecursivly<Animator>(start, 3)?.Controller?.Name is "TurnRight" or "TurnLeft" or "Up" or "Down";

    /// <summary>Landing feedback when the follower rig's ground box finds the ground again below the ball.</summary>
    public void PlayCollisionSoundAndAnimation()
    {
        // A landing after a fall is handled in OnCollisionStay with the same sound and animation,
        // so it is left out here to avoid playing both.
        if (isJumping || isFalling)
            return;
        animator?.SetBool(shallJumpFallAnimHash, true);
        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.BallHitGround);
    }

    /// <summary>Below the course and out of view: the level ends as a fall (a setback in a tutorial).</summary>
    private void CheckFallingOut()
    {
        var p = theTransform!.Position;
        // Without a renderer the ball counts as out of view, so its height alone decides.
        var visible = skinnedMeshRenderer is not null && skinnedMeshRenderer.IsVisible;
        var fallen = p.Y < fallThreshold && !visible;
        // With checkBeforeEnd set, a surface within one unit below the ball calls the fall off for
        // now.
        if (fallen && checkBeforeEnd && Physics.Raycast(p, down, 1f, 2560))
            fallen = false;
        if (!fallen)
            return;

        // A jump still being charged is cancelled first, so the charge does not carry on into the
        // level end or the setback.
        if (jumpPrepared)
            OnLongTapCanceled();
        animator?.SetBool(shallFallAnimHash, true);
        SoundManager.PlaySFX(p, SoundManager.SFXTarget.BallFalling);
        SoundManager.StopSFX(SoundManager.SFXTarget.TimerEnd);
        SoundManager.StopSFX(SoundManager.SFXTarget.Booster);
        SoundManager.StopSFX(SoundManager.SFXTarget.PowerUpDestroy);

        if (!isTutorialLevel)
        {
            SoundManager.FadeOutMusic = true;
            // A fall keeps score, coins and gathered items, but multiplier, morph count and
            // destroyed cubes are reported as 0.
            OnLevelEnd?.Invoke(new LevelEndEventArgs
            {
                LevelEndedSuccess = false,
                Score = totalScore,
                Multiplier = 0,
                MorphCount = 0,
                CoinCount = coinCount,
                CoinsGathered = coinsCollected,
                DestroyedCubeCount = 0,
                MorphsGathered = gatheredMorphs,
                MorphScore = morphScore,
                XPosition = p.X,
            });
            // Time stops only after listeners have had the result; the ball is then hidden.
            TimeScaleHelper.StopTime();
            if (skinnedMeshRenderer is not null)
                skinnedMeshRenderer.Enabled = false;
            return;
        }
        var boost = SceneObject.FindWithTag("BoostButton")?.GetComponent<Game.UI.BoostButton>();
        var tutorial = Scenes.FindObjectOfType<Game.UI.TutorialUI>();
        // If the boost is used up in a tutorial that ends on that, its own setback is started and
        // the ordinary reset below is skipped.
        if (boost is { isEmpty: true } && tutorial is { endLevelOnEmptyBoost: true })
        {
            tutorial.StartSetback(tutorial.buttonAnimationEvents.OnEmptyBoostSelected);
            return;
        }
        OnTutorialFallingOut?.Invoke();
        events.OnPlayerResetStarted.Invoke();
    }
}

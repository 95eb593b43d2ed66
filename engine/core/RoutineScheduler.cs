/*
 * Drives iterator bodies from one wait to the next. Start runs a body at once; Advance moves it on
 * and hands each yielded value to Queue, which files the routine in the list of the pass that will
 * resume it. Run takes one list per pass, resumes what Ready lets through and keeps the rest. A
 * routine waiting on another sits in no list: it goes on when Advance sees the child end, or
 * through ResumeAfterStoppedChild when the child is stopped.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Resumes routines at their points of the frame: after updates, after each physics step and after drawing.
/// Reuses its lists, so routines that wait on cached or null yields cost no allocation per frame.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> frame = new();
    private readonly List<Routine> fixedStep = new();
    private readonly List<Routine> endOfFrame = new();

    public int Count => frame.Count + fixedStep.Count + endOfFrame.Count;

    public Routine Start(IEnumerator body, Behaviour owner, Routine? parent)
    {
        var routine = new Routine(body, owner);
        (owner.routines ??= new List<Routine>()).Add(routine);
        // The body runs up to its first unfinished wait inside this call, so the routine returned
        // may already be done.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Only forgets the queued routines: it neither stops them nor marks them done.
    /// </summary>
    public void Clear()
    {
        frame.Clear();
        fixedStep.Clear();
        endOfFrame.Clear();
    }

    /// <summary>Goes on with a routine whose awaited routine was stopped, at the next routine pass of the frame.</summary>
    public void ResumeAfterStoppedChild(Routine parent)
    {
        parent.child = null;
        parent.ownsChild = false;
        parent.wait = Routine.WaitKind.NextFrame;
        // Dated one frame back so that Ready's "queuedFrame < FrameCount" already holds in this
        // frame's pass if that is still to come.
        parent.queuedFrame = Time.FrameCount - 1;
        frame.Add(parent);
    }

    /// <summary>After updates: routines waiting for a frame, a time or a condition.</summary>
    public void RunFrame() => Run(frame);

    public void RunFixedStep() => Run(fixedStep);

    public void RunEndOfFrame() => Run(endOfFrame);

    private void Run(List<Routine> list)
    {
        // Routines queued while this runs are appended past 'checkedCount' and wait for the next run.
        var checkedCount = list.Count;
        var kept = 0;
        for (var i = 0; i < checkedCount; i++)
        {
            var routine = list[i];
            // Stop leaves a routine in its list and only marks it done; this is where it drops
            // out.
            if (routine.IsDone)
                continue;
            if (Ready(routine))
                Advance(routine);
            else
                list[kept++] = routine;
        }
        // Closes the gap left by resumed routines. With 5 checked, 3 kept and 2 appended, the new
        // ones move from 5 and 6 to 3 and 4, and the last 2 of 7 slots are cut.
        var appended = list.Count - checkedCount;
        for (var i = 0; i < appended; i++)
            list[kept + i] = list[checkedCount + i];
        list.RemoveRange(kept + appended, list.Count - kept - appended);
    }

    /// <summary>
    /// A null yield made in frame 10, even during Update, fails 10 &lt; 10 in that frame's pass and
    /// resumes in frame 11. The timed waits compare only the clock, so a zero wait can end in the
    /// frame it began.
    /// </summary>
    private static bool Ready(Routine routine) => routine.wait switch
    {
        Routine.WaitKind.NextFrame => routine.queuedFrame < Time.FrameCount,
        Routine.WaitKind.ScaledUntil => Time.ScaledTime >= routine.until,
        Routine.WaitKind.RealUntil => Time.RealtimeSinceStartup >= routine.until,
        Routine.WaitKind.EndOfFrame => routine.queuedFrame <= Time.FrameCount,
        Routine.WaitKind.FixedStep => true,
        Routine.WaitKind.Condition => SafeCondition(routine),
        _ => true,
    };

    private static bool SafeCondition(Routine routine)
    {
        try
        {
            return routine.condition!();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine condition on {routine.Owner}");
            // Stopping also frees a waiting parent. The false result keeps the done routine in the
            // list until the next pass drops it.
            routine.Stop();
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        while (true)
        {
            // A body can stop its own routine during MoveNext; this catches it when Queue reports
            // that the wait is already over.
            if (routine.IsDone)
                return;
            // Checked before each resume: a destroyed or inactive owner ends the routine for good
            // instead of pausing it.
            if (routine.Owner.IsDestroyed || !routine.Owner.SceneObject.ActiveInHierarchy)
            {
                routine.Stop();
                return;
            }
            bool more;
            var probe = AllocationProbe.Start();
            try
            {
                more = routine.body.MoveNext();
                AllocationProbe.End(probe, routine.Owner, "routine", routine.body);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {routine.Owner}");
                // A body that throws counts as finished, so a parent waiting on it still resumes.
                more = false;
            }
            if (!more)
            {
                routine.Finish();
                var parent = routine.waitingParent;
                routine.waitingParent = null;
                // The parent must still be waiting on this very routine. Looping instead of
                // recursing lets a chain of ending children unwind without deepening the stack,
                // and puts the parent through the owner check too.
                if (parent is not null && !parent.IsDone && parent.child == routine)
                {
                    // A parent resumes in the same moment its child ends.
                    routine = parent;
                    continue;
                }
                return;
            }
            if (Queue(routine, routine.body.Current))
                return;
        }
    }

    /// <summary>Files the routine under its new wait; false when the wait is already over.</summary>
    private bool Queue(Routine routine, object? yielded)
    {
        routine.child = null;
        routine.ownsChild = false;
        routine.condition = null;
        switch (yielded)
        {
            case null:
                routine.wait = Routine.WaitKind.NextFrame;
                routine.queuedFrame = Time.FrameCount;
                frame.Add(routine);
                return true;
            case WaitForSeconds w:
                routine.wait = Routine.WaitKind.ScaledUntil;
                routine.until = Time.ScaledTime + w.Seconds;
                routine.queuedFrame = Time.FrameCount;
                frame.Add(routine);
                return true;
            case WaitForRealSeconds w:
                routine.wait = Routine.WaitKind.RealUntil;
                routine.until = Time.RealtimeSinceStartup + w.Seconds;
                frame.Add(routine);
                return true;
            case WaitForFixedStep:
                routine.wait = Routine.WaitKind.FixedStep;
                fixedStep.Add(routine);
                return true;
            case WaitForEndOfFrame:
                routine.wait = Routine.WaitKind.EndOfFrame;
                // A wait filed during the end-of-frame pass is dated to the next frame; one filed
                // earlier is due in this frame's pass.
                routine.queuedFrame = Runtime.InEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                endOfFrame.Add(routine);
                return true;
            case WaitUntil w:
                routine.wait = Routine.WaitKind.Condition;
                routine.condition = w.Condition;
                frame.Add(routine);
                return true;
            case Routine other:
                return WaitOn(routine, other, owns: false);
            case IEnumerator nested:
                // The nested body runs before it has a waitingParent. If it ends at once, nothing
                // resumes the parent from there; WaitOn returns false instead and Advance's loop
                // carries the parent on.
                return WaitOn(routine, Start(nested, routine.Owner, routine), owns: true);
            default:
                // Anything else reads as "next frame", so a stray yield value never stalls a routine.
                routine.wait = Routine.WaitKind.NextFrame;
                routine.queuedFrame = Time.FrameCount;
                frame.Add(routine);
                return true;
        }
    }

    private static bool WaitOn(Routine routine, Routine child, bool owns)
    {
        if (child.IsDone)
            return false;
        routine.wait = Routine.WaitKind.Child;
        routine.child = child;
        // Routine.Stop passes a stop on only to an owned child: a nested enumerator dies with its
        // parent, a yielded Routine runs on.
        routine.ownsChild = owns;
        child.waitingParent = routine;
        return true;
    }
}

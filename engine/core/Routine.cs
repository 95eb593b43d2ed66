using System.Collections;

namespace Engine;

/// <summary>A running routine; a handle to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledUntil, RealUntil, FixedStep, EndOfFrame, Child, Condition }

    internal readonly IEnumerator body;
    internal WaitKind wait;
    internal double until;
    internal int queuedFrame;
    internal Routine? child;
    internal Routine? waitingParent;
    internal Func<bool>? condition;
    internal bool ownsChild;

    internal Routine(IEnumerator body, Behaviour owner)
    {
        this.body = body;
        Owner = owner;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone)
            return;
        Finish();
        if (ownsChild)
            child?.Stop();
        // A routine waiting on this one would otherwise wait for ever.
        var parent = waitingParent;
        waitingParent = null;
        if (parent is not null && !parent.IsDone && parent.child == this)
            Runtime.Routines.ResumeAfterStoppedChild(parent);
    }

    internal void Finish()
    {
        IsDone = true;
        wait = WaitKind.None;
        Owner.routines?.Remove(this);
    }
}

using System.Collections;

namespace Engine;

/// <summary>
/// A component that can be switched on and off, runs routines and takes delayed calls by method name.
/// Routines stop when the behaviour is destroyed or its object becomes inactive; switching only the
/// behaviour off leaves them running. Delayed calls stop only with destruction or a cancel.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Runtime.Refresh(this);
        }
    }

    internal override bool EnabledSelf => enabled;

    public bool IsActiveAndEnabled => IsRunning;

    /// <summary>Runs the routine to its first wait at once, then resumes it as its waits end.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {this} is inactive or destroyed");
            var dead = new Routine(body, this);
            dead.Finish();
            return dead;
        }
        return Runtime.Routines.Start(body, this, parent: null);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "repeat rate must be above 0");
        Runtime.Invokes.Schedule(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.Invokes.IsPending(this, null);

    public bool IsInvoking(string methodName) => Runtime.Invokes.IsPending(this, methodName);

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);
}

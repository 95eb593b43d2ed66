using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// Defers a chosen designer action until an animation calls back: <see cref="DoThat"/> picks it,
/// <see cref="TriggerAction"/> runs it (the exit button's half a second of real time later). Main thread;
/// lives with its scene.
/// </summary>
public class TriggeredExecutionHandler : Behaviour
{
    public sealed class Action
    {
        public string actionID = "";

        public EventList actionEvent = new();
    }

    public Action[] actions = [];

    /// <summary>The pending action, or none.</summary>
    public Action? actionToExecute;

    public void DoThat(string actionId)
    {
        if (actionToExecute is not null)
            return;
        foreach (var action in actions)
        {
            if (action.actionID == actionId)
            {
                actionToExecute = action;
                return;
            }
        }
        DebugHelper.LogError("The given actionId does not exist!");
    }

    public void TriggerAction()
    {
        if (actionToExecute is null)
            return;
        if (actionToExecute.actionID == "OnExitButton")
        {
            StartRoutine(DelayAction(0.5f));
            return;
        }
        var action = actionToExecute;
        actionToExecute = null;
        action.actionEvent.Invoke();
    }

    public System.Collections.IEnumerator DelayAction(float time)
    {
        yield return new WaitForRealSeconds(time);
        if (actionToExecute is { actionID: "OnExitButton" } action)
            action.actionEvent.Invoke();
        actionToExecute = null;
    }
}

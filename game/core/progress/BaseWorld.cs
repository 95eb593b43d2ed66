using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>The common part of levels and episodes: an id for log lines, a position and a lock state.</summary>
public class BaseWorld
{
    /// <summary>Stored in the savegame by its number.</summary>
    [StoredName("BaseWorld+State")]
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        Completed = 2,
    }

    private readonly string id;
    private readonly int index;
    private State currentState = State.Locked;

    public BaseWorld()
        : this("", 0)
    {
    }

    protected BaseWorld(string id, int index)
    {
        this.id = id;
        this.index = index;
    }

    public string ID => id;

    /// <summary>Written only by the model's own operations and by the savegame when it is applied.</summary>
    public State CurrentState
    {
        get => currentState;
        internal set => currentState = value;
    }

    protected int WorldIndex => index;

    public virtual void SetCompleted() => currentState = State.Completed;

    public virtual void Unlock()
    {
        if (currentState == State.Locked)
            currentState = State.Unlocked;
    }

    public bool Locked() => currentState == State.Locked;

    public bool Completed() => currentState == State.Completed;

    public override string ToString() => $"{id} ({currentState})";
}

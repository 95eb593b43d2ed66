using Framework.Data.Serialization;

namespace Framework.Tests;

// Stand-in for the game's progress base, for the stored name "BaseWorld+State".
public class BaseWorld
{
    [StoredName("BaseWorld+State")]
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        Completed = 2,
    }
}

// Stand-in for the game's progress base, for the stored name "BaseWorld+State".
public class BaseWorld
{
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        Completed = 2,
    }
}

using Engine;

namespace Game.Play;

/// <summary>Names the kind of a pick-up; the ball reads it when it takes one. Main thread; lives with its scene.</summary>
public class PowerupType : Behaviour
{
    public enum PowerUpType
    {
        SpeedUp = 0,
        SpeedDown = 1,
        Teleport = 2,
        Break = 3,
        CoinBronze = 4,
        Time = 5,
        ShapeCube = 6,
        ShapeStar = 7,
        ShapeMolekule = 8,
        CoinSilver = 9,
        CoinGold = 10,
    }

    public PowerUpType m_powerUpType;
}

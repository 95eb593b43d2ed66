namespace Game.Play;

/// <summary>
/// The result of one level run, made by the ball at the goal or a fall and by the level run at a time-out,
/// and read once by <see cref="GameController.ShowEndMenu"/>. Main thread; not kept after the handler returns.
/// </summary>
public class LevelEndEventArgs : EventArgs
{
    public bool LevelEndedSuccess { get; set; }

    /// <summary>The level's running score.</summary>
    public int Score { get; set; }

    /// <summary>The score multiplier on success; 0 on failure.</summary>
    public int Multiplier { get; set; }

    /// <summary>Gates passed in the right shape; 0 on failure.</summary>
    public int MorphCount { get; set; }

    /// <summary>Coin value earned in the run.</summary>
    public int CoinCount { get; set; }

    /// <summary>Coin pick-ups collected.</summary>
    public int CoinsGathered { get; set; }

    /// <summary>Cubes broken; 0 on failure.</summary>
    public int DestroyedCubeCount { get; set; }

    /// <summary>Shape pick-ups collected.</summary>
    public int MorphsGathered { get; set; }

    /// <summary>Score earned at gates.</summary>
    public int MorphScore { get; set; }

    /// <summary>The ball's world x where the level ended.</summary>
    public float XPosition { get; set; }
}

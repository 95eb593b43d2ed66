namespace LevelTuner;

/// <summary>Which inputs a run of a level plays: none, its solution (the best route) or its casual route (a weaker one).</summary>
public enum LevelRoute
{
    None,
    Solution,
    Casual,
}

namespace LevelTuner;

/// <summary>
/// How one headless run of a level went: whether its row makes it a tutorial level, its end, the level run's result as handed to the HUD, what went wrong, the
/// ball's path, and the level's puzzle part (whether its definition has one, how many the scene holds, whether the run
/// took it). <see cref="Seconds"/> is the level's own clock (scaled time since its load) at its end, which the start
/// countdown and pauses do not advance; <see cref="LowestTimeLeft"/> is the countdown's lowest point on the way, which
/// in a level with time bonuses can lie well before its end. Written by the child process as one JSON line and read back by whoever started it; immutable.
/// </summary>
public sealed record PlayResult(
    string Level,
    LevelRoute Route,
    bool IsTutorial,
    bool Ended,
    bool Success,
    int Stars,
    float TimeLeft,
    float LowestTimeLeft,
    int BaseScore,
    int Multiplier,
    int FinalScore,
    int CoinsGathered,
    float Seconds,
    float LargestZ,
    IReadOnlyList<string> Errors,
    string Trace,
    bool HasPuzzle,
    int PuzzleParts,
    bool PuzzleGathered);

namespace Game.Tests.Play.Levels;

/// <summary>How one headless play of a level went: its end, the HUD's result, what went wrong and the ball's path, and the
/// level's puzzle part: whether its definition has one, how many the scene holds, whether the run took it.</summary>
internal sealed record LevelRun(bool Ended, bool Success, int Stars, float TimeLeft, int FinalScore, float Seconds,
    float LargestZ, IReadOnlyList<string> Errors, string Trace, bool HasPuzzle, int PuzzleParts, bool PuzzleGathered);

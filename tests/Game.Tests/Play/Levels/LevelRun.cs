namespace Game.Tests.Play.Levels;

/// <summary>How one headless play of a level went: its end, the HUD's result, what went wrong and the ball's path.</summary>
internal sealed record LevelRun(bool Ended, bool Success, int Stars, float TimeLeft, int FinalScore, float Seconds,
    float LargestZ, IReadOnlyList<string> Errors, string Trace);

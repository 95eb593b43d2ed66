using System.Globalization;

namespace LevelTuner;

/// <summary>
/// The one rule that sets a level's time limit and star ratings from its solution's run. The table's header comment
/// is <see cref="Description"/>, so the table says how its numbers were set. Pure; any thread.
/// </summary>
public static class TuningRule
{
    /// <summary>Seconds of margin over the solution's time, before rounding up to 5 s.</summary>
    public const int TimeMarginSeconds = 20;

    /// <summary>The share of the solution's time added to the margin: longer levels leave more room for a slip.</summary>
    public const float TimeMarginShare = 0.2f;

    /// <summary>Seconds left that three stars may lack against the solution's.</summary>
    public const int ThreeStarSlackSeconds = 2;

    /// <summary>Share of the solution's score that three stars need.</summary>
    public const float ThreeStarScoreShare = 0.97f;

    /// <summary>Share of the solution's score that two stars need.</summary>
    public const float TwoStarScoreShare = 0.6f;

    public static readonly string[] Description =
    [
        "Level table: a default row, then one row per level (episode and level numbers from 1), flags \"x\" and \"-\".",
        "Ratings are seconds left|score. Time and the ratings of every level with a solution are written by",
        "tools/LevelTuner (see the README) from the solution's headless run, by one rule:",
        $"- Time: the most seconds the solution has taken off the countdown at any moment (time bonuses counted in as",
        $"  they come, so the countdown never runs out before a bonus; with the timer hidden, the",
        $"  seconds it plays) + {TimeMarginSeconds} s + {TimeMarginShare * 100:0}% of them, rounded up to 5 s.",
        "- one star: reaching the goal (0|0).",
        $"- two stars: {TwoStarScoreShare * 100:0}% of the solution's final score.",
        $"- three stars: the solution's whole seconds left less {ThreeStarSlackSeconds}, and {ThreeStarScoreShare * 100:0}% of its final score, so a run",
        "  that skips coins or loses time does not get them (the casual routes, NAME.casual.txt, are such runs).",
        "  Scores are rounded down to 50. Rows of levels without a solution are kept as they are.",
        "Lines starting with # are dropped by tools/TablePacker, which writes LevelConfiguration.csv and the packed copy.",
    ];

    /// <summary>The level's countdown in seconds, from the seconds its solution takes off it.</summary>
    public static int TimeLimit(float solutionSeconds)
    {
        var seconds = solutionSeconds + TimeMarginSeconds + TimeMarginShare * solutionSeconds;
        return (int)MathF.Ceiling(seconds / 5f - 1e-4f) * 5;
    }

    /// <summary>The one-, two- and three-star cells ("seconds|score") from the solution's final score and seconds left.</summary>
    public static (string One, string Two, string Three) Ratings(int solutionScore, float solutionTimeLeft)
    {
        var left = Math.Max(0, (int)solutionTimeLeft - ThreeStarSlackSeconds);
        return (Cell(0, 0), Cell(0, Down50(solutionScore * TwoStarScoreShare)), Cell(left, Down50(solutionScore * ThreeStarScoreShare)));
    }

    private static int Down50(float score) => (int)MathF.Floor(score / 50f) * 50;

    private static string Cell(int seconds, int score) => string.Create(CultureInfo.InvariantCulture, $"{seconds}|{score}");
}

using LevelBuilder;
using LevelTuner;
using Xunit.Abstractions;

namespace Game.Tests.Play.Levels;

/// <summary>Every level with a solution beside its source, played headless from its scene load (see <see cref="LevelRuns"/>).</summary>
public sealed class LevelSolutionTests(LevelRuns runs, ITestOutputHelper output) : IClassFixture<LevelRuns>
{
    public static TheoryData<string> Levels() => new(LevelRuns.Solved());

    public static TheoryData<string> LevelsWithACasualRoute() =>
        new(LevelRuns.Solved().Where(name => File.Exists(LevelFiles.CasualPath(LevelRuns.Source(name)))));

    [Theory]
    [MemberData(nameof(Levels))]
    public void SolutionWinsWithThreeStarsTheSameWayTwice(string name)
    {
        var solution = runs.Of(name, LevelRoute.Solution);
        var run = solution[0];
        output.WriteLine($"{name}: success {run.Success}, {run.Stars} stars, score {run.FinalScore}, {run.TimeLeft:0.0} s left after {run.Seconds:0.0} s");
        Assert.True(run.Success, $"{name}'s solution did not win: ended {run.Ended} after {run.Seconds:0.0} s; path {run.Trace}");
        // The best route: the level table's ratings are set from it.
        Assert.Equal(3, run.Stars);
        Assert.Empty(run.Errors);
        Assert.True(run.LargestZ < 1e-4f, $"the ball left z = 0 by {run.LargestZ}");
        // A level carries a puzzle part exactly when its definition says so, and its solution takes it.
        Assert.Equal(run.HasPuzzle ? 1 : 0, run.PuzzleParts);
        Assert.Equal(run.HasPuzzle, run.PuzzleGathered);
        var again = solution[1];
        Assert.Equal((run.Success, run.Stars, run.FinalScore, run.Trace), (again.Success, again.Stars, again.FinalScore, again.Trace));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoInputDoesNotWin(string name)
    {
        var run = Assert.Single(runs.Of(name, LevelRoute.None));
        Assert.False(run.Success, $"{name} was won without a single input");
        // A tutorial level sets the ball back after a fall or a time-out; any other level ends within its time.
        Assert.True(run.Ended != run.IsTutorial, $"{name} (tutorial {run.IsTutorial}) ended {run.Ended} after {run.Seconds:0.0} s");
    }

    /// <summary>Three stars need the best route: a weaker one that still wins gets fewer.</summary>
    [Theory]
    [MemberData(nameof(LevelsWithACasualRoute))]
    public void CasualRouteWinsWithoutThreeStars(string name)
    {
        var run = Assert.Single(runs.Of(name, LevelRoute.Casual));
        var best = runs.Of(name, LevelRoute.Solution)[0];
        output.WriteLine($"{name} casual: {run.Stars} stars, score {run.FinalScore}, {run.TimeLeft:0.0} s left (solution: {best.FinalScore}, {best.TimeLeft:0.0} s)");
        Assert.True(run.Success, $"{name}'s casual route did not win: ended {run.Ended} after {run.Seconds:0.0} s; path {run.Trace}");
        Assert.Empty(run.Errors);
        Assert.InRange(run.Stars, 1, 2);
    }
}

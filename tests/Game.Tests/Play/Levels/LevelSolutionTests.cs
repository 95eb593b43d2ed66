using Engine;
using LevelBuilder;
using Xunit.Abstractions;

namespace Game.Tests.Play.Levels;

/// <summary>Every level with a solution beside its source, played headless from its scene load.</summary>
public sealed class LevelSolutionTests(ITestOutputHelper output)
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var source in LevelFiles.Sources(Content))
            if (File.Exists(LevelFiles.SolutionPath(source)))
                data.Add(Path.GetFileNameWithoutExtension(source));
        return data;
    }

    private static (string Scene, LevelSolution Solution) Read(string name)
    {
        var source = Path.Combine(Content, "levels", name + ".txt");
        return (LevelSource.Load(source).Scene, LevelSolution.Load(LevelFiles.SolutionPath(source)));
    }

    private static LevelRun Play(string scene, LevelSolution? solution)
    {
        using var rig = new LevelRig(scene);
        // Past the level's own time: a time-out must end it, or set a tutorial back, within it.
        return rig.Play(solution, (rig.Controller.thisLevelConfigData?.Time ?? 60) + 5f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SolutionWinsWithAStarTheSameWayTwice(string name)
    {
        var (scene, solution) = Read(name);
        var run = Play(scene, solution);
        output.WriteLine($"{name}: success {run.Success}, {run.Stars} stars, score {run.FinalScore}, {run.TimeLeft:0.0} s left after {run.Seconds:0.0} s");
        Assert.True(run.Success, $"{name}'s solution did not win: ended {run.Ended} after {run.Seconds:0.0} s; path {run.Trace}");
        Assert.InRange(run.Stars, 1, 3);
        Assert.Empty(run.Errors);
        Assert.True(run.LargestZ < 1e-4f, $"the ball left z = 0 by {run.LargestZ}");
        // A level carries a puzzle part exactly when its definition says so, and its solution takes it.
        Assert.Equal(run.HasPuzzle ? 1 : 0, run.PuzzleParts);
        Assert.Equal(run.HasPuzzle, run.PuzzleGathered);
        var again = Play(scene, solution);
        Assert.Equal((run.Success, run.Stars, run.FinalScore, run.Trace), (again.Success, again.Stars, again.FinalScore, again.Trace));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoInputDoesNotWin(string name)
    {
        var run = Play(Read(name).Scene, null);
        Assert.False(run.Success, $"{name} was won without a single input");
    }
}

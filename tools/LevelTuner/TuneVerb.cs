using System.Globalization;
using System.Text;
using LevelBuilder;
using TablePacker;

namespace LevelTuner;

/// <summary>
/// Tunes the level table from the solution runs, in three rounds of runs side by side: the solutions on a long
/// countdown give each level's time on its clock and so its time limit; the solutions on those limits give the score
/// and seconds left that set the ratings; the written table is then played once more, solutions and casual routes, for
/// the report. Re-running it on its own output writes the same table. Main thread; one tuning per process.
/// </summary>
public static class TuneVerb
{
    /// <summary>A countdown that no solution runs out of, for the first round.</summary>
    private const int MeasuringSeconds = 600;

    private sealed record TunedLevel(string Name, int Episode, int Level, bool HasCasual);

    public static int Run(string contentArgument)
    {
        var content = Path.GetFullPath(contentArgument);
        var levels = Path.Combine(content, "levels");
        var config = Path.Combine(content, "Config");
        var tablePath = Path.Combine(config, PackedTable.SourceFile("LevelConfiguration"));
        var tuned = new List<TunedLevel>();
        foreach (var source in LevelFiles.Sources(content).Where(s => File.Exists(LevelFiles.SolutionPath(s))))
        {
            var (episode, level) = LevelPlay.NumbersOf(LevelSource.Load(source).Scene)
                ?? throw new InvalidOperationException($"{source}: its scene is not named EpisodeEE_LevelLL");
            tuned.Add(new TunedLevel(Path.GetFileNameWithoutExtension(source), episode, level, File.Exists(LevelFiles.CasualPath(source))));
        }
        var table = LevelTable.Parse(File.ReadAllText(tablePath));
        var scratch = Directory.CreateTempSubdirectory("tumblewise-tune-");
        try
        {
            var solutions = tuned.Select(l => new PlayRequest(l.Name, LevelRoute.Solution)).ToList();
            Console.WriteLine($"LevelTuner: {tuned.Count} levels with a solution, {tuned.Count(l => l.HasCasual)} with a casual route");

            foreach (var level in tuned)
                table.Set(level.Episode, level.Level, LevelTable.TimeCell, MeasuringSeconds.ToString(CultureInfo.InvariantCulture));
            var measured = ChildPlays.Run(solutions, levels, Write(scratch, "measuring", table));
            var lost = measured.Where(r => !r.Success).ToList();
            if (lost.Count > 0)
            {
                foreach (var r in lost)
                    Console.Error.WriteLine($"LevelTuner: {r.Level}'s solution does not win (ended {r.Ended} after {r.Seconds:0.0} s); path {r.Trace}");
                Console.Error.WriteLine("LevelTuner: nothing written");
                return 1;
            }

            for (var i = 0; i < tuned.Count; i++)
                table.Set(tuned[i].Episode, tuned[i].Level, LevelTable.TimeCell,
                    TuningRule.TimeLimit(CountdownUsed(measured[i])).ToString(CultureInfo.InvariantCulture));
            var timed = ChildPlays.Run(solutions, levels, Write(scratch, "timed", table));
            for (var i = 0; i < tuned.Count; i++)
            {
                var (one, two, three) = TuningRule.Ratings(timed[i].FinalScore, timed[i].TimeLeft);
                table.Set(tuned[i].Episode, tuned[i].Level, LevelTable.OneStarCell, one);
                table.Set(tuned[i].Episode, tuned[i].Level, LevelTable.TwoStarCell, two);
                table.Set(tuned[i].Episode, tuned[i].Level, LevelTable.ThreeStarCell, three);
            }
            table.SetHeader(TuningRule.Description);
            File.WriteAllText(tablePath, table.Text, new UTF8Encoding(false));
            Console.WriteLine("LevelTuner: wrote " + tablePath);
            foreach (var file in PackedTable.Build(config))
                Console.WriteLine("LevelTuner: wrote " + file);

            var casuals = tuned.Where(l => l.HasCasual).Select(l => new PlayRequest(l.Name, LevelRoute.Casual)).ToList();
            var final = ChildPlays.Run([.. solutions, .. casuals], levels, tablePath);
            return Report(tuned, table, final);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The most a run ever had taken off the countdown, time bonuses counted in as they came: a limit below it runs out
    /// before the bonuses that would have made up for it. In a level whose countdown does not run (its timer hidden),
    /// the seconds on the level's clock.
    /// </summary>
    private static float CountdownUsed(PlayResult run) => run.LowestTimeLeft < MeasuringSeconds ? MeasuringSeconds - run.LowestTimeLeft : run.Seconds;

    private static string Write(DirectoryInfo scratch, string name, LevelTable table)
    {
        var path = Path.Combine(scratch.FullName, name + ".src.csv");
        File.WriteAllText(path, table.Text);
        return path;
    }

    /// <summary>Prints a table of every level's row and runs; 1 when a solution misses three stars or a casual route reaches them.</summary>
    private static int Report(IReadOnlyList<TunedLevel> tuned, LevelTable table, IReadOnlyList<PlayResult> runs)
    {
        var faults = 0;
        Console.WriteLine("| level | time | 1 star | 2 stars | 3 stars | solution: time, left, score, stars | casual: left, score, stars |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var level in tuned)
        {
            var row = table.Row(level.Episode, level.Level);
            var solution = runs.Single(r => r.Level == level.Name && r.Route == LevelRoute.Solution);
            var casual = runs.SingleOrDefault(r => r.Level == level.Name && r.Route == LevelRoute.Casual);
            var casualText = casual is null ? "-" : casual.Success ? $"{casual.TimeLeft:0.0} s, {casual.FinalScore}, {casual.Stars}" : "does not win";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level.Name} | {row[LevelTable.TimeCell]} | {row[LevelTable.OneStarCell]} | {row[LevelTable.TwoStarCell]} | {row[LevelTable.ThreeStarCell]} " +
                $"| {solution.Seconds:0.0} s, {solution.TimeLeft:0.0} s, {solution.FinalScore}, {solution.Stars} | {casualText} |"));
            if (!solution.Success || solution.Stars != 3)
            {
                faults++;
                Console.Error.WriteLine($"LevelTuner: {level.Name}'s solution reaches {solution.Stars} stars, not 3");
            }
            foreach (var error in solution.Errors.Concat(casual?.Errors ?? []))
            {
                faults++;
                Console.Error.WriteLine($"LevelTuner: {level.Name}: {error}");
            }
            if (casual is { Stars: 3 } || casual is { Success: false })
            {
                faults++;
                Console.Error.WriteLine($"LevelTuner: {level.Name}'s casual route " + (casual.Success ? "reaches three stars" : "does not win"));
            }
        }
        return faults == 0 ? 0 : 1;
    }
}

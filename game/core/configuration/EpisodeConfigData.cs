namespace Game.Core;

/// <summary>The level rows of one episode; element k is level number k + 1.</summary>
public class EpisodeConfigData
{
    /// <exception cref="FormatException">A bad level number, a gap in the numbers, or a bad row.</exception>
    public EpisodeConfigData(int episodeNumber, List<string[]> rows)
    {
        Index = episodeNumber;
        var numbers = new int[rows.Count];
        var largest = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            numbers[i] = Configuration.ReadNumber(rows[i], 1, $"episode {episodeNumber}, row {i + 1}: level number");
            largest = Math.Max(largest, numbers[i]);
        }
        for (var n = 1; n <= largest; n++)
        {
            // A repeated number: the first row counts.
            var at = Array.IndexOf(numbers, n);
            if (at < 0)
                throw new FormatException($"episode {episodeNumber} has no level {n} (its levels go up to {largest})");
            try
            {
                Levels.Add(new LevelConfigData(n, rows[at]));
            }
            catch (FormatException e)
            {
                throw new FormatException($"episode {episodeNumber}, level {n}: {e.Message}", e);
            }
        }
    }

    /// <summary>The episode number, from 1.</summary>
    public int Index { get; set; }

    public List<LevelConfigData> Levels { get; set; } = new();
}

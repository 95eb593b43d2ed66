using System.Diagnostics;
using System.Runtime;

namespace Bench;

/// <summary>
/// Warm-up for a benchmark: runs its workload until the JIT has settled, that is until no method was compiled
/// (tier-0 or the optimised recompiles tiering makes later, on a background thread) over half a second of
/// running it. Without it a short benchmark measures code the JIT has not optimised yet. Main thread.
/// </summary>
internal static class JitSettle
{
    private static readonly TimeSpan quiet = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="round"/> until the JIT is quiet and prints how long that took, under <paramref name="label"/>.</summary>
    public static void Run(string label, Action round)
    {
        var watch = new Watch();
        do
            round();
        while (!watch.Settled());
        Console.WriteLine(watch.Report(label));
    }

    /// <summary>For a workload that runs on its own (a window's frames): asked once per round whether the JIT has settled.</summary>
    internal sealed class Watch
    {
        private readonly Stopwatch total = Stopwatch.StartNew();
        private readonly Stopwatch sinceChange = Stopwatch.StartNew();
        private long compiled = JitInfo.GetCompiledMethodCount();
        private int rounds;
        private bool gaveUp;

        /// <summary>True once nothing was compiled for half a second, or after a minute (then measuring anyway).</summary>
        public bool Settled()
        {
            rounds++;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                sinceChange.Restart();
            }
            else if (sinceChange.Elapsed >= quiet)
            {
                return true;
            }
            gaveUp = total.Elapsed > limit;
            return gaveUp;
        }

        public string Report(string label) => gaveUp
            ? $"warm-up ({label}): the JIT was still compiling after {limit.TotalSeconds:F0} s; measuring anyway"
            : $"warm-up ({label}): {rounds} rounds, {total.Elapsed.TotalSeconds:F1} s, until the JIT settled (no method compiled in the last {quiet.TotalSeconds:F1} s)";
    }
}

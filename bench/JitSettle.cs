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
        var total = Stopwatch.StartNew();
        var sinceChange = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var rounds = 0;
        while (true)
        {
            round();
            rounds++;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                sinceChange.Restart();
            }
            else if (sinceChange.Elapsed >= quiet)
            {
                Console.WriteLine($"warm-up ({label}): {rounds} rounds, {total.Elapsed.TotalSeconds:F1} s, until the JIT settled " +
                                  $"(no method compiled in the last {quiet.TotalSeconds:F1} s)");
                return;
            }
            if (total.Elapsed > limit)
            {
                Console.WriteLine($"warm-up ({label}): the JIT was still compiling after {limit.TotalSeconds:F0} s; measuring anyway");
                return;
            }
        }
    }
}

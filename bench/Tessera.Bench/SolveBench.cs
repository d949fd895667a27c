using System.Globalization;
using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>
/// The exact solver on level-19 positions: fresh deals and the positions after 10, 30 and 50 random
/// removals, each solved once with a one-second budget.
/// </summary>
public static class SolveBench
{
    private static readonly Mode[] Modes = [Mode.Normal, Mode.Frame, Mode.Gravity];
    private static readonly int[] Removals = [0, 10, 30, 50];

    /// <summary>
    /// One line per mode and removal count: median, 90th and 99th percentile in ms, the unknown share, and how
    /// many positions were found not clearable. A random play that sticks early gives no later positions.
    /// </summary>
    public static IEnumerable<string> Run(int deals)
    {
        foreach (Mode mode in Modes)
        {
            var times = Removals.ToDictionary(k => k, _ => new List<double>());
            var unknown = Removals.ToDictionary(k => k, _ => 0);
            var dead = Removals.ToDictionary(k => k, _ => 0);
            var random = new SystemRandom(20);
            for (int deal = 0; deal < deals; deal++)
            {
                Board board = BoardBench.Dealt(mode, 19, 1000 + deal, out _);
                int removed = 0;
                foreach (int after in Removals)
                {
                    removed += RandomRemovals(board, mode == Mode.Gravity, after - removed, random);
                    if (removed < after)
                    {
                        // The random play stuck before this many removals: the position is the stuck one.
                        continue;
                    }
                    SolveResult result = Solver.Solve(board, mode, SolveBudget.OneSecond);
                    times[after].Add(result.Elapsed.TotalMilliseconds);
                    unknown[after] += result.Verdict == SolveVerdict.Unknown ? 1 : 0;
                    dead[after] += result.Verdict == SolveVerdict.NotClearable ? 1 : 0;
                }
            }

            foreach (int after in Removals)
            {
                double[] sorted = [.. times[after].Order()];
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"solve/{mode.ToString().ToLowerInvariant()}/after_{after} median {Percentile(sorted, 0.5):0.###} ms, p90 {Percentile(sorted, 0.9):0.###} ms, p99 {Percentile(sorted, 0.99):0.###} ms, unknown {100.0 * unknown[after] / Math.Max(1, sorted.Length):0.##} % of {sorted.Length} (not clearable {dead[after]})");
            }
        }
    }

    /// <summary>Removes up to <paramref name="count"/> random connectable pairs; returns how many it removed.</summary>
    public static int RandomRemovals(Board board, bool gravity, int count, IRandom random)
    {
        var pairs = new List<(Vector2Int, Vector2Int)>();
        for (int i = 0; i < count; i++)
        {
            board.RemovablePairs(pairs);
            if (pairs.Count == 0)
            {
                return i;
            }
            (Vector2Int first, Vector2Int second) = pairs[random.Range(0, pairs.Count)];
            board[first] = board[second] = -1;
            if (gravity)
            {
                board.NoMoveGravity(first, second);
            }
        }
        return count;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}

/// <summary>
/// Where a game went wrong. <see cref="DeadMove"/> is the number of the move after which the board could no
/// longer be cleared (none when the last position still clears); <see cref="Rescue"/> is the game's moves up
/// to the last clearable position followed by a clearing sequence from there.
/// </summary>
public sealed record DeadEnd(int? DeadMove, IReadOnlyList<Move> Rescue);

/// <summary>Finds the move of a game after which its board could no longer be cleared.</summary>
public static class DeadEnds
{
    /// <summary>
    /// Solves the positions of the game played from <paramref name="start"/> with <paramref name="moves"/>.
    /// A position that cannot be cleared stays so whatever follows (a later clear would clear it too), and
    /// the dealt board clears, so the clearable positions are the first ones and a bisection finds the
    /// boundary in a few solves. None when a solve runs out of budget: nothing is claimed then.
    /// </summary>
    public static DeadEnd? Find(Board start, IReadOnlyList<Move> moves, bool gravity, SolveBudget budget,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        // Moves that are not a game's claim nothing (and every position below replays).
        if (!GameSession.From(start, gravity).TryReplay(moves, out _))
        {
            return null;
        }
        SolveResult Solve(int played) => Solver.Solve(After(start, moves, played, gravity), gravity, budget, cancel);

        SolveResult last = Solve(moves.Count);
        if (last.Verdict == SolveVerdict.Clearable)
        {
            return new DeadEnd(null, [.. moves, .. last.Moves]);
        }
        if (last.Verdict == SolveVerdict.Unknown)
        {
            return null;
        }

        int clears = 0, stuck = moves.Count;
        SolveResult? atClears = null;
        while (stuck - clears > 1)
        {
            int middle = (clears + stuck) / 2;
            SolveResult result = Solve(middle);
            switch (result.Verdict)
            {
                case SolveVerdict.Clearable:
                    (clears, atClears) = (middle, result);
                    break;
                case SolveVerdict.NotClearable:
                    stuck = middle;
                    break;
                default:
                    return null;
            }
        }

        atClears ??= Solve(clears);
        return atClears.Verdict == SolveVerdict.Clearable
            ? new DeadEnd(stuck, [.. moves.Take(clears), .. atClears.Moves])
            : null;
    }

    /// <summary>The position after the first <paramref name="played"/> moves, on a board of its own.</summary>
    /// <exception cref="ArgumentException">A move is not a removal on the position it reaches.</exception>
    public static Board After(Board start, IReadOnlyList<Move> moves, int played, bool gravity)
    {
        ArgumentNullException.ThrowIfNull(moves);
        GameSession session = GameSession.From(start, gravity);
        if (!session.TryReplay(moves.Take(played), out string error))
        {
            throw new ArgumentException("the moves are not a game's: " + error, nameof(moves));
        }
        return session.board;
    }
}

/// <summary>
/// Checks an answer (a solution in move strings) by playing it with the game's own rules on a copy of its
/// board: each move takes two distinct tiles of its kind that a line joins, Gravity lets the columns fall,
/// and after the last move no tile is left. Answers that come from outside or from storage pass here before
/// the game plays or shows them.
/// </summary>
public static class AnswerCheck
{
    public static bool Clears(Board start, bool gravity, IReadOnlyList<string> moves, out string error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        var board = new Board(start.xMax, start.yMax, start.hasRing);
        board.CopyFrom(start.haiData);
        for (int i = 0; i < moves.Count; i++)
        {
            if (!BoardStrings.TryReadMove(moves[i], board.stagexMax, board.stageyMax, Board.PictureCount, out Move move, out error))
            {
                return false;
            }
            if (move.First == move.Second || board[move.First] != move.kind || board[move.Second] != move.kind || !board.Connects(move.First, move.Second))
            {
                error = $"move {i + 1} ({moves[i]}) is not a removal on the board it reaches";
                return false;
            }
            board[move.First] = board[move.Second] = -1;
            if (gravity)
            {
                board.NoMoveGravity(move.First, move.Second);
            }
        }
        if (!board.ClearCheck())
        {
            error = "the answer leaves tiles on the board";
            return false;
        }
        error = "";
        return true;
    }
}

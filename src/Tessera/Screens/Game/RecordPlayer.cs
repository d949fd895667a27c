using System.Globalization;

/// <summary>
/// Steps the game screen's board through a move list from the starting board, the game's own moves or its
/// solution: to the first position, one back, one forward (the tiles fall as in play) and to the last. The
/// record board is built once per showing; a change of list builds it again. Each step is a move (or its
/// taking back) on a session of its own over the game's board, so the game's history stays as played.
/// </summary>
public sealed class RecordPlayer(GameController game)
{
    public GameController.RecodeMode recodeMode = GameController.RecodeMode.history;

    /// <summary>The record board stands; the next showing keeps it.</summary>
    public bool gameRecode_Created;

    private readonly RecordView view = new(game);

    // The session the steps go through, over the game's board.
    private GameSession? steps;

    private List<Move> CurrentList => recodeMode switch
    {
        GameController.RecodeMode.answer => game.answerList,
        GameController.RecodeMode.rescue => game.deadEnd.rescueList,
        _ => game.historyList,
    };

    /// <summary>Builds the record board from the starting board (nothing when it stands already).</summary>
    public void Show()
    {
        if (gameRecode_Created)
        {
            return;
        }
        game.zoom.ResetBoardParent();
        gameRecode_Created = true;
        First();
    }

    /// <summary>Every tile object goes and the starting board is laid out again.</summary>
    public void First()
    {
        game.moveCount = 0;
        game.DestroyTiles();
        if (!BoardStrings.TryReadBoard(game.firstHistory, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] start, out string error))
        {
            GameLog.Error("record: the starting board does not read: " + error);
            return;
        }
        game.board.CopyFrom(start);
        game.board.SelectReset();
        game.MakeTiles();
        MoveDisplay();
    }

    /// <summary>The last move is put back: its pair returns (the column lifts again in Gravity mode).</summary>
    public void Back()
    {
        if (game.moveCount == 0)
        {
            return;
        }
        GameSession session = Steps(animated: false);
        if (!session.TryTakeBack(CurrentList[game.moveCount - 1], out string error))
        {
            GameLog.Error("record: " + error);
            return;
        }
        game.moveCount = session.moveCount;
        MoveDisplay();
    }

    public void Forward()
    {
        if (game.moveCount < CurrentList.Count)
        {
            Step(animated: true);
        }
        MoveDisplay();
    }

    public void Last() => StepTo(CurrentList.Count);

    /// <summary>Steps forward without the falls' pictures until <paramref name="moves"/> moves are made (or the list ends).</summary>
    public void StepTo(int moves)
    {
        int last = Math.Min(moves, CurrentList.Count);
        while (game.moveCount < last && Step(animated: false))
        {
        }
        MoveDisplay();
    }

    /// <summary>Steps through <paramref name="to"/>; another list than the shown one is built anew at the next showing.</summary>
    public void ChangeMode(GameController.RecodeMode to)
    {
        if (recodeMode != to)
        {
            gameRecode_Created = false;
        }
        recodeMode = to;
    }

    private void MoveDisplay() =>
        game.recordBar.ShowMoves(string.Create(CultureInfo.InvariantCulture, $"{game.moveCount}/{CurrentList.Count}"));

    /// <summary>
    /// The next move of the list on the shown board, by the game's rules; a move that is not a removal there
    /// stops the stepping with a log line.
    /// </summary>
    private bool Step(bool animated)
    {
        GameSession session = Steps(animated);
        if (!session.TryApply(CurrentList[game.moveCount], out string error))
        {
            GameLog.Error("record: " + error);
            return false;
        }
        game.moveCount = session.moveCount;
        return true;
    }

    /// <summary>The steps' session at the shown position, its falls and lifts shown as asked.</summary>
    private GameSession Steps(bool animated)
    {
        if (steps is null || steps.board != game.board)
        {
            steps = new GameSession(game.board, game.play.gravity, view);
        }
        steps.moveCount = game.moveCount;
        view.animated = animated;
        return steps;
    }

    /// <summary>What a record step shows: the pair's tiles go at once, the falls as asked.</summary>
    private sealed class RecordView(GameController game) : IBoardEvents
    {
        public bool animated;

        void IBoardEvents.Removed(Move move, ReadOnlySpan<Vector2Int> line) => game.TakeTiles(move);

        void IBoardEvents.Fell(int x, int lowerRow, int upperRow) => game.TilesFell(x, lowerRow, upperRow, animated);

        void IBoardEvents.Returned(Move move) => game.ReturnTiles(move);
    }
}

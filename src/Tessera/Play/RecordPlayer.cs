using System.Globalization;

/// <summary>
/// Steps the game screen's board through a move list from the starting board, the game's own moves or its
/// solution: to the first position, one back, one forward (the tiles fall as in play) and to the last. The
/// record board is built once per showing; a change of list builds it again.
/// </summary>
public sealed class RecordPlayer(GameController game)
{
    public GameController.RecodeMode recodeMode = GameController.RecodeMode.history;

    /// <summary>The record board stands; the next showing keeps it.</summary>
    public bool gameRecode_Created;

    private List<string> CurrentList => recodeMode switch
    {
        GameController.RecodeMode.answer => game.answerList,
        GameController.RecodeMode.rescue => game.rescueList,
        _ => game.historyList,
    };

    /// <summary>Builds the record board from the starting board (nothing when it stands already).</summary>
    public void Show()
    {
        if (gameRecode_Created)
        {
            return;
        }
        game.ResetBoardParent();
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
        if (game.moveCount == 0 || !TryMove(CurrentList[game.moveCount - 1], out Move move))
        {
            return;
        }
        game.moveCount--;
        game.PutBack(move);
        MoveDisplay();
    }

    public void Forward()
    {
        if (game.moveCount >= CurrentList.Count || !TryMove(CurrentList[game.moveCount], out Move move))
        {
            return;
        }
        game.moveCount++;
        game.RemoveCells(move, animated: true);
        MoveDisplay();
    }

    public void Last() => StepTo(CurrentList.Count);

    /// <summary>Steps forward without the falls' pictures until <paramref name="moves"/> moves are made (or the list ends).</summary>
    public void StepTo(int moves)
    {
        List<string> list = CurrentList;
        while (game.moveCount < Math.Min(moves, list.Count) && TryMove(list[game.moveCount], out Move move))
        {
            game.moveCount++;
            game.RemoveCells(move, animated: false);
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
        game.moveText.text = string.Create(CultureInfo.InvariantCulture, $"{game.moveCount}/{CurrentList.Count}");

    /// <summary>Record lists are the game's own; a damaged entry stops the stepping with a log line.</summary>
    private bool TryMove(string text, out Move move)
    {
        if (BoardStrings.TryReadMove(text, game.stagexMax, game.stageyMax, Board.PictureCount, out move, out string error))
        {
            return true;
        }
        GameLog.Error("record: " + error);
        return false;
    }
}

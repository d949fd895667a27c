using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kesto.BoardData;
using Tessera.Engine;

/// <summary>
/// The game screen's developer tools (debug mode only): auto-play, hints and their counts, single-tile
/// removal, the answer rate of the board, the search for a hard board, and the board's upload to the
/// service and download of the daily board.
/// </summary>
public sealed class GameDebugTools(GameController game)
{
    /// <summary>Removal orders one estimate of the hard-board search explores: one estimate runs in a frame.</summary>
    public const int DifficultSearchPositions = 20_000;

    private Routine? autoPlay;

    /// <summary>
    /// Debug auto-play, switched on and off: from the first move it plays the answer, one pair every 0.1 s;
    /// after that, or once moves were made, it removes a random connectable pair every 0.5 s.
    /// </summary>
    public void Complet()
    {
        if (autoPlay is { IsDone: false })
        {
            game.StopRoutine(autoPlay);
            autoPlay = null;
        }
        else if (game.boardReady && !game.gameEnd)
        {
            autoPlay = game.StartRoutine(AutoPlay());
        }
    }

    private IEnumerator AutoPlay()
    {
        if (game.moveCount == 0)
        {
            foreach (Move move in game.answerList.ToList())
            {
                if (game.gameEnd)
                {
                    yield break;
                }
                game.play.SelectTap(move.First);
                game.play.SelectTap(move.Second);
                yield return new WaitForSeconds(0.1f);
            }
        }
        var pairs = new List<(Vector2Int first, Vector2Int second)>();
        while (!game.gameEnd)
        {
            game.board.RemovablePairs(pairs);
            if (pairs.Count == 0)
            {
                yield break;
            }
            (Vector2Int first, Vector2Int second) = pairs[EngineRandom.Shared.Range(0, pairs.Count)];
            game.play.SelectTap(first);
            game.play.SelectTap(second);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>A solution of the board found by the hard-board search (the answer uploaded with it).</summary>
    public List<string> difficultStageAnswer = [];

    private Routine? difficultSearch;
    private bool difficultSearchStarted;
    private Text destroyModeCaption = null!;

    /// <summary>The panel of the tools, between the board's box (its frame reaches y = -275) and the bottom bar (from y = -360).</summary>
    public GameObject Build(GameObject root)
    {
        GameObject debugPanel = DebugPanel.Build(root, "DebugPanel", new Vector2(0, -318), 4,
            ("Complet", "自動", Complet),
            ("ShowHints", "ヒント表示", () => game.play.Hint()),
            ("DebugHintPair", "ヒント数", DebugHintPair),
            ("DebugNowRate", "解答率", DebugNowRate),
            ("DebugDestroyMode", DestroyModeCaption(), DebugDestroyModeButton),
            ("CreateDifficultStage", "難問探索", CreateDifficultStageButton),
            ("DebugSendBoard", "盤面送信", DebugSendBoardButton),
            ("DebugReceiveBoard", "盤面受信", DebugReceiveBoardButton));
        destroyModeCaption = DebugPanel.Caption(debugPanel, "DebugDestroyMode");
        return debugPanel;
    }

    private static string DestroyModeCaption() => GameController.DebugDestroyMode ? "1枚消し ON" : "1枚消し";

    /// <summary>Switches the single-tile removal on or off: while on, a tapped tile goes alone.</summary>
    public void DebugDestroyModeButton()
    {
        GameController.DebugDestroyMode = !GameController.DebugDestroyMode;
        destroyModeCaption.text = DestroyModeCaption();
    }

    /// <summary>
    /// Takes the tile of the first selection off the board without a partner: nothing is recorded and
    /// neither end test runs.
    /// </summary>
    public void DebugDestroy()
    {
        Vector2Int cell = game.board.select_1.coordinate;
        if (game.board.select_1.num >= 0 && game.Tile(cell) is { } hai)
        {
            GameObject.Destroy(hai.gameObject);
        }
        if (game.board.select_1.num >= 0)
        {
            game.haiList[cell.y, cell.x] = null;
            game.board[cell] = -1;
        }
        game.play.SelectReset();
        if (game.AutoZoomMode && !game.gameEnd)
        {
            game.zoom.Restart();
        }
    }

    /// <summary>Shows every tile's hint count label, or hides them all, by the state of the label in cell (1, 1).</summary>
    public void DebugHintPair()
    {
        Hai? reference = game.Tile(new Vector2Int(1, 1)) ?? game.haiList.Cast<Hai?>().FirstOrDefault(h => h is not null);
        if (reference is null)
        {
            return;
        }
        bool show = !reference.debugText.gameObject.activeSelf;
        foreach (Hai? hai in game.haiList)
        {
            hai?.debugText.gameObject.SetActive(show);
        }
    }

    /// <summary>Logs the answer rate of the current board, spread over frames; the board is covered meanwhile.</summary>
    public void DebugNowRate()
    {
        if (game.boardReady && !game.gameEnd && !game.boardCover.activeSelf)
        {
            game.StartRoutine(Covered(new SolvabilityEstimate(game.board, log: GameLog.Info).StartSolvableChackCol()));
        }
    }

    // Rules that work on the board's data over several frames leave the tiles out of step: no taps meanwhile.
    private IEnumerator Covered(IEnumerator work)
    {
        game.boardCover.SetActive(true);
        try
        {
            yield return work;
        }
        finally
        {
            game.boardCover.SetActive(false);
        }
    }

    /// <summary>
    /// Starts the search for a board that random play rarely clears; pressed again (running or finished),
    /// stops and forgets it. The tiles follow the board the search leaves.
    /// </summary>
    public void CreateDifficultStageButton()
    {
        if (difficultSearchStarted)
        {
            if (difficultSearch is { IsDone: false })
            {
                game.StopRoutine(difficultSearch);
                RebuildTiles();
            }
            difficultSearch = null;
            difficultSearchStarted = false;
            game.loading.SetActive(false);
            game.boardCover.SetActive(false);
            return;
        }
        if (game.boardReady && !game.gameEnd && !game.boardCover.activeSelf)
        {
            difficultSearchStarted = true;
            difficultSearch = game.StartRoutine(CreateDifficultStage());
        }
    }

    private IEnumerator CreateDifficultStage()
    {
        game.loading.SetActive(true);
        game.boardCover.SetActive(true);
        yield return null;
        EngineRandom random = EngineRandom.Shared;
        int lo = game.board.InnerStart;
        while (true)
        {
            // Inner cells only: the ring stays empty (Frame boards have none and use every cell).
            for (int n = game.yMax * game.xMax; n > 0; n--)
            {
                int y1 = random.Range(lo, lo + game.yMax), x1 = random.Range(lo, lo + game.xMax);
                int y2 = random.Range(lo, lo + game.yMax), x2 = random.Range(lo, lo + game.xMax);
                (game.board.haiData[y1, x1], game.board.haiData[y2, x2]) = (game.board.haiData[y2, x2], game.board.haiData[y1, x1]);
            }

            int[,] shuffled = game.board.CopyGrid();
            difficultStageAnswer.Clear();
            var estimate = new SolvabilityEstimate(game.board, DifficultSearchPositions, GameLog.Info);
            estimate.SolvableChack();
            game.board.CopyFrom(shuffled);
            game.play.SelectReset();

            // 0 / 0 is NaN, which is not below one half: the search goes on.
            float rate = estimate.AnswerRate;
            if (rate < 0.5f)
            {
                difficultStageAnswer.AddRange(estimate.firstSolution);
                game.answerrate = (int)MathF.Round(rate * 10);
                GameLog.Info(BoardRows());
                RebuildTiles();
                game.boardCover.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The board's rows for the log: each value followed by ",", each row by a line break.</summary>
    private string BoardRows()
    {
        var rows = new StringBuilder();
        for (int y = 0; y < game.stageyMax; y++)
        {
            for (int x = 0; x < game.stagexMax; x++)
            {
                rows.Append(game.board.haiData[y, x].ToString(CultureInfo.InvariantCulture)).Append(',');
            }
            rows.Append('\n');
        }
        return rows.ToString();
    }

    /// <summary>The tile objects laid out again from the board's data.</summary>
    private void RebuildTiles()
    {
        game.DestroyTiles();
        game.MakeTiles();
    }

    /// <summary>
    /// Uploads the board to both configured upload hosts: its board string, its answer rate, and the
    /// search's solution (or, on the board as dealt, the game's own). The service refuses a board its
    /// answer does not clear; the replies are only logged.
    /// </summary>
    public void DebugSendBoardButton()
    {
        string boarddata = BoardStrings.WriteBoard(game.board.haiData);
        string answerstring = difficultStageAnswer.Count > 0 || game.moveCount > 0
            ? BoardStrings.WriteMoveList(difficultStageAnswer)
            : BoardStrings.WriteMoveList(game.answerList);
        BoardDataManager.Send(boarddata, game.answerrate, answerstring, UploadDone, () => UploadFailed(BoardDataManager.UploadHost));
        BoardDataManager.Send_iOS(boarddata, game.answerrate, answerstring, UploadDone, () => UploadFailed(BoardDataManager.UploadHostIOS));
    }

    private static void UploadDone(BoardDataJson reply) =>
        GameLog.Info("board upload: stored as board " + (reply.boardDataList is { Count: > 0 } list ? list[0].id.ToString(CultureInfo.InvariantCulture) : "?"));

    private static void UploadFailed(string host) => GameLog.Error("board upload: refused or unreachable: " + host);

    /// <summary>Replaces this game's board with the daily board (the game's daily id, else today's).</summary>
    public void DebugReceiveBoardButton()
    {
        if (difficultSearch is { IsDone: false } || game.boardCover.activeSelf)
        {
            return;
        }
        if (autoPlay is { IsDone: false })
        {
            game.StopRoutine(autoPlay);
            autoPlay = null;
        }
        game.play.SelectReset();
        game.DestroyTiles();
        game.board.Fill(-1);
        game.firstHistory = "";
        game.answerList.Clear();
        game.boardReady = false;
        game.daily.Download(GameController.DifficultBoardDataID > 0 ? GameController.DifficultBoardDataID : SaveData.BoardDataID);
    }
}

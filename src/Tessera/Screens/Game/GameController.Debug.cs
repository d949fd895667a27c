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
public sealed partial class GameController
{
    /// <summary>Removal orders one estimate of the hard-board search explores: one estimate runs in a frame.</summary>
    public const int DifficultSearchPositions = 20_000;

    /// <summary>A solution of the board found by the hard-board search (the answer uploaded with it).</summary>
    public List<string> difficultStageAnswer = [];

    private Routine? difficultSearch;
    private bool difficultSearchStarted;
    private Text destroyModeCaption = null!;

    private void BuildDebugPanel(GameObject root)
    {
        // Between the board's box (its frame reaches y = -275) and the bottom bar (from y = -360).
        debugPanel = DebugPanel.Build(root, "DebugPanel", new Vector2(0, -318), 4,
            ("Complet", "自動", Complet),
            ("ShowHints", "ヒント表示", () => play.Hint()),
            ("DebugHintPair", "ヒント数", DebugHintPair),
            ("DebugNowRate", "解答率", DebugNowRate),
            ("DebugDestroyMode", DestroyModeCaption(), DebugDestroyModeButton),
            ("CreateDifficultStage", "難問探索", CreateDifficultStageButton),
            ("DebugSendBoard", "盤面送信", DebugSendBoardButton),
            ("DebugReceiveBoard", "盤面受信", DebugReceiveBoardButton));
        destroyModeCaption = DebugPanel.Caption(debugPanel, "DebugDestroyMode");
    }

    private static string DestroyModeCaption() => DebugDestroyMode ? "1枚消し ON" : "1枚消し";

    /// <summary>Switches the single-tile removal on or off: while on, a tapped tile goes alone.</summary>
    public void DebugDestroyModeButton()
    {
        DebugDestroyMode = !DebugDestroyMode;
        destroyModeCaption.text = DestroyModeCaption();
    }

    /// <summary>
    /// Takes the tile of the first selection off the board without a partner: nothing is recorded and
    /// neither end test runs.
    /// </summary>
    public void DebugDestroy()
    {
        Vector2Int cell = board.select_1.coordinate;
        if (board.select_1.num >= 0 && Tile(cell) is { } hai)
        {
            GameObject.Destroy(hai.gameObject);
        }
        if (board.select_1.num >= 0)
        {
            haiList[cell.y, cell.x] = null;
            board[cell] = -1;
        }
        play.SelectReset();
        if (AutoZoomMode && !gameEnd)
        {
            RestartZoom();
        }
    }

    /// <summary>Shows every tile's hint count label, or hides them all, by the state of the label in cell (1, 1).</summary>
    public void DebugHintPair()
    {
        Hai? reference = Tile(new Vector2Int(1, 1)) ?? haiList.Cast<Hai?>().FirstOrDefault(h => h is not null);
        if (reference is null)
        {
            return;
        }
        bool show = !reference.debugText.gameObject.activeSelf;
        foreach (Hai? hai in haiList)
        {
            hai?.debugText.gameObject.SetActive(show);
        }
    }

    /// <summary>Logs the answer rate of the current board, spread over frames; the board is covered meanwhile.</summary>
    public void DebugNowRate()
    {
        if (boardReady && !gameEnd && !boardCover.activeSelf)
        {
            StartRoutine(Covered(new SolvabilityEstimate(board, log: GameLog.Info).StartSolvableChackCol()));
        }
    }

    // Rules that work on the board's data over several frames leave the tiles out of step: no taps meanwhile.
    private IEnumerator Covered(IEnumerator work)
    {
        boardCover.SetActive(true);
        try
        {
            yield return work;
        }
        finally
        {
            boardCover.SetActive(false);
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
                StopRoutine(difficultSearch);
                RebuildTiles();
            }
            difficultSearch = null;
            difficultSearchStarted = false;
            loading.SetActive(false);
            boardCover.SetActive(false);
            return;
        }
        if (boardReady && !gameEnd && !boardCover.activeSelf)
        {
            difficultSearchStarted = true;
            difficultSearch = StartRoutine(CreateDifficultStage());
        }
    }

    private IEnumerator CreateDifficultStage()
    {
        loading.SetActive(true);
        boardCover.SetActive(true);
        yield return null;
        EngineRandom random = EngineRandom.Shared;
        int lo = board.InnerStart;
        while (true)
        {
            // Inner cells only: the ring stays empty (Frame boards have none and use every cell).
            for (int n = yMax * xMax; n > 0; n--)
            {
                int y1 = random.Range(lo, lo + yMax), x1 = random.Range(lo, lo + xMax);
                int y2 = random.Range(lo, lo + yMax), x2 = random.Range(lo, lo + xMax);
                (board.haiData[y1, x1], board.haiData[y2, x2]) = (board.haiData[y2, x2], board.haiData[y1, x1]);
            }

            int[,] shuffled = board.CopyGrid();
            difficultStageAnswer.Clear();
            var estimate = new SolvabilityEstimate(board, DifficultSearchPositions, GameLog.Info);
            estimate.SolvableChack();
            board.CopyFrom(shuffled);
            play.SelectReset();

            // 0 / 0 is NaN, which is not below one half: the search goes on.
            float rate = estimate.AnswerRate;
            if (rate < 0.5f)
            {
                difficultStageAnswer.AddRange(estimate.firstSolution);
                answerrate = (int)MathF.Round(rate * 10);
                GameLog.Info(BoardRows());
                RebuildTiles();
                boardCover.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The board's rows for the log: each value followed by ",", each row by a line break.</summary>
    private string BoardRows()
    {
        var rows = new StringBuilder();
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                rows.Append(board.haiData[y, x].ToString(CultureInfo.InvariantCulture)).Append(',');
            }
            rows.Append('\n');
        }
        return rows.ToString();
    }

    /// <summary>The tile objects laid out again from the board's data.</summary>
    private void RebuildTiles()
    {
        DestroyTiles();
        MakeTiles();
    }

    /// <summary>
    /// Uploads the board to both configured upload hosts: its board string, its answer rate, and the
    /// search's solution (or, on the board as dealt, the game's own). The service refuses a board its
    /// answer does not clear; the replies are only logged.
    /// </summary>
    public void DebugSendBoardButton()
    {
        string boarddata = BoardStrings.WriteBoard(board.haiData);
        string answerstring = difficultStageAnswer.Count > 0 || moveCount > 0
            ? BoardStrings.WriteMoveList(difficultStageAnswer)
            : BoardStrings.WriteMoveList(answerList);
        BoardDataManager.Send(boarddata, answerrate, answerstring, UploadDone, () => UploadFailed(BoardDataManager.UploadHost));
        BoardDataManager.Send_iOS(boarddata, answerrate, answerstring, UploadDone, () => UploadFailed(BoardDataManager.UploadHostIOS));
    }

    private static void UploadDone(BoardDataJson reply) =>
        GameLog.Info("board upload: stored as board " + (reply.boardDataList is { Count: > 0 } list ? list[0].id.ToString(CultureInfo.InvariantCulture) : "?"));

    private static void UploadFailed(string host) => GameLog.Error("board upload: refused or unreachable: " + host);

    /// <summary>Replaces this game's board with the daily board (the game's daily id, else today's).</summary>
    public void DebugReceiveBoardButton()
    {
        if (difficultSearch is { IsDone: false } || boardCover.activeSelf)
        {
            return;
        }
        if (autoPlay is { IsDone: false })
        {
            StopRoutine(autoPlay);
            autoPlay = null;
        }
        play.SelectReset();
        DestroyTiles();
        board.Fill(-1);
        firstHistory = "";
        answerList.Clear();
        boardReady = false;
        DownloadDailyBoard(DifficultBoardDataID > 0 ? DifficultBoardDataID : SaveData.BoardDataID);
    }
}

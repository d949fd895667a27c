using Kesto.BoardData;
using Kesto.DailyWinRate;
using Tessera.Engine;

public sealed partial class GameController
{
    public int answerrate;

    /// <summary>The day's players and clear percentage, asked for once the board stands; missing when the list was empty.</summary>
    public int dailyTotle;
    public double dailyWinRate;
    public bool dailyWinRateMissing;

    /// <summary>
    /// The daily board from the service: its board string and solution, checked like any outside text. A
    /// failed or empty reply, or a board that does not read, leaves the board empty; the player can give up.
    /// </summary>
    private void DownloadDailyBoard(int id)
    {
        loading.SetActive(true);
        BoardDataManager.GetBoardDataList(id, reply =>
        {
            loading.SetActive(false);
            BoardDataDto? daily = reply.boardDataList is { Count: > 0 } list ? list[0] : null;
            if (daily is null)
            {
                GameLog.Error("daily challenge: no board for id " + id);
                LeaveEmpty();
                return;
            }
            if (!BoardStrings.TryReadBoard(daily.boarddata, stagexMax, stageyMax, Board.PictureCount, out int[,] grid, out string error)
                || !BoardStrings.TryReadMoveList(daily.answerstring, stagexMax, stageyMax, Board.PictureCount, out List<string> answer, out error))
            {
                GameLog.Error("daily challenge: the board does not read: " + error);
                LeaveEmpty();
                return;
            }

            answerrate = daily.answerrate;
            haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), yMax * xMax);
            board.CopyFrom(grid);
            MakeTiles();
            firstHistory += BoardStrings.WriteBoard(board.haiData);
            answerList.AddRange(answer);
            boardReady = true;
            AskDailyWinRate();
        }, () =>
        {
            loading.SetActive(false);
            GameLog.Error("daily challenge: the board download failed");
            LeaveEmpty();
        });
    }

    /// <summary>
    /// Opens the game screen on daily board <paramref name="boardId"/> of <paramref name="date"/>: every daily
    /// board has the size of the ladder's last level.
    /// </summary>
    public static void StartDaily(int boardId, DateTime date)
    {
        mode = Mode.Difficult;
        DifficultBoardDataID = boardId;
        ChallengeDate = date;
        SaveData.DifficultLevel = StageData.instance.Rows(SaveData.NowMode).Count - 1;
        SceneChange.FadeInOut(GameScenes.Game);
    }

    private void LeaveEmpty()
    {
        board.Fill(-1);
        boardReady = true;
        AskDailyWinRate();
    }

    private void AskDailyWinRate()
    {
        loading.SetActive(true);
        DailyWinRateManager.GetDailyWinRateListSelectDate(SaveData.DateTimeToText(ChallengeDate), reply =>
        {
            loading.SetActive(false);
            if (reply.dailyWinRateList is { Count: > 0 } list)
            {
                dailyTotle = list[0].totle;
                dailyWinRate = list[0].Percent;
            }
            else
            {
                dailyWinRateMissing = true;
            }
        }, () => loading.SetActive(false));
    }
}

using System.Globalization;
using System.Numerics;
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
    internal void DownloadDailyBoard(int id)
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
                || !BoardStrings.TryReadMoves(daily.answerstring, stagexMax, stageyMax, Board.PictureCount, out List<Move> answer, out error))
            {
                GameLog.Error("daily challenge: the board does not read: " + error);
                LeaveEmpty();
                return;
            }

            answerrate = daily.answerrate;
            haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), yMax * xMax);
            board.CopyFrom(grid);
            // The board is played as it comes; an answer that does not clear it is neither replayed nor shown.
            if (!GameSession.Clears(board, gravity: false, answer, out error))
            {
                GameLog.Error("daily challenge: the answer is not used: " + error);
                answer = [];
            }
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
    public static void StartDaily(int boardId, DateTime date, int dayId = 0)
    {
        mode = Mode.Difficult;
        DifficultBoardDataID = boardId;
        ChallengeDate = date;
        DifficultDayID = dayId;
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

    private DialogAnimation dailyRetryDialog = null!;
    private Text dailyRetryMessage = null!;
    private GameObject dailyFreeButton = null!, dailyVideoButton = null!, dailyGoldButton = null!, dailyPastButton = null!;

    /// <summary>The daily result's own figures where a ladder shows its rating: the day's clear rate and players.</summary>
    internal void ShowDailyFigures()
    {
        UiKit.TextAt(resultDialog.card!, "RateCaption").text = "クリア率";
        rateText.text = dailyWinRateMissing ? "-" : dailyWinRate.ToString("0.00", CultureInfo.InvariantCulture) + "%";
        nextCaption.text = "挑戦した人";
        nextLevelText.text = dailyWinRateMissing ? "-" : dailyTotle.ToString(CultureInfo.InvariantCulture) + "人";
    }

    /// <summary>
    /// Another try after a daily result, offered as the daily dialog offers it: today's board free after the
    /// wait, for a video or gold during it, not once cleared; a past day for its gold price.
    /// </summary>
    private void OfferDailyRetry()
    {
        DateTime now = GameClock.Now;
        bool today = ChallengeDate.Date == now.Date;
        DailyStart.TodayOffer offer = DailyStart.Today(now);
        dailyRetryMessage.text = !today ? GetDateString(ChallengeDate) + "の問題にもう一度挑戦します。"
            : offer == DailyStart.TodayOffer.Cleared ? "本日はクリア済みです"
            : DailyManager.WaitText(now).label;
        dailyFreeButton.SetActive(today && offer == DailyStart.TodayOffer.Free);
        dailyVideoButton.SetActive(today && offer == DailyStart.TodayOffer.Waiting);
        dailyGoldButton.SetActive(today && offer == DailyStart.TodayOffer.Waiting);
        dailyPastButton.SetActive(!today);
        // The buttons shown stand one above the other from the bottom (the last one, "やめる"), without gaps.
        float y = -dailyRetryDialog.card!.size.Y / 2 + 50;
        foreach (GameObject button in dailyRetryDialog.card.Children.Where(c => c.name.StartsWith("Button", StringComparison.Ordinal))
            .OrderByDescending(c => c.name, StringComparer.Ordinal))
        {
            if (button.activeSelf)
            {
                button.localPosition = new Vector2(0, y);
                y += 72;
            }
        }
        dailyRetryDialog.Open();
    }

    private void DailyRetryByGold()
    {
        bool started = ChallengeDate.Date == GameClock.Now.Date ? DailyStart.ByGold() : DailyStart.PastDay(DifficultDayID, DifficultBoardDataID, ChallengeDate);
        dailyRetryDialog.Close();
        if (!started)
        {
            shopDialog.Open();
        }
    }

    private void BuildDailyRetry(GameObject root)
    {
        dailyRetryDialog = UiKit.Dialog(root, "DailyRetry", "もう一度", "", new Vector2(440, 520),
            ("挑戦する", DailyStart.Free, true, once: true, DialogRole.Main), ("動画を見て挑戦", DailyStart.ByVideo, true, once: true),
            ("", DailyRetryByGold, false, once: true), ("", DailyRetryByGold, false, once: true), ("やめる", () => dailyRetryDialog.Close(), false, once: false, DialogRole.Cancel));
        GameObject card = dailyRetryDialog.card!;
        dailyRetryMessage = UiKit.TextAt(card, "Message");
        (dailyFreeButton, dailyVideoButton, dailyGoldButton, dailyPastButton) =
            (card.FindChild("Button0")!, card.FindChild("Button1")!, card.FindChild("Button2")!, card.FindChild("Button3")!);
        PriceText.On<DailyRetryPriceText>(UiKit.TextAt(dailyGoldButton, "Caption"), "{0}ゴールドで挑戦");
        PriceText.On<PastDailyPriceText>(UiKit.TextAt(dailyPastButton, "Caption"), "{0}ゴールドで挑戦");
    }
}

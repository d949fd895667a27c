using System.Globalization;
using System.Numerics;
using Kesto.BoardData;
using Kesto.DailyWinRate;
using Tessera.Engine;

/// <summary>
/// The daily challenge on the game screen: its board and solution from the service, the day's clear rate and
/// players in the result, and another try offered on the daily's own terms.
/// </summary>
public sealed class DailyGame(GameController game)
{
    /// <summary>The day's players and clear percentage, asked for once the board stands; missing when the list was empty.</summary>
    public int dailyTotle;
    public double dailyWinRate;
    public bool dailyWinRateMissing;

    /// <summary>
    /// The daily board from the service: its board string and solution, checked like any outside text. A
    /// failed or empty reply, or a board that does not read, leaves the board empty; the player can give up.
    /// </summary>
    public void Download(int id)
    {
        game.loading.SetActive(true);
        BoardDataManager.GetBoardDataList(id, reply =>
        {
            game.loading.SetActive(false);
            BoardDataDto? daily = reply.boardDataList is { Count: > 0 } list ? list[0] : null;
            if (daily is null)
            {
                GameLog.Error("daily challenge: no board for id " + id);
                LeaveEmpty();
                return;
            }
            if (!BoardStrings.TryReadBoard(daily.boarddata, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] grid, out string error)
                || !BoardStrings.TryReadMoves(daily.answerstring, game.stagexMax, game.stageyMax, Board.PictureCount, out List<Move> answer, out error))
            {
                GameLog.Error("daily challenge: the board does not read: " + error);
                LeaveEmpty();
                return;
            }

            game.answerrate = daily.answerrate;
            game.haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), game.yMax * game.xMax);
            game.board.CopyFrom(grid);
            // The board is played as it comes; an answer that does not clear it is neither replayed nor shown.
            if (!GameSession.Clears(game.board, gravity: false, answer, out error))
            {
                GameLog.Error("daily challenge: the answer is not used: " + error);
                answer = [];
            }
            game.MakeTiles();
            game.firstHistory += BoardStrings.WriteBoard(game.board.haiData);
            game.answerList.AddRange(answer);
            game.boardReady = true;
            AskWinRate();
        }, () =>
        {
            game.loading.SetActive(false);
            GameLog.Error("daily challenge: the board download failed");
            LeaveEmpty();
        });
    }

    private void LeaveEmpty()
    {
        game.board.Fill(-1);
        game.boardReady = true;
        AskWinRate();
    }

    private void AskWinRate()
    {
        game.loading.SetActive(true);
        DailyWinRateManager.GetDailyWinRateListSelectDate(SaveData.DateTimeToText(GameController.ChallengeDate), reply =>
        {
            game.loading.SetActive(false);
            if (reply.dailyWinRateList is { Count: > 0 } list)
            {
                dailyTotle = list[0].totle;
                dailyWinRate = list[0].Percent;
            }
            else
            {
                dailyWinRateMissing = true;
            }
        }, () => game.loading.SetActive(false));
    }

    private DialogAnimation dailyRetryDialog = null!;
    private Text dailyRetryMessage = null!;
    private GameObject dailyFreeButton = null!, dailyVideoButton = null!, dailyGoldButton = null!, dailyPastButton = null!;

    /// <summary>The daily result's own figures where a ladder shows its rating: the day's clear rate and players.</summary>
    public void ShowFigures()
    {
        UiKit.TextAt(game.resultDialog.card!, "RateCaption").text = "クリア率";
        game.rateText.text = dailyWinRateMissing ? "-" : dailyWinRate.ToString("0.00", CultureInfo.InvariantCulture) + "%";
        game.nextCaption.text = "挑戦した人";
        game.nextLevelText.text = dailyWinRateMissing ? "-" : dailyTotle.ToString(CultureInfo.InvariantCulture) + "人";
    }

    /// <summary>
    /// Another try after a daily result, offered as the daily dialog offers it: today's board free after the
    /// wait, for a video or gold during it, not once cleared; a past day for its gold price.
    /// </summary>
    public void OfferRetry()
    {
        DateTime now = GameClock.Now;
        bool today = GameController.ChallengeDate.Date == now.Date;
        DailyStart.TodayOffer offer = DailyStart.Today(now);
        dailyRetryMessage.text = !today ? GameController.GetDateString(GameController.ChallengeDate) + "の問題にもう一度挑戦します。"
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
        bool started = GameController.ChallengeDate.Date == GameClock.Now.Date ? DailyStart.ByGold() : DailyStart.PastDay(GameController.DifficultDayID, GameController.DifficultBoardDataID, GameController.ChallengeDate);
        dailyRetryDialog.Close();
        if (!started)
        {
            game.shopDialog.Open();
        }
    }

    public void BuildRetry(GameObject root)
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

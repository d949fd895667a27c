using System.Globalization;
using System.Numerics;
using Kesto.BoardData;
using Kesto.DailyWinRate;
using Tessera.Engine;

/// <summary>
/// The daily challenge on the game screen: its board and solution from the service, the day's clear rate and
/// players in the result, and another try offered on the daily's own terms. The start is paid only once the
/// board is in hand; a board that does not come says so and can be asked for again, at no cost.
/// </summary>
public sealed class DailyGame(GameController game)
{
    public const string NotLoadedText = "問題を読み込めませんでした。\nこの挑戦ではゴールドも\n待ち時間も使われていません。";
    public const string GoldShortText = "ゴールドが足りないため\n挑戦を始められませんでした。";

    /// <summary>The day's players and clear percentage, asked for once this play is recorded; missing when the list was empty or the request failed.</summary>
    public int dailyTotle;
    public double dailyWinRate;
    public bool dailyWinRateMissing;

    /// <summary>The figures' reply has come (or failed).</summary>
    private bool figuresAnswered;

    private int boardId;
    private DailyStart.Charge? charge;
    private bool counted;
    private DialogAnimation unavailableDialog = null!;

    /// <summary>The game opens on daily board <paramref name="id"/>, with what its start costs.</summary>
    public void Begin(int id)
    {
        charge = DailyStart.TakeCharge();
        Download(id);
    }

    /// <summary>
    /// The daily board from the service: its board string and solution, checked like any outside text. Once it
    /// reads, the start is paid and the game counted; a failed or empty reply, or a board that does not read,
    /// leaves the board empty and the start unpaid, and the player is told and offered another try.
    /// </summary>
    public void Download(int id)
    {
        boardId = id;
        game.loading.SetActive(true);
        BoardDataManager.GetBoardDataList(id, reply =>
        {
            // A screen already left plays nothing, so it pays nothing.
            if (game.IsDestroyed)
            {
                return;
            }
            game.loading.SetActive(false);
            BoardDataDto? daily = reply.boardDataList is { Count: > 0 } list ? list[0] : null;
            if (daily is null)
            {
                Unavailable("no board for id " + id, NotLoadedText);
                return;
            }
            if (!BoardStrings.TryReadBoard(daily.boarddata, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] grid, out string error)
                || !BoardStrings.TryReadMoves(daily.answerstring, game.stagexMax, game.stageyMax, Board.PictureCount, out List<Move> answer, out error))
            {
                Unavailable("the board does not read: " + error, NotLoadedText);
                return;
            }
            if (!DailyStart.Pay(charge))
            {
                Unavailable("the gold of the start is no longer there", GoldShortText);
                return;
            }
            charge = null;
            if (!counted)
            {
                counted = true;
                game.outcomes.Started(tutorial: false);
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
        }, () =>
        {
            if (game.IsDestroyed)
            {
                return;
            }
            game.loading.SetActive(false);
            Unavailable("the board download failed", NotLoadedText);
        });
    }

    /// <summary>No board to play: nothing is paid or recorded, the clock stays stopped, and the player may ask again or leave.</summary>
    private void Unavailable(string why, string message)
    {
        GameLog.Error("daily challenge: " + why);
        game.board.Fill(-1);
        UiKit.TextAt(unavailableDialog.card!, "Message").text = message;
        unavailableDialog.Open();
    }

    /// <summary>This play is recorded (or its record could not be sent): the day's figures now include it.</summary>
    public void AskWinRate()
    {
        DailyWinRateManager.GetDailyWinRateListSelectDate(SaveData.DateTimeToText(GameController.ChallengeDate), reply =>
        {
            if (reply.dailyWinRateList is { Count: > 0 } list)
            {
                dailyTotle = list[0].totle;
                dailyWinRate = list[0].Percent;
            }
            else
            {
                dailyWinRateMissing = true;
            }
            Answered();
        }, () =>
        {
            dailyWinRateMissing = true;
            Answered();
        });
    }

    private void Answered()
    {
        figuresAnswered = true;
        if (!game.IsDestroyed)
        {
            ShowFigures();
        }
    }

    private DialogAnimation dailyRetryDialog = null!;
    private Text dailyRetryMessage = null!;
    private GameObject dailyFreeButton = null!, dailyVideoButton = null!, dailyGoldButton = null!, dailyPastButton = null!;

    /// <summary>
    /// The daily result's own figures where a ladder shows its rating: the day's clear rate and players, "…"
    /// until the figures that include this play have come, "-" when there are none.
    /// </summary>
    public void ShowFigures()
    {
        UiKit.TextAt(game.resultDialog.card!, "RateCaption").text = "クリア率";
        game.nextCaption.text = "挑戦した人";
        (game.rateText.text, game.nextLevelText.text) = !figuresAnswered ? ("…", "…")
            : dailyWinRateMissing ? ("-", "-")
            : (dailyWinRate.ToString("0.00", CultureInfo.InvariantCulture) + "%", dailyTotle.ToString(CultureInfo.InvariantCulture) + "人");
    }

    /// <summary>
    /// Another try after a daily result, offered as the daily dialog offers it: today's board free after the
    /// wait, for a video or gold during it, not once cleared; a past day for its gold price.
    /// </summary>
    public void OfferRetry()
    {
        shownOffer = null;
        ShowRetryState();
        dailyRetryDialog.Open();
    }

    /// <summary>An open offer follows today's state as it changes (the wait running out), as the title's dialog does.</summary>
    public void Update()
    {
        if (dailyRetryDialog.IsOpen)
        {
            ShowRetryState();
        }
    }

    /// <summary>The offer's state as last laid out; none before the offer opens.</summary>
    private DailyStart.TodayOffer? shownOffer;

    private void ShowRetryState()
    {
        DateTime now = GameClock.Now;
        bool today = GameController.ChallengeDate.Date == now.Date;
        DailyStart.TodayState state = DailyStart.Today(now);
        dailyRetryMessage.text = today ? state.Text : GameController.GetDateString(GameController.ChallengeDate) + "の問題にもう一度挑戦します。";
        if (shownOffer == state.Offer)
        {
            return;
        }
        shownOffer = state.Offer;
        dailyFreeButton.SetActive(today && state.Offer == DailyStart.TodayOffer.Free);
        dailyVideoButton.SetActive(today && state.Offer == DailyStart.TodayOffer.Waiting);
        dailyGoldButton.SetActive(today && state.Offer == DailyStart.TodayOffer.Waiting);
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
        unavailableDialog = UiKit.Dialog(root, "DailyUnavailable", "デイリーチャレンジ", NotLoadedText, new Vector2(440, 340),
            ("もう一度", () =>
            {
                unavailableDialog.Close();
                Download(boardId);
            }, true, once: true, DialogRole.Main), ("ホーム", game.Home, false, once: true, DialogRole.Cancel));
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

using System.Globalization;
using Kesto.History;
using Tessera.Engine;

/// <summary>How a game ended, as the screen reports it: the figures the result and the play record are made of.</summary>
public readonly record struct GameEnd(GameResult Result, float Seconds, int Moves, int Hints, int Undos,
    int ComboBonus, int ChallengeBonus, int ChallengeClearMove);

/// <summary>What the end of a game changed, for the result dialog to show.</summary>
/// <param name="Progress">The ladder played; none for the daily challenge.</param>
/// <param name="Change">The rating change; none for the daily challenge.</param>
/// <param name="Breakdown">The gain's parts after a clear.</param>
/// <param name="OfferOtherModes">The other modes are pointed out now, once.</param>
/// <param name="OfferBoost">The rating boost is offered after this clear.</param>
public sealed record GameEndOutcome(GameEnd End, StageDataClass? Row, List<StageDataClass> Rows, ModeProgress? Progress,
    RatingChange? Change, string? Breakdown, bool OfferOtherModes, bool OfferBoost)
{
    public int DownRate => Row?.downRate ?? 0;
}

/// <summary>An interrupted game as it is stored to be continued: <paramref name="FirstData"/> is its starting board's text.</summary>
public sealed record StoredGame(Mode Mode, int Level, float Seconds, int Misses, string FirstData,
    List<Move> History, List<Move> Answer, int[] Pictures, string Challenge);

/// <summary>
/// What a game leaves behind: every store write, every report to the service and every ad of the game screen.
/// The screen tells it what happened (the game opened, a move was made, an aid was paid for, the game ended)
/// and draws; the writes happen here, each one made durable before the next outcome, never in a rule's middle.
/// </summary>
public sealed class GameOutcomes(GameControllerBase ads)
{
    private static Mode Mode => StartSettings.Current.mode;

    private Kesto.PlayStatus.PlayStatus playStatus = new();

    /// <summary>
    /// A game screen opens: the play record starts, a new day's budgets start again and, while videos are left,
    /// the free hints and undos. The tutorial plays the first Normal level; the stored mode it replaces is returned.
    /// </summary>
    public int Opened(bool tutorial)
    {
        playStatus = Kesto.PlayStatus.PlayStatusManager.Create();
        SaveData.DayChangeCheck(GameClock.Now);
        if (SaveData.TotleVideo < SaveData.TotleVideoMax)
        {
            SaveData.Hint = SaveData.HintMax;
            SaveData.Matta = SaveData.MattaMax;
        }
        int storedMode = SaveData.NowMode;
        if (tutorial)
        {
            SaveData.NowMode = 0;
            SaveData.DifficultLevel = 0;
        }
        else
        {
            SaveData.FirstTutorial = 1;
        }
        return storedMode;
    }

    /// <summary>
    /// The game's board is chosen (dealt, downloaded or continued): every start but the tutorial's counts, and a
    /// player who has played another ladder than the first needs no pointer to the others.
    /// </summary>
    public void Started(bool tutorial)
    {
        if (!tutorial)
        {
            SaveData.TotalPlayCount++;
            if (ModeProgress.For(Mode) is { } progress)
            {
                progress.DayCount++;
            }
            else
            {
                SaveData.DayDailyCount++;
            }
        }
        if (ModeProgress.All.Skip(1).Any(progress => progress.NowLevel > 0) && SaveData.OtherMode == 0)
        {
            SaveData.OtherMode = 1;
        }
    }

    /// <summary>The tutorial is over: the stored mode it replaced comes back.</summary>
    public static void TutorialEnded(int storedMode)
    {
        SaveData.NowMode = storedMode;
        SaveData.Flush();
    }

    /// <summary>The next level of the ladder is chosen after a clear.</summary>
    public static void NextLevelChosen()
    {
        SaveData.DifficultLevel++;
        SaveData.Flush();
    }

    /// <summary>Another ladder is chosen from the result's pointer to the other modes.</summary>
    public static void LadderChosen(Ladder ladder)
    {
        SaveData.NowMode = (int)ladder.Mode;
        SaveData.Flush();
    }

    /// <summary>
    /// Stores the running game (when there is one to store) and makes the store durable: each removal, a quit
    /// and the background come here, so a game ended by a crash or a kill is still offered at the next start.
    /// </summary>
    public static void Store(StoredGame? game)
    {
        if (game is not null)
        {
            SaveData.Pre = 1;
            SaveData.PreTime = game.Seconds;
            SaveData.PreMiss = game.Misses;
            SaveData.PreMode = (int)game.Mode;
            SaveData.PreLevel = game.Level;
            SaveData.PreFirstData = game.FirstData;
            SaveData.PreHistory = BoardStrings.WriteMoveList(game.History);
            SaveData.PreAnswer = BoardStrings.WriteMoveList(game.Answer);
            SaveData.PreSprite = BoardStrings.WritePictures(game.Pictures);
            SaveData.PreChallenge = game.Challenge;
        }
        SaveData.Flush();
    }

    /// <summary>
    /// The stored interrupted game, read and checked: every text reads and its moves replay on a copy, each a
    /// removal by the game's rules on a board of the stored level's size. A game that does not is dropped with a
    /// log line: none then. The game taken up stays stored until a newer state of it or its result replaces it,
    /// as it is the only copy until then; its level becomes the current one. <paramref name="start"/> is its starting board.
    /// </summary>
    public static StoredGame? TakeStoredGame(out int[,] start)
    {
        if (!TryReadStoredGame(out StoredGame? game, out start, out string error))
        {
            GameLog.Error("resume: the stored game is dropped: " + error);
            SaveData.Pre = 0;
            SaveData.Flush();
            return null;
        }
        SaveData.DifficultLevel = game.Level;
        return game;
    }

    private static bool TryReadStoredGame([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out StoredGame? game, out int[,] start, out string error)
    {
        game = null;
        start = new int[0, 0];
        var storedMode = (Mode)SaveData.PreMode;
        int level = SaveData.PreLevel;
        if (Ladders.Of(storedMode) is not { } ladder || level < 0 || level >= StageData.instance.Rows(ladder).Count)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"mode {SaveData.PreMode} level {level}");
            return false;
        }

        Board check = Board.ForLevel(storedMode, StageData.instance.Rows(ladder)[level]);
        string firstData = SaveData.PreFirstData;
        if (!BoardStrings.TryReadBoard(firstData, check.stagexMax, check.stageyMax, Board.PictureCount, out start, out error)
            || !BoardStrings.TryReadMoves(SaveData.PreHistory, check.stagexMax, check.stageyMax, Board.PictureCount, out List<Move> history, out error)
            || !BoardStrings.TryReadMoves(SaveData.PreAnswer, check.stagexMax, check.stageyMax, Board.PictureCount, out List<Move> answer, out error)
            || !BoardStrings.TryReadPictures(SaveData.PreSprite, Board.PictureCount, out int[] sprites, out error))
        {
            return false;
        }

        check.CopyFrom(start);
        if (!GameSession.Clears(check, ladder.Gravity, answer, out string answerError))
        {
            GameLog.Error("resume: the stored answer is not used: " + answerError);
            answer = [];
        }
        if (!GameSession.From(check, ladder.Gravity).TryReplay(history, out error))
        {
            return false;
        }
        // A clock that is not a time (damaged) starts again from zero rather than stop or run backwards.
        float seconds = SaveData.PreTime is var stored && float.IsFinite(stored) && stored >= 0 ? stored : 0;
        game = new StoredGame(storedMode, level, seconds, SaveData.PreMiss, firstData, history, answer, sprites, SaveData.PreChallenge);
        return true;
    }

    /// <summary>
    /// The game ended: the stored game is done with (a daily game never touches it, it records the day's try
    /// instead), the ladder's history, counters and rating take the result, and the offers it earns are decided.
    /// </summary>
    public static GameEndOutcome Ended(GameEnd end, List<StageDataClass> rows, StageDataClass? row)
    {
        if (Mode != Mode.Difficult)
        {
            SaveData.Pre = 0;
        }
        else if (SaveData.DifficultClearLoad(StartSettings.Current.ChallengeDate) != 0)
        {
            // A try is recorded per day; a clear is never undone by a later loss.
            SaveData.DifficultClearRecord(StartSettings.Current.ChallengeDate, end.Result == GameResult.Clear ? 0 : 1);
        }

        ModeProgress? progress = ModeProgress.For(Mode);
        int level = SaveData.DifficultLevel;
        RatingChange? change = null;
        string? breakdown = null;
        if (progress is not null)
        {
            ResultRules.RecordHistory(progress, ResultRules.HistoryEntry(level, end.Result, end.Seconds));
            ResultRules.CountLevel(progress, level, end.Result);
            int upRate = row?.upRate ?? 0;
            int boost = ResultRules.BoostGain(upRate);
            if (end.Result == GameResult.Clear)
            {
                change = ResultRules.ApplyClear(progress, rows, upRate + boost + end.ComboBonus + end.ChallengeBonus);
                breakdown = ResultRules.GainBreakdown(upRate, end.ComboBonus, end.ChallengeBonus, boost);
            }
            else
            {
                change = ResultRules.ApplyLoss(progress, rows, row?.downRate ?? 0, end.Moves);
            }
        }

        bool otherModes = SaveData.NowLevel > 4 && SaveData.OtherMode == 0;
        if (otherModes)
        {
            SaveData.OtherMode = 1;
        }
        bool boostOffer = end.Result == GameResult.Clear && progress is not null && SaveData.TotalPlayCount >= SaveData.RateUPFirstView
            && SaveData.RateUP == 0 && EngineRandom.Shared.Range(0, 100) < SaveData.RateUPPercent;
        return new GameEndOutcome(end, row, rows, progress, change, breakdown, otherModes, boostOffer);
    }

    /// <summary>
    /// The finished game counts toward the review prompt, which opens once enough games were counted (with the
    /// server's "wins only" flag, not after a game that was not cleared); true when it opened.
    /// </summary>
    public static bool CountForReview(GameEndOutcome outcome)
    {
        SaveData.AppRateCount++;
        IKeyValueStore store = SaveData.Store;
        store.SetInt(SaveData.SecondAppRateCountKey, store.GetInt(SaveData.SecondAppRateCountKey) + 1);
        if (SaveData.AppRateCount < GeneralController.RateDialogShowCount)
        {
            return false;
        }
        bool win = GeneralController.RateDialogShowWin != 0 && outcome.End.Result != GameResult.Clear;
        return GameObject.FindObjectOfType<SecondRateDialog>()?.Initialize(win) ?? false;
    }

    /// <summary>
    /// The shown result is reported: the play record goes to the service unless sending is switched off, the
    /// result interstitial shows once the player has played the remote setting's number of games, and every
    /// write of the result is made durable. <paramref name="recorded"/> runs once the service has the record (or
    /// could not be sent it, or is not to be).
    /// </summary>
    public void Reported(GameEndOutcome outcome, Action? recorded = null)
    {
        GameEnd end = outcome.End;
        playStatus.stage_level = SaveData.DifficultLevel;
        playStatus.mode = (int)Mode;
        playStatus.user_level = (outcome.Progress ?? ModeProgress.Normal).NowLevel;
        playStatus.play_time = (int)end.Seconds;
        playStatus.result = (int)end.Result;
        playStatus.move_count = end.Moves;
        playStatus.hint = end.Hints;
        playStatus.back = end.Undos;
        playStatus.pair = 0;
        playStatus.challenge_count = end.ChallengeClearMove;
        if (!StartSettings.Current.DataNotSend)
        {
            Kesto.PlayStatus.PlayStatusManager.Send(playStatus, _ => recorded?.Invoke(), recorded);
        }
        else
        {
            recorded?.Invoke();
        }
        if (SaveData.TotalPlayCount >= SaveData.AdFirstView)
        {
            ads.ShowResultInterstitial(null);
        }
        SaveData.Flush();
    }

    /// <summary>Plays a rewarded video; <paramref name="watched"/> runs once it was watched to its end.</summary>
    public static void PlayVideo(Action watched) => RewardVideoManager.VideoButton(watched);

    /// <summary>
    /// A rewarded video was watched for <paramref name="type"/> at move <paramref name="moveCount"/>: it comes off
    /// today's budget (and off the game's allowance of its aid), the service is told and the store made durable.
    /// </summary>
    public static void VideoWatched(VideoHistory.VideoType type, int moveCount)
    {
        if (type is VideoHistory.VideoType.Hint or VideoHistory.VideoType.Matta or VideoHistory.VideoType.Answer)
        {
            SaveData.TotleVideo++;
        }
        if (type == VideoHistory.VideoType.Hint)
        {
            SaveData.Hint--;
        }
        else if (type == VideoHistory.VideoType.Matta)
        {
            SaveData.Matta--;
        }
        VideoHistory.InsertVideoHistory(VideoHistory.VideoTitleArray[(int)type - 1], (int)type, 0, 1,
            (int)Mode, SaveData.DifficultLevel, moveCount, 0, "");
        SaveData.Flush();
    }

    /// <summary>
    /// Pays <paramref name="cost"/> gold for an aid: false (nothing spent) when gold is short. A payment is
    /// durable at once and the service is told the gold left and the daily board or the mode it was spent in.
    /// </summary>
    public static bool TryPayGold(DiamondUseHistory.DiamondUseType use, int cost)
    {
        if (SaveData.Gold < cost)
        {
            return false;
        }
        SaveData.Gold -= cost;
        SaveData.Flush();
        bool rateUp = use == DiamondUseHistory.DiamondUseType.RateUp;
        DiamondUseHistory.InsertDiamondUse(DiamondUseHistory.DiamondUseTitleArray[(int)use - 1], (int)use,
            cost, SaveData.Gold, Mode == Mode.Difficult && !rateUp ? SaveData.BoardDataID : 0, rateUp ? -1 : (int)Mode, 0, 0, "");
        return true;
    }

    /// <summary>The rating boost, paid for, starts now.</summary>
    public static void BoostStarted()
    {
        SaveData.RateUPStartTime = SaveData.DateTimeToText(GameClock.Now);
        SaveData.RateUP = 1;
        SaveData.Flush();
    }
}

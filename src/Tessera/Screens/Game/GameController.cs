using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The game screen: one game from its first frame to its result, as a view of its <see cref="GameSession"/>, which
/// holds the rules and the move path. It draws the session's events, turns input into moves and hands every outcome
/// to <see cref="GameOutcomes"/>, which alone writes the store, reports to the service and shows ads. This class holds
/// the screen's life cycle (this file), its view of the session (.View) and the building of its objects (.Screen);
/// its parts are classes of their own: the deal, the result panel, the zoom, the record bar, the dead-end notice,
/// the aids, the daily board, the tutorial, the keyboard and the debug tools.
/// </summary>
public sealed partial class GameController : GameControllerBase, IBoardEvents
{
    // Start settings, written by other screens before this one opens; each world has its own.
    public static Mode mode { get => StartSettings.Current.mode; set => StartSettings.Current.mode = value; }

    public static bool Tutorial { get => StartSettings.Current.Tutorial; set => StartSettings.Current.Tutorial = value; }

    public static bool challemgMode { get => StartSettings.Current.challemgMode; set => StartSettings.Current.challemgMode = value; }

    public static int DifficultBoardDataID { get => StartSettings.Current.DifficultBoardDataID; set => StartSettings.Current.DifficultBoardDataID = value; }

    public static DateTime ChallengeDate { get => StartSettings.Current.ChallengeDate; set => StartSettings.Current.ChallengeDate = value; }

    public static int DifficultDayID { get => StartSettings.Current.DifficultDayID; set => StartSettings.Current.DifficultDayID = value; }

    public static bool DataNotSend { get => StartSettings.Current.DataNotSend; set => StartSettings.Current.DataNotSend = value; }

    public static bool DebugDestroyMode { get => StartSettings.Current.DebugDestroyMode; set => StartSettings.Current.DebugDestroyMode = value; }

    /// <summary>Shows the debug panel of the game screen and marks play records as debug (<c>--debug</c>).</summary>
    public static bool DebugMode => GameServices.Current.Start.Debug;

    /// <summary>Debug: each game plays its own answer once the board stands (<c>--debug --autoplay</c>).</summary>
    public static bool AutoPlayOnStart => GameServices.Current.Start.Debug && GameServices.Current.Start.AutoPlay;

    public static int HintPrice { get => Prices.Current.HintPrice; set => Prices.Current.HintPrice = value; }

    public static int MattaPrice { get => Prices.Current.MattaPrice; set => Prices.Current.MattaPrice = value; }

    public static int RateUPPrice { get => Prices.Current.RateUPPrice; set => Prices.Current.RateUPPrice = value; }

    public static readonly Vector2 BoardHome = new(0, 20);

    /// <summary>Which list the record steps through.</summary>
    public enum RecodeMode
    {
        history = 0,
        answer = 1,

        /// <summary>The game's moves up to its last clearable position, then a solution from there.</summary>
        rescue = 2,
    }

    /// <summary>Authored tile size: 36 × 45 units, so the largest board fills the 360 × 540 zoom box.</summary>
    public static readonly Vector2 TileTemplateSize = new(36, 45);

    // Per-game state.
    public int xMax, yMax, stagexMax, stageyMax;
    public Board board = null!;
    public GameSession play = null!;
    public Hai?[,] haiList = new Hai?[0, 0];
    public int[] haiSpriteIndexes = [];
    public float timer;
    public bool gameEnd;
    public bool pauseFlg;
    public int backCount;
    public string firstHistory = "";
    public List<Move> answerList = [];
    public bool AutoZoomMode;
    public Vector2 nowLeftUp;
    public Vector2 haiSize;
    public float startScale = 1;
    public bool boardReady;

    /// <summary>The board's answer rate, as the board service keeps it with the board.</summary>
    public int answerrate;

    // The screen's parts, each a class of its own.
    internal BoardKeyboard keyboard = null!;
    internal BoardZoom zoom = null!;
    internal DailyGame daily = null!;
    internal TutorialDriver tutorial = null!;
    public RecordBar recordBar = null!;
    public DeadEndNotice deadEnd = null!;
    public GameAids aids = null!;
    private ResultPanel resultPanel = null!;
    private GameDebugTools debug = null!;
    private BoardDeal deal = null!;

    /// <summary>The cell under the keyboard cursor; null until the keyboard is used in this game.</summary>
    public Vector2Int? KeyboardCursor => keyboard.Cursor;

    /// <summary>Where the game's outcomes are written, sent and shown ads for.</summary>
    public GameOutcomes outcomes = null!;
    public readonly ComboState combo = new();
    public readonly ChallengeState challenge = new();

    public int moveCount { get => play.moveCount; set => play.moveCount = value; }

    public int MissCount
    {
        get => play.missCount;
        set
        {
            play.missCount = value;
            MissDisplay();
        }
    }

    public List<Move> historyList => play.historyList;

    /// <summary>The level list of this game: its own ladder's (also for a resumed game, whatever the title shows), the stored current mode's for the daily challenge.</summary>
    public List<StageDataClass> LevelRows => Ladders.Of(mode) is { } ladder ? StageData.instance.Rows(ladder) : StageData.instance.Rows(SaveData.NowMode);

    /// <summary>The level row this game plays; a level outside the list is taken as its nearest end.</summary>
    public StageDataClass? LevelRow => LevelRows is { Count: > 0 } rows ? rows[Math.Clamp(SaveData.DifficultLevel, 0, rows.Count - 1)] : null;

    protected override void Start()
    {
        Input.multiTouchEnabled = false;
        JsonThreadRunner.Ensure();
        debugPanel.SetActive(DebugMode);
        videos = gameObject.GetComponentsInChildren<RewardVideoManager>(includeInactive: true).FirstOrDefault();
        InitilaizeField();
        InitilaizeHaiSize();
        if (Tutorial)
        {
            tutorial.Start();
        }
        else if (mode == Mode.Difficult)
        {
            board.InitialFill();
            SetOrigin();
            daily.Begin(DifficultBoardDataID);
            // A daily game gains no rating: the boost's marker and countdown are not its business.
            GetComponent<RateUPTimer>()!.label = null;
            boostMarker.SetActive(false);
        }
        else
        {
            if (!(SaveData.Pre == 1 && Lode()))
            {
                deal.Start();
            }
        }
        // A daily game counts once its board is in hand.
        if (mode != Mode.Difficult)
        {
            outcomes.Started(Tutorial);
        }
        // Without the ring the board lies in its lacquered frame.
        frameImage.gameObject.SetActive(!board.hasRing);
        if (!board.hasRing)
        {
            InitilaizeFrameSize();
        }
        levelText.text = mode == Mode.Difficult ? "難しい" : LevelRow?.level ?? "";
    }

    protected override void Update()
    {
        deadEnd.Update();
        daily.Update();
        if (gameEnd)
        {
            return;
        }
        if (ClockRuns)
        {
            timer += Time.deltaTime;
            TimerDisplay();
            // The clock shows whole seconds: a still board needs its next frame at the next one.
            world.WantFrameIn(MathF.Floor(timer) + 1 - timer, scaled: true);
        }
        if (!Tutorial)
        {
            aids.ShowCosts();
        }
    }

    /// <summary>
    /// The clock counts only time the player can play: not while paused, while a video or an interstitial plays or
    /// is awaited, while a dialog (the screen's or an ad's) covers it, or while the window is in the background.
    /// </summary>
    public bool ClockRuns => boardReady && !pauseFlg && videos?.Busy != true && !InterstitialShowing && world.Keyboard.TopDialog is null && WindowFocused;

    /// <summary>Whether the window has the input focus (a host without windows always has).</summary>
    private bool WindowFocused => world.HasFocus;

    private RewardVideoManager? videos;

    /// <summary>Whether this screen shows rewarded videos at all: the ad list may switch its video place off, and then no aid is offered for a video.</summary>
    public bool VideoOffered => videos?.Offered == true;

    /// <summary>The field: counters, sizes, selections and per-game state of a new game.</summary>
    private void InitilaizeField()
    {
        int storedMode = outcomes.Opened(Tutorial);
        if (Tutorial)
        {
            // The tutorial plays the first Normal level and gives the stored mode back when it ends.
            tutorial.StoredMode = storedMode;
            mode = Mode.Normal;
        }

        SetUpBoard();
        gameEnd = pauseFlg = false;
        backCount = 0;
        timer = 0;
        MissCount = 0;
    }

    /// <summary>The grid of the level in the current mode, empty, with the rules over it.</summary>
    private void SetUpBoard()
    {
        board = Board.ForLevel(mode, LevelRow);
        (xMax, yMax, stagexMax, stageyMax) = (board.xMax, board.yMax, board.stagexMax, board.stageyMax);
        play = new GameSession(board, Ladders.Of(mode)?.Gravity == true, this);
        haiList = new Hai?[stageyMax, stagexMax];
        gravityHaiCor = new Routine?[stageyMax, stagexMax];
        AutoZoomMode = SaveData.AutoZoom == 1 && board.hasRing;
        challemgMode = Ladders.Of(mode)?.Challenge == true;
    }

    /// <summary>Tiles are sized so the level's board fills the space of the mode's largest board; always 4 wide to 5 high.</summary>
    private void InitilaizeHaiSize()
    {
        List<StageDataClass> rows = LevelRows;
        (int X, int Y) = rows.Count > 0 ? (rows[^1].x, rows[^1].y) : (4, 5);
        (float w0, float h0) = (TileTemplateSize.X, TileTemplateSize.Y);
        if (xMax < yMax)
        {
            float h = h0 * Y / yMax;
            haiSize = new Vector2(h / 5 * 4, h);
        }
        else
        {
            float w = w0 * X / xMax;
            haiSize = new Vector2(w, w * 0.25f * 5);
        }
        startScale = haiSize.X / w0;
    }

    private void InitilaizeFrameSize() => frameImage.gameObject.size = new Vector2(haiSize.X * xMax + 50, haiSize.Y * yMax + 50);

    /// <summary>The top-left corner of cell (0, 0): the ring, where there is one, lies outside the board's box.</summary>
    internal void SetOrigin() => nowLeftUp = !board.hasRing
        ? new Vector2(-haiSize.X * xMax * 0.5f, haiSize.Y * yMax * 0.5f)
        : new Vector2(-haiSize.X * xMax * 0.5f - haiSize.X, haiSize.Y * yMax * 0.5f + haiSize.Y);

    /// <summary>The end of a game; runs once. <see cref="outcomes"/> writes and reports it; the result panel shows it.</summary>
    public void Result(GameResult result)
    {
        if (gameEnd)
        {
            return;
        }
        gameEnd = true;
        play.SelectReset();
        zoom.Stop();

        var end = new GameEnd(result, timer, moveCount, play.hintCount, backCount, combo.comboPlusRate, challenge.challengePlusRate, challenge.challengeClearCount);
        GameEndOutcome outcome = GameOutcomes.Ended(end, LevelRows, LevelRow);
        resultPanel.Show(outcome);
        GameOutcomes.CountForReview(outcome);
        resultPanel.Reveal(outcome);
        // The daily's figures are asked for once this play is recorded, so they include it.
        outcomes.Reported(outcome, mode == Mode.Difficult ? daily.AskWinRate : null);
    }

    /// <summary>
    /// Stores the running game so it can be continued; nothing while its board is still being made, and
    /// never the tutorial or a daily game.
    /// </summary>
    public void Save() => GameOutcomes.Store(Resumable());

    /// <summary>The running game as it would be stored; none while its board is being made, in the tutorial or a daily game.</summary>
    private StoredGame? Resumable() => loading.activeSelf || !boardReady || Tutorial || mode == Mode.Difficult
        ? null
        : new StoredGame(mode, SaveData.DifficultLevel, timer, play.missCount, firstHistory,
            historyList, answerList, haiSpriteIndexes, challemgMode ? challenge.Write() : "");

    /// <summary>
    /// Rebuilds the stored game in place of a new deal: its board, its moves replayed through the session
    /// (with the line check and the falls), its clock and misses. A stored game that does not read, or whose
    /// moves do not replay, is dropped; false then.
    /// </summary>
    public bool Lode()
    {
        if (GameOutcomes.TakeStoredGame(out int[,] start) is not { } stored)
        {
            return false;
        }

        mode = stored.Mode;
        SetUpBoard();
        InitilaizeHaiSize();
        SetOrigin();
        timer = stored.Seconds;
        MissCount = stored.Misses;
        firstHistory = stored.FirstData;
        answerList = stored.Answer;
        haiSpriteIndexes = stored.Pictures;
        board.CopyFrom(start);
        // The check replayed these moves on a copy of the same board, so they replay here.
        play.TryReplay(stored.History, out _);
        MakeTiles();
        if (challemgMode && challenge.TryRead(stored.Challenge))
        {
            ShowChallenge();
            challengeSuccess.SetActive(challenge.challengeEnd);
            challengeFailed.SetActive(challenge.Failed);
        }
        boardReady = true;
        GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"resume: the stored game goes on after {stored.History.Count} moves"));
        return true;
    }

    // Buttons of the screen.
    public void Pause()
    {
        // The tutorial's steps ask for tiles only.
        if (Tutorial)
        {
            return;
        }
        pauseFlg = !pauseFlg;
        pauseCover.SetActive(pauseFlg);
        boardParent.GetComponent<CanvasGroup>()!.alpha = pauseFlg ? 0 : 1;
    }

    public void OpenRetireDialog()
    {
        // A daily board that never came is not a try: there is nothing to give up.
        if (gameEnd || mode == Mode.Difficult && !boardReady)
        {
            return;
        }
        // Only a game given up as it starts ends at once. The button sits under the hint's, so once the game is
        // under way (a move made, a second played) a stray press must not end it: it asks first, in every mode.
        if (moveCount <= 0 && timer < 1)
        {
            pauseFlg = !pauseFlg;
            Result(GameResult.GiveUp);
        }
        else
        {
            retireDialog.Open();
        }
    }

    public void Retire()
    {
        retireDialog.Close();
        // A daily board given up is recorded with no moves.
        if (mode == Mode.Difficult)
        {
            moveCount = 0;
        }
        pauseFlg = !pauseFlg;
        Result(GameResult.GiveUp);
    }

    public void Home() => SceneChange.FadeInOut(GameScenes.Title);

    /// <summary>Another game of the same level; a daily board is tried again on the daily's own terms.</summary>
    public void Retry()
    {
        if (mode == Mode.Difficult)
        {
            daily.OfferRetry();
            return;
        }
        SceneChange.FadeInOut(GameScenes.Game);
    }

    public void NextButton()
    {
        GameOutcomes.NextLevelChosen();
        SceneChange.FadeInOut(GameScenes.Game);
    }

    /// <summary>The other-mode dialog's buttons: the title with the level list of <paramref name="ladder"/>.</summary>
    private static void OpenMode(Ladder ladder)
    {
        GameOutcomes.LadderChosen(ladder);
        TitleManager.openSelect = true;
        SceneChange.FadeInOut(GameScenes.Title);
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

    protected override void OnApplicationPause(bool paused) => StoreForResume();

    protected override void OnApplicationQuit() => StoreForResume();

    /// <summary>A check still running when the screen goes is told to stop; its answer is never read.</summary>
    protected override void OnDestroy() => deadEnd.Stop();

    /// <summary>The key date form "yyyy/MM/dd" (2019/03/07); the zero date-time gives the empty text.</summary>
    public static string GetDateString(DateTime date) => DateText.DayText(date);

    /// <summary>A move was made, or the program quits or goes to the background: the running game is stored.</summary>
    internal void StoreForResume()
    {
        if (!gameEnd && mode != Mode.Difficult)
        {
            Save();
        }
    }

    // The actions of the screen's parts, by the names the other screens, the keys and the buttons use.
    public void TutorialUpdate(int next) => tutorial.Update(next);

    /// <summary>Debug auto-play, switched on and off.</summary>
    public void Complet() => debug.Complet();

    public void GameRecodeButton() => recordBar.player.Show();

    public void FirstButton() => recordBar.player.First();

    public void BeforeButton() => recordBar.player.Back();

    public void AfterButton() => recordBar.player.Forward();

    public void LastButton() => recordBar.player.Last();

    public void ChangeRecodeModeHistory() => recordBar.player.ChangeMode(RecodeMode.history);

    public void ChangeRecodeModeAnswer() => recordBar.player.ChangeMode(RecodeMode.answer);

    public void AnswerButton() => recordBar.AnswerButton();

    public void AnswerPlayVideo() => recordBar.AnswerPlayVideo();

    public void FreeRedo() => recordBar.FreeRedo();

    public void RedoDecisionButton() => recordBar.RedoDecisionButton();

    public void Redo() => recordBar.Redo();

    public void MattaOpen() => recordBar.MattaOpen();

    public void ChangeMattaCount(int value) => recordBar.ChangeMattaCount(value);

    public void HintPressed() => aids.HintPressed();

    public void MattaPressed() => aids.MattaPressed();

    public void HintButon() => aids.HintButon();

    public void GoldUseHintButton() => aids.GoldUseHintButton();

    public void Hint() => aids.Hint();

    public void RedoButon() => aids.RedoButon();

    public void GoldUseRedoButton() => aids.GoldUseRedoButton();

    public void RateUPGold() => aids.RateUPGold();

    public void RateUPVideo() => aids.RateUPVideo();

    public void RateUP() => aids.RateUP();
}

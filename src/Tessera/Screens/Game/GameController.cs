using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The game screen: one game from its first frame to its result, as a view of its <see cref="GameSession"/>, which
/// holds the rules and the move path. It draws the session's events, turns input into moves and hands every outcome
/// to <see cref="GameOutcomes"/>, which alone writes the store, reports to the service and shows ads. Its parts are
/// classes of their own: the deal, the result panel, the zoom, the daily board, the tutorial, the keyboard and the
/// debug tools.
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

    /// <summary>Keyboard play on the board.</summary>
    internal BoardKeyboard keyboard = null!;

    /// <summary>The cell under the keyboard cursor; null until the keyboard is used in this game.</summary>
    public Vector2Int? KeyboardCursor => keyboard.Cursor;

    /// <summary>The deal of a new board.</summary>
    private BoardDeal deal = null!;

    /// <summary>Where the game's outcomes are written, sent and shown ads for.</summary>
    public GameOutcomes outcomes = null!;
    public readonly ComboState combo = new();
    public readonly ChallengeState challenge = new();
    private Routine?[,] gravityHaiCor = new Routine?[0, 0];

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
        dialogs = [.. gameObject.GetComponentsInChildren<DialogAnimation>(includeInactive: true)];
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
            daily.Download(DifficultBoardDataID);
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
        outcomes.Started(Tutorial);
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
        UpdateDeadEnd();
        if (gameEnd)
        {
            return;
        }
        if (ClockRuns)
        {
            timer += Time.deltaTime;
            TimerDisplay();
        }
        if (!Tutorial)
        {
            ShowAidCosts();
        }
    }

    /// <summary>
    /// The clock counts only time the player can play: not while paused, while a video plays or is awaited,
    /// while a dialog asks something, or while the window is in the background.
    /// </summary>
    public bool ClockRuns => boardReady && !pauseFlg && videos?.Busy != true && !Array.Exists(dialogs, d => d.IsOpen) && WindowFocused;

    /// <summary>Whether the window has the input focus (a host without windows always has).</summary>
    private bool WindowFocused => world.HasFocus;

    private DialogAnimation[] dialogs = [];
    private RewardVideoManager? videos;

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
        AutoZoomMode = SaveData.AutoZoom == 1 && board.hasRing && !Tutorial;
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

    /// <summary>A tile was tapped: the rules decide; nothing while the board is covered or still being made.</summary>
    public void TileTapped(Hai hai)
    {
        if (!boardReady || boardCover.activeSelf || (Tutorial && !tutorial.AsksFor(hai)))
        {
            return;
        }
        if (DebugDestroyMode)
        {
            play.SelectReset();
            board.select_1 = new SelectData(new Vector2Int(hai.x, hai.y), hai.num);
            debug.DebugDestroy();
            return;
        }
        play.SelectTap(new Vector2Int(hai.x, hai.y));
    }

    void IBoardEvents.FirstSelected()
    {
        if (Tutorial)
        {
            tutorial.FirstSelected();
        }
    }

    void IBoardEvents.PairTested()
    {
        if (Tutorial)
        {
            tutorial.PairTested();
        }
    }

    // The tutorial is never rated: its board ends in its last texts.
    void IBoardEvents.Cleared()
    {
        if (!Tutorial)
        {
            Result(GameResult.Clear);
        }
    }

    void IBoardEvents.Stalemate()
    {
        if (!Tutorial)
        {
            Result(GameResult.Stalemate);
        }
    }

    void IBoardEvents.AfterRemoval()
    {
        Move last = historyList[moveCount - 1];
        int upRate = LevelRow?.upRate ?? 0;
        // The last removal updates the combo too, but its result has already been rated.
        if (combo.Update(timer, upRate) && mode != Mode.Difficult)
        {
            StopRoutine(comboBonusRoutine);
            comboBonusRoutine = StartRoutine(ShowFor(comboBonusMessage, 1.2f));
        }
        PlaceComboSpot(last);
        if (combo.comboCount > 0)
        {
            comboText.text = combo.Label;
            StopRoutine(comboRoutine);
            comboRoutine = StartRoutine(ShowFor(comboText.gameObject, 1.2f));
        }
        SoundManager.PlaySe(SoundPool.RemoveSe[Math.Min(combo.comboCount, SoundPool.RemoveSe.Length - 1)]);
        if (AutoZoomMode && !gameEnd)
        {
            zoom.Restart();
        }
        if (challemgMode)
        {
            UpdateChallenge(last.kind, upRate);
        }
        StoreForResume();
    }

    private void TimerDisplay() => timerText.text = ClockText(timer);

    /// <summary>"mm:ss" of a play time; "59:59" from an hour on.</summary>
    public static string ClockText(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60), s = (int)MathF.Floor(seconds) % 60;
        return m >= 60 ? "59:59" : string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}");
    }

    private void MissDisplay()
    {
        if (missText is not null)
        {
            missText.text = play.missCount.ToString(CultureInfo.InvariantCulture) + "回";
        }
    }

    private Routine? missRoutine, comboRoutine, comboBonusRoutine;

    private static IEnumerator ShowFor(GameObject target, float seconds)
    {
        target.SetActive(true);
        yield return new WaitForSeconds(seconds);
        target.SetActive(false);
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
        if (gameEnd)
        {
            return;
        }
        if (moveCount <= 0)
        {
            pauseFlg = !pauseFlg;
            Result(GameResult.GiveUp);
        }
        else if (mode != Mode.Difficult)
        {
            retireDialog.Open();
        }
        else
        {
            moveCount = 0;
            pauseFlg = !pauseFlg;
            Result(GameResult.GiveUp);
        }
    }

    public void Retire()
    {
        retireDialog.Close();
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

    protected override void OnApplicationPause(bool paused) => StoreForResume();

    protected override void OnApplicationQuit() => StoreForResume();

    /// <summary>The key date form "yyyy/MM/dd" (2019/03/07); the zero date-time gives the empty text.</summary>
    public static string GetDateString(DateTime date) => DateText.DayText(date);

    /// <summary>A move was made, or the program quits or goes to the background: the running game is stored.</summary>
    private void StoreForResume()
    {
        if (!gameEnd && mode != Mode.Difficult)
        {
            Save();
        }
    }
}

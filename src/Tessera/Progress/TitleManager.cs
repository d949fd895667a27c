/*
 * Builds and runs the title screen. Build creates the whole object tree, dialogs last; Start then
 * loads the levels from SaveData, places the panels and opens whatever is due. From there Update
 * turns key presses, flicks and row taps into calls, and the buttons call the public methods.
 * NowMode, read from SaveData, ties the parts together: it selects the panel in the middle, the
 * entry of chooseButtonStageNumber, the level list and the statistics. Games are started by
 * setting the mode and SaveData.DifficultLevel before the scene changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The title screen: the carousel of the three modes with their level and rating, the level list, the
/// start with its tutorial and resume questions, and the way to the rules, the settings and out.
/// </summary>
public sealed partial class TitleManager : Component
{
    /// <summary>
    /// Distance between neighbouring panels, so the three stand at x = -500, 0 and 500.
    /// </summary>
    public const float PanelSpacing = 500;
    public const float SlideTime = 0.2f;
    /// <summary>
    /// A drag has to be longer than this sideways to turn the carousel; exactly 100 does nothing.
    /// </summary>
    public const float FlickDistance = 100;
    /// <summary>
    /// Farthest the pointer may stray from the press for a level row to count as tapped; beyond it
    /// the press is a scroll.
    /// </summary>
    public const float TapSlop = 30;
    /// <summary>
    /// Step from one row of the level list to the next. The drawn row is 6 lower, which leaves the
    /// gap.
    /// </summary>
    public const float RowHeight = 55;
    private const float CornerCaptionWidth = 68;

    /// <summary>
    /// Held per world, so one world's request to open the list does not reach the title of another.
    /// </summary>
    private static readonly PerWorld<bool> openSelectOnStart = new(() => false);

    /// <summary>The title opens the level list at its start (the game screen's way to another mode).</summary>
    public static bool openSelect { get => openSelectOnStart.Value; set => openSelectOnStart.Value = value; }

    /// <summary>
    /// Passes through to the current world's price table, so a price changed there is in force at
    /// the next read.
    /// </summary>
    public static int DailyRetryPrice { get => Prices.Current.DailyRetryPrice; set => Prices.Current.DailyRetryPrice = value; }

    public static int LapGetPrice { get => Prices.Current.LapGetPrice; set => Prices.Current.LapGetPrice = value; }

    /// <summary>
    /// Indexed by mode number, in the same order as the panels and StageData's lists.
    /// </summary>
    public static readonly string[] ModeNames = ["ノーマル", "重力", "額縁"];

    /// <summary>The level chosen on each mode's panel.</summary>
    public int[] chooseButtonStageNumber = new int[3];
    /// <summary>
    /// While false, Update stops before the flick part; the Escape key and the level rows go on
    /// working.
    /// </summary>
    public bool canFlick = true;
    /// <summary>
    /// Set while the level list or the record dialog is open, through their opened and closed
    /// events, and keeps a drag inside them from turning the carousel.
    /// </summary>
    public bool pageOpen;
    /// <summary>
    /// A row press that can still become a choice; Update clears it once the pointer has moved too
    /// far.
    /// </summary>
    private bool buttonDownFlg;
    private int pressedStage;
    private Vector2 downPosition, flickStart;
    /// <summary>
    /// Makes sure a release counts as a flick only after a press that was seen here, since
    /// flickStart would otherwise be an old position.
    /// </summary>
    private bool flickPressed;
    /// <summary>
    /// The running slide, kept so that ChangeMode can stop it before starting another.
    /// </summary>
    private Routine? slide;

    // Screen objects.
    private readonly GameObject[] panels = new GameObject[3];
    private readonly Text[] panelLevel = new Text[3], panelSize = new Text[3], panelRate = new Text[3];
    private readonly Image[] panelBar = new Image[3];
    private readonly Image[] dots = new Image[3];
    private DialogAnimation levelSelect = null!, tutorialDialog = null!, resumeDialog = null!, exitDialog = null!, returnBoostDialog = null!;
    private Text returnBoostText = null!;
    private DialogAnimation recordDialog = null!, lapDialog = null!, lapGoldDialog = null!;
    private Text lapGoldText = null!;
    private GameObject guide = null!;
    private GiftWinodw gifts = null!;
    private DailyManager daily = null!;
    private DialogAnimation shopDialog = null!;
    private RecodeController records = null!;
    private Text selectTitle = null!, selectChosen = null!;
    private GameObject levelList = null!;

    /// <summary>
    /// Clamped because the result indexes arrays of three: a stored 3 is read as 2 and a stored -1
    /// as 0.
    /// </summary>
    private static int NowMode => Math.Clamp(SaveData.NowMode, 0, 2);

    /// <summary>The "Title" scene.</summary>
    public static TitleManager Build()
    {
        var root = new GameObject("TitleScreen") { size = new Vector2(540, 960) };
        TitleManager title = root.AddComponent<TitleManager>();
        title.BuildScreen(root);
        return title;
    }

    /// <summary>
    /// UpLavel runs before the levels are read, so the panels start from its outcome.
    /// DifficultLevel and the panels in turn need chooseButtonStageNumber filled.
    /// </summary>
    protected override void Start()
    {
        LevelProgress.UpLavel();
        chooseButtonStageNumber = [SaveData.NowLevel, SaveData.NowLevelGravity, SaveData.NowLevelFrame];
        SaveData.DifficultLevel = chooseButtonStageNumber[NowMode];
        PlacePanels();
        for (int mode = 0; mode < 3; mode++)
        {
            ShowPanel(mode);
        }
        SoundManager.PlayBgm("bgm");
        // The hint for newcomers shows while the first tutorial is not marked and no game has been
        // counted.
        guide.SetActive(SaveData.FirstTutorial == 0 && SaveData.TotalPlayCount == 0);
        OpenLapGetGoldDialog();
        if (Boosts.ReturnRateUpChack(GameClock.Now) is { } message)
        {
            returnBoostText.text = message;
            returnBoostDialog.Open();
        }
        // The request is cleared before it is served, so the next title does not open the list
        // again. It goes through StartButton and so still meets the tutorial and resume questions
        // first.
        if (openSelect)
        {
            openSelect = false;
            StartButton();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            ToggleExitDialog();
        }

        // A press on a level row turns into a scroll once the pointer has moved away.
        if (buttonDownFlg && Vector2.Distance(Input.mousePosition, downPosition) > TapSlop)
        {
            buttonDownFlg = false;
        }
        // Follows the distance check above, so a release in the same frame as a long move no
        // longer counts as a tap.
        if (Input.GetMouseButtonUp(0))
        {
            ReleaseRow();
        }

        if (!canFlick)
        {
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            flickStart = Input.mousePosition;
            flickPressed = true;
        }
        else if (Input.GetMouseButtonUp(0) && flickPressed)
        {
            flickPressed = false;
            // Only the sideways part is measured. Dragging left gives a negative dx and brings in
            // the next mode, as if the panels were pulled along; dragging right brings back the
            // one before.
            float dx = Input.mousePosition.X - flickStart.X;
            if (!pageOpen && !AnyDialogOpen && Math.Abs(dx) > FlickDistance)
            {
                if (dx < 0)
                {
                    NextModeButton();
                }
                else
                {
                    BackModeButton();
                }
            }
        }
    }

    /// <summary>Any of the screen's dialogs (they are active only while open or opening): flicks and the back key leave the carousel alone.</summary>
    private bool AnyDialogOpen => gameObject.GetComponentsInChildren<DialogAnimation>().Any(d => d.IsOpen);

    public void NextModeButton() => ChangeMode(1);

    public void BackModeButton() => ChangeMode(-1);

    /// <summary>
    /// Takes a step of 1 or -1; adding 3 keeps the sum from going below zero, so from mode 0 a step
    /// of -1 gives 2. The mode is stored first because everything after it, the slide included,
    /// reads NowMode.
    /// </summary>
    private void ChangeMode(int step)
    {
        int from = NowMode;
        SaveData.NowMode = (from + step + 3) % 3;
        SaveData.DifficultLevel = chooseButtonStageNumber[NowMode];
        // Two slides at once would both set the panels' positions. The new one starts from the
        // regular places, not from where the stopped one left the panels.
        StopRoutine(slide);
        slide = StartRoutine(Slide(step));
        // An open list still shows the rows of the mode just left.
        if (levelSelect.IsOpen)
        {
            FillLevelList();
        }
    }

    /// <summary>The panels glide one place over 0.2 s; the one that wraps around jumps at once.</summary>
    private IEnumerator Slide(int step)
    {
        // NowMode is already the new mode here, so Offset gives the end places and adding step
        // gives the places before. From mode 0 to 1, panel 1 goes from 500 to 0 and panel 0 from 0
        // to -500; panel 2 would start at 1000, two places out, so it is put at 500 at once.
        var from = new Vector2[3];
        var to = new Vector2[3];
        for (int mode = 0; mode < 3; mode++)
        {
            to[mode] = new Vector2(Offset(mode) * PanelSpacing, 0);
            float start = Offset(mode) + step;
            from[mode] = Math.Abs(start) > 1 ? to[mode] : new Vector2(start * PanelSpacing, 0);
        }
        for (float t = 0; t < SlideTime;)
        {
            // Capped at SlideTime, so the last pass reaches a ratio of exactly 1 and the panels
            // end on their places whatever the frame time.
            t = Math.Min(t + Time.deltaTime, SlideTime);
            for (int mode = 0; mode < 3; mode++)
            {
                panels[mode].localPosition = Vector2.Lerp(from[mode], to[mode], t / SlideTime);
            }
            yield return null;
        }
        // The dots change after the glide, not at its start.
        ShowDots();
    }

    /// <summary>-1, 0 or +1: where a mode's panel sits relative to the current one, cyclically.</summary>
    private static int Offset(int mode) => ((mode - NowMode + 4) % 3) - 1;

    /// <summary>
    /// Puts the panels in place without a glide, for the start of the screen.
    /// </summary>
    private void PlacePanels()
    {
        for (int mode = 0; mode < 3; mode++)
        {
            panels[mode].localPosition = new Vector2(Offset(mode) * PanelSpacing, 0);
        }
        ShowDots();
    }

    private void ShowDots()
    {
        for (int mode = 0; mode < 3; mode++)
        {
            dots[mode].color = mode == NowMode ? Palette.Gold : Palette.Muted.WithAlpha(0.5f);
        }
    }

    /// <summary>A mode's panel: the chosen level, its board, its gain, and the rating still needed.</summary>
    private void ShowPanel(int mode)
    {
        // Two rows matter: the chosen level fills the title and size lines, while the level
        // reached decides the rating and the bar. Both indexes are clamped to the list, so a
        // stored level outside it still finds a row.
        List<StageDataClass> rows = StageData.instance.list[mode];
        ModeProgress progress = ModeProgress.For((Mode)mode)!;
        StageDataClass chosen = rows[Math.Clamp(chooseButtonStageNumber[mode], 0, rows.Count - 1)];
        StageDataClass current = rows[Math.Clamp(progress.NowLevel, 0, rows.Count - 1)];
        panelLevel[mode].text = chosen.level;
        panelSize[mode].text = $"{chosen.y}×{chosen.x}  クリアで +{chosen.upRate}";
        // On the last level there is no next one to open, hence "MAX" and a full bar.
        bool last = progress.NowLevel >= rows.Count - 1;
        panelRate[mode].text = last ? "MAX" : (current.openRate - progress.Rate).ToString(CultureInfo.InvariantCulture);
        // The test for 0 avoids a division by zero; the clamp holds the bar inside its frame when
        // the rating is above the target.
        float fill = last ? 1 : current.openRate == 0 ? 0 : Math.Clamp(progress.Rate / (float)current.openRate, 0, 1);
        // The bar is placed by its centre, so width and position change together to hold the left
        // edge at -150: a fill of 0.4 gives width 120 and centre -90.
        panelBar[mode].gameObject.size = new Vector2(300 * fill, 14);
        panelBar[mode].gameObject.localPosition = new Vector2(-150 + 150 * fill, -110);
    }

    /// <summary>The tutorial question for a new player, the resume question when a game waits, else the level list.</summary>
    public void StartButton()
    {
        // The tutorial question comes first and returns; its "no" button calls this method again,
        // and its "yes" button starts the tutorial game.
        if (SaveData.Tutorial == 0)
        {
            tutorialDialog.Open();
            return;
        }
        // Cleared here because the flag is static and would otherwise carry over into an ordinary
        // game.
        GameController.Tutorial = false;
        if (SaveData.Pre == 1)
        {
            resumeDialog.Open();
        }
        else
        {
            OpenLevelSelect();
        }
    }

    public void TutorialYesButton()
    {
        // Marked as asked at the answer, not at the end of the tutorial, so leaving it halfway
        // does not bring the question back.
        SaveData.Tutorial = 1;
        GameController.Tutorial = true;
        tutorialDialog.Close();
        SceneChange.FadeInOut(GameScenes.Game);
    }

    public void TutorialNoButton()
    {
        // Has to be set before StartButton is called again, which would otherwise open the same
        // question.
        SaveData.Tutorial = 1;
        tutorialDialog.Close();
        StartButton();
    }

    public void SelectStartButton()
    {
        // Level and mode are both handed over before the scene changes, as the game takes them
        // from these places.
        SaveData.DifficultLevel = chooseButtonStageNumber[NowMode];
        GameController.mode = (Mode)NowMode;
        SceneChange.FadeInOut(GameScenes.Game);
    }

    public void RestartButton()
    {
        // Takes the level and mode saved with the interrupted game, not those chosen on the
        // carousel.
        SaveData.DifficultLevel = SaveData.PreLevel;
        GameController.mode = (Mode)Math.Clamp(SaveData.PreMode, 0, 2);
        resumeDialog.Close();
        SceneChange.FadeInOut(GameScenes.Game);
    }

    public void RestartCancelButton()
    {
        // Gives up the interrupted game: with Pre at 0 the next start goes to the level list
        // without asking.
        SaveData.Pre = 0;
        resumeDialog.Close();
        OpenLevelSelect();
    }

    /// <summary>
    /// A level row was pressed: it becomes the chosen level when the pointer is released without a scroll
    /// (a scroll that starts on a row leaves the choice as it was).
    /// </summary>
    public void ButtonDown(int stageNum)
    {
        // Notes the press and nothing more; ReleaseRow makes the choice, or Update drops it when
        // the pointer moves away.
        downPosition = Input.mousePosition;
        buttonDownFlg = true;
        pressedStage = stageNum;
    }

    private void ReleaseRow()
    {
        // A zero downPosition stands for no press. The distance is tested again, so this method
        // does not depend on Update having dropped the press.
        if (buttonDownFlg && downPosition != Vector2.Zero && Vector2.Distance(Input.mousePosition, downPosition) <= TapSlop)
        {
            SoundManager.PlaySe("button");
            chooseButtonStageNumber[NowMode] = pressedStage;
            // The choice is kept in two places, per mode in the array and as the stored level, and
            // both have to follow; the panel and the list's heading are then redrawn.
            SaveData.DifficultLevel = pressedStage;
            ShowPanel(NowMode);
            ShowChosen();
        }
        buttonDownFlg = false;
        downPosition = Vector2.Zero;
    }

    public void RuleOpen() => SceneChange.FadeInOut(GameScenes.Rule);

    public void RankingOpen() => SceneChange.FadeInOut(GameScenes.Ranking);

    /// <summary>Starts today's daily challenge on the stored board id, on the last level's list.</summary>
    public void DifficultButton()
    {
        DateTime now = GameClock.Now;
        // The stored time is the start of the wait for the next attempt, so it is written when an
        // attempt begins. The same now goes to StartDaily, which keeps both on one day even around
        // midnight.
        SaveData.DailyTime = SaveData.DateTimeToText(now);
        GameController.StartDaily(SaveData.BoardDataID, now);
    }

    /// <summary>A daily attempt during the cool time, paid with gold; the shop opens when gold is short.</summary>
    public void GoldUseDifficultButton()
    {
        // Nothing is taken when gold is short. The daily dialog closes before the shop opens;
        // having exactly the price is enough.
        if (SaveData.Gold < DailyRetryPrice)
        {
            daily.CloseDialog();
            shopDialog.Open();
            return;
        }
        SaveData.Gold -= DailyRetryPrice;
        // Must be read before DifficultButton, which overwrites DailyTime with the present moment.
        // A stored time that does not parse counts as 0 seconds passed.
        int elapsed = SaveData.TryParseDateTime(SaveData.DailyTime, out DateTime last) ? (int)(GameClock.Now - last).TotalSeconds : 0;
        // Logged after the payment, so the gold passed on is what remains. The wait still open is
        // the cool time less the elapsed seconds: 1000 less 400 would be entered as 600.
        Kesto.History.DiamondUseHistory.InsertDiamondUse(Kesto.History.DiamondUseHistory.DiamondUseTitleArray[2], (int)Kesto.History.DiamondUseHistory.DiamondUseType.DailyTime,
            DailyRetryPrice, SaveData.Gold, SaveData.BoardDataID, -1, SaveData.DailyCoolTime - elapsed, 0, "");
        DifficultButton();
        daily.CloseDialog();
    }

    /// <summary>A daily attempt during the cool time, paid with a video.</summary>
    public void VideoDifficultButton() => RewardVideoManager.VideoButton(() =>
    {
        // Both the history entry and the start of the attempt stand in the callback handed to
        // VideoButton, so neither happens merely by pressing the button.
        Kesto.History.VideoHistory.InsertVideoHistory(Kesto.History.VideoHistory.VideoTitleArray[3], (int)Kesto.History.VideoHistory.VideoType.DailyTime,
            0, 1, -1, 0, 0, 0, "");
        DifficultButton();
    });

    private void OpenRecords()
    {
        // The pages are filled before the dialog opens, so it shows the current mode and the
        // latest results each time.
        RecodeNowData();
        RecodeTotle();
        ShowResults();
        records.pageUpdate();
        recordDialog.Open();
    }

    /// <summary>
    /// Lap numbers start at 1, so a mode above 1 has finished a lap. One such mode is enough to
    /// change the caption for all three.
    /// </summary>
    private static bool AnyLap => SaveData.LapCount > 1 || SaveData.LapCountGravity > 1 || SaveData.LapCountFrame > 1;

    /// <summary>The current mode's statistics of this lap.</summary>
    public void RecodeNowData()
    {
        // For returns null for modes without progress; the exclamation mark relies on mode numbers
        // 0 to 2 being the rated ones.
        ModeProgress progress = ModeProgress.For((Mode)NowMode)!;
        List<StageDataClass> rows = StageData.instance.list[NowMode];
        StageDataClass current = rows[Math.Clamp(progress.NowLevel, 0, rows.Count - 1)];
        string rate = progress.NowLevel >= rows.Count - 1 ? "MAX"
            : progress.Rate.ToString(CultureInfo.InvariantCulture) + "/" + current.openRate.ToString(CultureInfo.InvariantCulture);
        FillPage(1, (AnyLap ? "成績(周回)  " : "成績  ") + ModeNames[NowMode] + "  " + rate,
            LevelRows(progress.LevelWinCountLoad, progress.LevelLoseCountLoad));
    }

    /// <summary>The current mode's statistics over every lap.</summary>
    public void RecodeTotle()
    {
        ModeProgress progress = ModeProgress.For((Mode)NowMode)!;
        // The stored sums cover finished laps, so the current lap's rating and counters are added
        // to them: 900 from earlier laps and 150 now show as 1050.
        FillPage(2, "成績(累計)  累計レート数 " + (progress.LapTotleRate + progress.Rate).ToString(CultureInfo.InvariantCulture),
            LevelRows(i => progress.LevelWinCountTotleLoad(i) + progress.LevelWinCountLoad(i),
                i => progress.LevelLoseCountTotleLoad(i) + progress.LevelLoseCountLoad(i)));
    }

    /// <summary>The last Normal results, newest first; a record of fewer than three fields gives no row.</summary>
    private void ShowResults()
    {
        // Holds functions that make the rows, not the rows themselves, because parent and position
        // are known only in FillPage.
        var entries = new List<Func<GameObject, Vector2, GameObject>>();
        int count = SaveData.ResultCount;
        for (int i = 0; i < Math.Min(count, SaveData.RecordMax); i++)
        {
            // The newest result has the highest index: with 12 stored, i = 0 reads index 11. The
            // loop ends at RecordMax rows or earlier when fewer exist.
            string[] fields = SaveData.ResultLoad(count - 1 - i).Split(',');
            // The length is tested first, so the fields can be indexed; an entry with a field that
            // is no number is left out like a short one.
            if (fields.Length >= 3 && int.TryParse(fields[0], CultureInfo.InvariantCulture, out int level)
                && int.TryParse(fields[1], CultureInfo.InvariantCulture, out int result) && int.TryParse(fields[2], CultureInfo.InvariantCulture, out int time))
            {
                entries.Add((parent, at) => RecodeNode.Create(parent, at, level, result, time));
            }
        }
        // The caption follows the rows that could be read, so a list with nothing but unreadable
        // entries is announced as empty.
        FillPage(0, entries.Count > 0 ? "最近の結果(ノーマル)" : "最近の結果はありません", entries);
    }

    /// <summary>
    /// One row maker per level of the current mode. The counters are asked when FillPage makes the
    /// rows, which it does straight away.
    /// </summary>
    private IEnumerable<Func<GameObject, Vector2, GameObject>> LevelRows(Func<int, int> wins, Func<int, int> losses) =>
        Enumerable.Range(0, StageData.instance.list[NowMode].Count)
            .Select(level => (Func<GameObject, Vector2, GameObject>)((parent, at) => LevelRecodeNode.Create(parent, at, level, wins(level), losses(level))));

    private void FillPage(int page, string caption, IEnumerable<Func<GameObject, Vector2, GameObject>> rows)
    {
        // Finds its parts by name: "Caption" and "Viewport/Content" must match the names given in
        // BuildDialogs.
        GameObject content = records.pages[page].FindChild("Viewport/Content")!;
        // Loops over a copy of the children, so removing rows cannot disturb the loop.
        foreach (GameObject row in content.Children.ToArray())
        {
            GameObject.Destroy(row);
        }
        records.pages[page].FindChild("Caption")!.GetComponent<Text>()!.text = caption;
        var made = rows.ToList();
        // At least one row high, so an empty page keeps a height above zero.
        content.size = new Vector2(400, Math.Max(1, made.Count) * 48);
        for (int i = 0; i < made.Count; i++)
        {
            // Rows run down from the top edge, y counting upwards from the centre: 20 rows make
            // 960, so the first is centred at 480 - 24 = 456.
            made[i](content, new Vector2(0, content.size.Y / 2 - 48 * (i + 0.5f)));
        }
    }

    /// <summary>The one-time gold for laps finished before laps were rewarded; nothing to grant marks it done.</summary>
    public void OpenLapGetGoldDialog()
    {
        int total = LevelProgress.LapGold();
        // A flag of 1 means granted or nothing to grant. While the dialog waits the flag stays 0,
        // so an unclaimed gift is offered again at the next title.
        if (SaveData.TitleLapGetGold == 1)
        {
            return;
        }
        if (total != 0)
        {
            lapGoldText.text = total.ToString(CultureInfo.InvariantCulture) + "枚獲得";
            lapGoldDialog.Open();
        }
        else
        {
            SaveData.TitleLapGetGold = 1;
        }
    }

    public void TitleGetLapGold()
    {
        lapGoldDialog.Close();
        // Tested again here, so a second press while the dialog closes does not pay twice; the
        // flag is set before the gold is added for the same reason.
        if (SaveData.TitleLapGetGold == 1)
        {
            return;
        }
        SaveData.TitleLapGetGold = 1;
        SaveData.Gold += LevelProgress.LapGold();
    }

    /// <summary>Starts a new lap of the current mode.</summary>
    public void LapStartButton()
    {
        // The title is loaded anew afterwards, and its Start reads the reset levels and ratings.
        LevelProgress.LapStart(NowMode);
        SceneChange.FadeInOut(GameScenes.Title);
    }

    public void ExitButton() => world.ApplicationQuit();

    private void ToggleExitDialog()
    {
        // A second Escape closes the question again. With another dialog open the key does nothing
        // here, so the question never lies over one.
        if (exitDialog.IsOpen)
        {
            exitDialog.Close();
        }
        else if (!AnyDialogOpen)
        {
            // Prepare runs at each opening and gets a random picker for a range from 0 up to n;
            // the extra button's visibility and caption are then set from ExitDialog.
            ExitDialog.Prepare(n => EngineRandom.Shared.Range(0, n));
            GameObject extra = exitDialog.card!.FindChild("Extra")!;
            extra.SetActive(ExitDialog.ServerUrlButtonUse == 1);
            extra.FindChild("Caption")!.GetComponent<Text>()!.text = ExitDialog.ServerButtonTitleString;
            exitDialog.Open();
        }
    }

    private void OpenLevelSelect()
    {
        FillLevelList();
        levelSelect.Open();
    }

    /// <summary>The current mode's twenty levels; levels above the best one are covered (not in debug mode).</summary>
    private void FillLevelList()
    {
        // The old rows go first, since the list is also refilled while open, after a change of
        // mode. ToArray gives the loop its own copy of the children.
        foreach (GameObject row in levelList.Children.ToArray())
        {
            GameObject.Destroy(row);
        }
        int mode = NowMode;
        List<StageDataClass> rows = StageData.instance.list[mode];
        int best = ModeProgress.For((Mode)mode)!.BestLevel;
        // The height follows the number of rows and each row is placed from the top: 20 rows make
        // 1100, so level 0 is centred at 550 - 27.5 = 522.5.
        levelList.size = new Vector2(400, rows.Count * RowHeight);
        for (int level = 0; level < rows.Count; level++)
        {
            LevelNode.Create(levelList, this, level, rows[level], covered: !GameController.DebugMode && best < level,
                new Vector2(0, levelList.size.Y / 2 - RowHeight * (level + 0.5f)));
        }
        selectTitle.text = ModeNames[mode] + "  難易度を選ぶ";
        ShowChosen();
    }

    /// <summary>
    /// Called after a tap and after each refill, so the heading follows both level and mode. The
    /// limit of 19 relies on every mode having at least twenty levels.
    /// </summary>
    private void ShowChosen()
    {
        StageDataClass row = StageData.instance.list[NowMode][Math.Clamp(chooseButtonStageNumber[NowMode], 0, 19)];
        selectChosen.text = $"{row.level}（{row.y}×{row.x}）";
    }

    /// <summary>
    /// Creates the screen in drawing order, from labels through buttons to dialogs. Texts made
    /// empty here are filled by Start or when their dialog opens.
    /// </summary>
    private void BuildScreen(GameObject root)
    {
        UiKit.Label(root, "Name", "Tessera", new Vector2(0, 380), new Vector2(480, 80), 60, Palette.Gold);
        UiKit.Label(root, "Subtitle", "牌をつなげて消すパズル", new Vector2(0, 320), new Vector2(480, 36), TypeSize.Header);
        UiKit.Picture(root, "GoldIcon", "icon/gold", new Vector2(170, 440), new Vector2(34, 34));
        UiKit.Label(root, "Gold", "0", new Vector2(225, 440), new Vector2(80, 34), TypeSize.Body, Palette.Gold, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<GoldTextSet>();

        GameObject carousel = UiKit.Node(root, "Carousel", new Vector2(0, 110), new Vector2(540, 340));
        // The panels are all made at the centre; PlacePanels spreads them once Start knows the
        // mode.
        for (int mode = 0; mode < 3; mode++)
        {
            Image card = UiKit.Panel(carousel, "Panel" + mode, Vector2.Zero, new Vector2(400, 320), Palette.Bar, 24);
            panels[mode] = card.gameObject;
            UiKit.Label(card.gameObject, "Mode", ModeNames[mode] + "モード", new Vector2(0, 120), new Vector2(360, 40), TypeSize.Header, Palette.Muted);
            panelLevel[mode] = UiKit.Label(card.gameObject, "Level", "", new Vector2(0, 50), new Vector2(360, 80), 64, Palette.Gold);
            panelSize[mode] = UiKit.Label(card.gameObject, "Size", "", new Vector2(0, -10), new Vector2(360, 32), TypeSize.Body);
            UiKit.Label(card.gameObject, "RateCaption", "次の難易度までのレート数", new Vector2(0, -60), new Vector2(360, 28), TypeSize.Small, Palette.Muted);
            panelRate[mode] = UiKit.Label(card.gameObject, "Rate", "", new Vector2(120, -82), new Vector2(120, 28), TypeSize.Body, alignment: TextAnchor.MiddleRight);
            UiKit.Panel(card.gameObject, "BarBack", new Vector2(0, -110), new Vector2(300, 14), Color.Black.WithAlpha(0.35f), 7);
            panelBar[mode] = UiKit.Panel(card.gameObject, "Bar", new Vector2(0, -110), new Vector2(300, 14), Palette.Gold, 7);
        }
        UiKit.TextButton(root, "Back", "‹", new Vector2(-240, 110), new Vector2(44, 90), BackModeButton, primary: false);
        UiKit.TextButton(root, "Next", "›", new Vector2(240, 110), new Vector2(44, 90), NextModeButton, primary: false);
        for (int mode = 0; mode < 3; mode++)
        {
            dots[mode] = UiKit.Panel(root, "Dot" + mode, new Vector2(-30 + 30 * mode, -75), new Vector2(14, 14), Palette.Muted);
            dots[mode].sprite = "ui/circle";
        }

        UiKit.TextButton(root, "StartButton", "スタート", new Vector2(0, -170), new Vector2(320, 84), StartButton);
        // The two corner buttons stand 70 apart: their captions are narrower than that.
        Button giftButton = UiKit.IconButton(root, "GiftButton", "icon/star", "プレゼント", new Vector2(-220, 440), 52, () => gifts.Open(), CornerCaptionWidth);
        UiKit.IconButton(root, "SaveDataButton", "icon/transfer", "引き継ぎ", new Vector2(-150, 440), 52, () => SaveDataDialogManager.Open(root), CornerCaptionWidth);
        guide = UiKit.Label(root, "Guide", "はじめての方は「スタート」から", new Vector2(0, -225), new Vector2(400, 28), TypeSize.Small, Palette.Gold).gameObject;
        // A lambda on purpose: daily is still null at this point and is set in BuildDialogs, so
        // the field may be read only at the tap. Passing its method directly would fail here.
        UiKit.TextButton(root, "DailyButton", "デイリーチャレンジ", new Vector2(-95, -272), new Vector2(300, 56), () => daily.DailyButton(), primary: false);
        UiKit.TextButton(root, "RankingButton", "ランキング", new Vector2(160, -272), new Vector2(170, 56), RankingOpen, primary: false);
        UiKit.TextButton(root, "RecordButton", "成績", new Vector2(-170, -345), new Vector2(150, 56), OpenRecords, primary: false);
        UiKit.TextButton(root, "RuleButton", "ルール", new Vector2(0, -345), new Vector2(150, 56), RuleOpen, primary: false);
        UiKit.TextButton(root, "SettingButton", "設定", new Vector2(170, -345), new Vector2(150, 56), () => SettingManager.Open(root), primary: false);
        UiKit.Label(root, "Hint", "二つの同じ牌を、曲がり二回までの線でつなぐと消せます", new Vector2(0, -410), new Vector2(500, 40), TypeSize.Small, Palette.Muted);

        BuildDebugPanel(root);

        // The dialogs come after every button: an open one lies over them all and takes their taps.
        BuildDialogs(root);
        // Waits until after BuildDialogs, which creates gifts. The marker hangs on the gift button
        // and starts hidden.
        gifts.newMarker = UiKit.Panel(giftButton.gameObject, "New", new Vector2(20, 20), new Vector2(16, 16), Palette.Loss).gameObject;
        gifts.newMarker.GetComponent<Image>()!.sprite = "ui/circle";
        gifts.newMarker.SetActive(false);
        SaveDataDialogManager.Build(root);
    }

    private void BuildDialogs(GameObject root)
    {
        gifts = GiftWinodw.Build(root);
        // The close action names levelSelect inside a lambda because the field gets its value only
        // when this call returns; the other dialogs do the same.
        levelSelect = UiKit.Dialog(root, "LevelSelect", "", "", new Vector2(460, 780),
            ("この難易度で始める", SelectStartButton, true), ("閉じる", () => levelSelect.Close(), false));
        GameObject card = levelSelect.card!;
        // The dialog's own title and message labels are reused for the mode's name and the chosen
        // level, so their names must stay as UiKit.Dialog gives them.
        selectTitle = card.FindChild("Title")!.GetComponent<Text>()!;
        selectChosen = card.FindChild("Message")!.GetComponent<Text>()!;
        selectChosen.gameObject.localPosition = new Vector2(0, 300);
        selectChosen.gameObject.size = new Vector2(400, 40);
        selectChosen.fontSize = TypeSize.Header;
        Image viewport = UiKit.Panel(card, "Viewport", new Vector2(0, 20), new Vector2(420, 500), Color.Black.WithAlpha(0.06f), 12);
        // Content is what the ScrollList moves inside the viewport; FillLevelList sets its real
        // height at each filling.
        levelList = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(400, 20 * RowHeight));
        ScrollList scroll = viewport.gameObject.AddComponent<ScrollList>();
        scroll.content = levelList;
        levelSelect.onOpened.AddListener(() => pageOpen = true);
        levelSelect.onClosed.AddListener(() => pageOpen = false);

        tutorialDialog = UiKit.Dialog(root, "TutorialDialog", "はじめての方へ", "遊び方を練習しますか？", new Vector2(420, 300),
            ("練習する", TutorialYesButton, true), ("しない", TutorialNoButton, false));
        resumeDialog = UiKit.Dialog(root, "ResumeDialog", "続きから遊ぶ", "中断したゲームがあります。\n続きから遊びますか？", new Vector2(420, 320),
            ("続きから", RestartButton, true), ("新しく始める", RestartCancelButton, false));
        exitDialog = UiKit.Dialog(root, "ExitDialog", "終了しますか？", "Tessera を終了します。", new Vector2(420, 380),
            ("終了する", ExitButton, true), ("戻る", () => exitDialog.Close(), false));
        // Made hidden and without a caption; ToggleExitDialog decides at each opening whether it
        // appears.
        UiKit.TextButton(exitDialog.card!, "Extra", "", new Vector2(0, -40), new Vector2(340, 56), ExitDialog.UrlButtonOpen, primary: false)
            .gameObject.SetActive(false);

        recordDialog = UiKit.Dialog(root, "RecordDialog", "成績", "", new Vector2(460, 840),
            ("新しい周回を始める", () => lapDialog.Open(), false), ("閉じる", () => recordDialog.Close(), true));
        records = recordDialog.card!.AddComponent<RecodeController>();
        // Three pages of the same build, in the order FillPage counts them: 0 for recent results,
        // 1 for this lap, 2 for all laps.
        records.pages = [.. Enumerable.Range(0, 3).Select(i =>
        {
            GameObject page = UiKit.Node(recordDialog.card!, "Page" + i, Vector2.Zero, new Vector2(440, 600));
            UiKit.Label(page, "Caption", "", new Vector2(0, 320), new Vector2(420, 34), TypeSize.Body, Palette.SecondaryText);
            Image viewport = UiKit.Panel(page, "Viewport", new Vector2(0, 40), new Vector2(420, 500), Color.Black.WithAlpha(0.06f), 12);
            viewport.gameObject.AddComponent<ScrollList>().content = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(400, 100));
            return page;
        })];
        records.indicators = [.. Enumerable.Range(0, 3).Select(i =>
        {
            Image dot = UiKit.Panel(recordDialog.card!, "Page" + i + "Dot", new Vector2(-30 + 30 * i, -292), new Vector2(14, 14), Palette.Primary);
            dot.sprite = "ui/circle";
            return dot.gameObject;
        })];
        // The methods are passed directly here, which works because records was assigned above;
        // these lines cannot move before it.
        UiKit.TextButton(recordDialog.card!, "PagePrevious", "‹", new Vector2(-180, -240), new Vector2(60, 44), records.LeftButton, primary: false);
        UiKit.TextButton(recordDialog.card!, "PageNext", "›", new Vector2(180, -240), new Vector2(60, 44), records.RightButton, primary: false);
        BuildRecordStrip(recordDialog.card!);
        // Starting a lap puts the mode back to its first level: it is asked first.
        lapDialog = UiKit.Dialog(root, "LapDialog", "新しい周回", $"レートと段位が最初に戻り、{LapGetPrice}ゴールドがもらえます。", new Vector2(440, 320),
            ("始める", LapStartButton, true), ("やめる", () => lapDialog.Close(), false));
        recordDialog.onOpened.AddListener(() => pageOpen = true);
        recordDialog.onClosed.AddListener(() => pageOpen = false);

        // The message stays empty until OpenLapGetGoldDialog writes the amount. The one button
        // both closes the dialog and takes the gold.
        lapGoldDialog = UiKit.Dialog(root, "LapGoldDialog", "周回ボーナス", "", new Vector2(420, 300), ("受け取る", TitleGetLapGold, true));
        lapGoldText = lapGoldDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        lapGoldText.fontSize = TypeSize.Title;

        returnBoostDialog = UiKit.Dialog(root, "ReturnBoost", "おかえりなさい", "", new Vector2(440, 320), ("OK", () => returnBoostDialog.Close(), true));
        returnBoostText = returnBoostDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        // The two timers work from their own Update, so on this screen the boosts run out without
        // any call from the title.
        root.AddComponent<RateUPTimer>();
        root.AddComponent<NoticeRateUPTimer>();
        root.AddComponent<GeneralController>();
        root.AddComponent<GetDailyChallengeID>();
        root.AddComponent<RankingDataSend>();
        ServiceScreens.AddToTitle(root);
        daily = DailyManager.Build(root, this);
        LoginBonusManager.Build(root);
        shopDialog = UiKit.ShopDialog(root);
    }
    /// <summary>
    /// The strip between the page buttons names the page in view and slides along with the pages; its button
    /// turns to the next page.
    /// </summary>
    private void BuildRecordStrip(GameObject card)
    {
        // The strip is laid out at full size and shrunk as a whole: 1000 wide at 0.28 takes up 280
        // on the screen, between the page buttons at -180 and 180.
        const float PageWidth = 1000, Scale = 0.28f;
        GameObject viewport = UiKit.Node(card, "RecordStrip", new Vector2(0, -240), new Vector2(PageWidth, 110));
        viewport.localScale = new Vector2(Scale, Scale);
        GameObject content = UiKit.Node(viewport, "Content", Vector2.Zero, new Vector2(3 * PageWidth, 110));
        ScrollList scroll = viewport.AddComponent<ScrollList>();
        (scroll.content, scroll.vertical) = (content, false);
        RecordScrollManager strip = viewport.AddComponent<RecordScrollManager>();
        strip.scroll = scroll;
        strip.recordButtons = [.. RecordPageNames.Select((name, i) =>
        {
            // One entry per page, a full page width apart: -1000, 0 and 1000 for the three names.
            GameObject entry = UiKit.Node(content, "Entry" + i, new Vector2((i - 1) * PageWidth, 0), new Vector2(PageWidth, 110));
            Button button = UiKit.TextButton(entry, "Record" + i, name, Vector2.Zero, new Vector2(720, 110), records.RightButton, primary: false);
            // Divided by the scale so that the shrinking cancels out and the caption appears at
            // the ordinary button size.
            button.gameObject.FindChild("Caption")!.GetComponent<Text>()!.fontSize = TypeSize.Button / Scale;
            return button.gameObject;
        })];
        // Links the two: when records reports a page, the strip moves to the matching name.
        records.onPage.AddListener(strip.SnapScrollRect);
    }

    /// <summary>
    /// Same order as the record pages; BuildRecordStrip makes one button per name, and its content
    /// width allows for three.
    /// </summary>
    private static readonly string[] RecordPageNames = ["最近の結果 ›", "今の周回 ›", "累計 ›"];
}

/// <summary>A row of the level list: name, board size and gain, and a cover while the level is not reached.</summary>
public sealed class LevelNode : Component, IPointerDownHandler
{
    /// <summary>
    /// Index from 0 of the row's level, handed to the title when the row is pressed.
    /// </summary>
    public int level;
    public TitleManager titleManager = null!;

    public static LevelNode Create(GameObject list, TitleManager title, int level, StageDataClass row, bool covered, Vector2 position)
    {
        // Even and odd levels alternate in colour. The height is 55 - 6 = 49, which leaves a gap
        // of 6 between rows.
        Image back = UiKit.Panel(list, "Level" + level, position, new Vector2(396, TitleManager.RowHeight - 6),
            level % 2 == 0 ? Palette.Secondary : Palette.Card, 10);
        UiKit.Label(back.gameObject, "Name", row.level, new Vector2(-120, 0), new Vector2(120, 40), TypeSize.Header, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(back.gameObject, "Size", $"{row.y}×{row.x}", new Vector2(30, 0), new Vector2(100, 36), TypeSize.Body, Palette.SecondaryText);
        UiKit.Label(back.gameObject, "Up", "+" + row.upRate.ToString(CultureInfo.InvariantCulture), new Vector2(140, 0), new Vector2(90, 36), TypeSize.Body, Palette.Primary, TextAnchor.MiddleRight);
        if (covered)
        {
            UiKit.Panel(back.gameObject, "Cover", Vector2.Zero, back.gameObject.size, Color.Black.WithAlpha(0.45f), 10).raycastTarget = false;
        }
        LevelNode node = back.gameObject.AddComponent<LevelNode>();
        node.level = level;
        node.titleManager = title;
        return node;
    }

    /// <summary>
    /// Reports the press only; whether it becomes a choice is settled in the title at the release,
    /// so that the list can be scrolled from a row.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => titleManager.ButtonDown(level);
}

using System.Numerics;
using Tessera.Engine;

/// <summary>The game screen's objects, built in code in the game's layout (header, board, bottom bar, dialogs).</summary>
public sealed partial class GameController
{
    // Header and board.
    public GameObject header = null!, levelPanel = null!, clockPanel = null!, missPanel = null!;
    public Text levelText = null!, timerText = null!, missText = null!;
    public GameObject challengePanel = null!, challengeSuccess = null!, challengeFailed = null!;
    public Image challengePicture = null!;
    public Text challengeTurnText = null!;
    public GameObject boardParent = null!;

    /// <summary>The board and what lies on it (covers, loading, tutorial layers): scaled as one in a landscape window.</summary>
    public GameObject boardArea = null!;
    public Image frameImage = null!;
    public Hai haiTemplate = null!;
    public LineObj lineTemplate = null!;
    public GameObject boardCover = null!, pauseCover = null!, loading = null!, debugPanel = null!;
    public GameObject missTapMassege = null!, comboBonusMessage = null!, hintShownMessage = null!;
    public Text comboText = null!;

    /// <summary>Where the combo label and the combo bonus show: moved next to the board by the last removal.</summary>
    public GameObject comboSpot = null!;

    // Bottom bar.
    public GameObject bottomBar = null!;
    public Button retireButton = null!, pauseButton = null!;

    /// <summary>The row (a column in landscape) of the aid buttons shown: laid out for those that are active.</summary>
    public GameObject aidButtons = null!;

    // Dialogs.
    public DialogAnimation retireDialog = null!, resultDialog = null!, levelDialog = null!, otherModeDialog = null!;
    public DialogAnimation shopDialog = null!;
    public Text resultTitle = null!, resultTime = null!, rateText = null!, changeText = null!, nextLevelText = null!, nextCaption = null!, gainBreakdown = null!;
    public Text levelDialogTitle = null!, levelDialogText = null!;
    public Button nextButton = null!, answerButton = null!;
    public GameObject boostMarker = null!;

    /// <summary>The "Game" scene.</summary>
    public static GameController Build()
    {
        var root = new GameObject("GameScreen") { size = new Vector2(540, 960) };
        GameController game = root.AddComponent<GameController>();
        game.keyboard = root.AddComponent<BoardKeyboard>();
        game.keyboard.game = game;
        game.outcomes = new GameOutcomes(game);
        game.zoom = new BoardZoom(game);
        game.deal = new BoardDeal(game);
        game.resultPanel = new ResultPanel(game);
        game.aids = new GameAids(game);
        game.BuildBoard(root);
        game.BuildHeader(root);
        game.BuildBottomBar(root);
        game.BuildMessages(root);
        game.tutorial = new TutorialDriver(game);
        game.tutorial.Build(root);
        game.BuildDialogs(root);
        game.daily = new DailyGame(game);
        game.daily.BuildRetry(root);
        game.recordBar = new RecordBar(game);
        game.recordBar.Build(root);
        game.deadEnd = new DeadEndNotice(game);
        game.deadEnd.Build(root);
        game.aids.Connect();
        game.BuildResultInterstitial(root);
        ServiceScreens.AddToGame(root);
        root.AddComponent<GameScreenLayout>().game = game;
        return game;
    }

    private void BuildBoard(GameObject root)
    {
        boardArea = UiKit.Node(root, "BoardArea", Vector2.Zero, new Vector2(540, 960));
        boardParent = UiKit.Node(boardArea, "BoardParent", BoardHome, new Vector2(360, 540));
        // Hides the tiles (and their presses) while paused: the clock stops, so the board must not be studied.
        boardParent.AddComponent<CanvasGroup>();
        frameImage = UiKit.Panel(boardParent, "Frame", Vector2.Zero, new Vector2(410, 590), Palette.FrameLacquer, 16);
        frameImage.raycastTarget = false;
        Image inner = UiKit.Panel(frameImage.gameObject, "GoldLine", Vector2.Zero, new Vector2(380, 560), Palette.Gold.WithAlpha(0.9f), 10);
        inner.raycastTarget = false;
        inner.gameObject.AddComponent<CopySizeMinus>().margin = 14;
        UiKit.Panel(inner.gameObject, "Felt", Vector2.Zero, new Vector2(370, 550), Color.FromHex("#23573F"), 8).raycastTarget = false;
        inner.gameObject.Children[0].AddComponent<CopySizeMinus>().margin = 6;

        haiTemplate = Hai.CreateTemplate(TileTemplateSize);
        lineTemplate = LineObj.CreateTemplate();

        // Takes the board's presses while the record is stepped through.
        boardCover = UiKit.Panel(boardArea, "BoardCover", BoardHome, new Vector2(540, 640), Color.Clear).gameObject;
        boardCover.SetActive(false);
        loading = UiKit.Loading(boardArea, BoardHome);

        pauseCover = UiKit.Dim(root, "PauseCover", ScreenLayer.Panels).gameObject;
        UiKit.Label(pauseCover, "Paused", "一時停止中", new Vector2(0, 60), new Vector2(400, 60), TypeSize.Title);
        UiKit.TextButton(pauseCover, "Resume", "再開する", new Vector2(0, -40), new Vector2(220, 64), Pause);
        pauseCover.SetActive(false);
    }

    private void BuildHeader(GameObject root)
    {
        header = Bar(UiKit.Panel(root, "Header", new Vector2(0, 432), new Vector2(540, 96), Palette.Bar).gameObject);
        levelPanel = Bar(root, "Level", new Vector2(-175, 432));
        levelText = UiKit.Label(levelPanel, "Text", "", Vector2.Zero, new Vector2(170, 44), TypeSize.Header, alignment: TextAnchor.MiddleLeft);
        clockPanel = Bar(root, "Clock", new Vector2(0, 432));
        timerText = UiKit.Label(clockPanel, "Text", "00:00", Vector2.Zero, new Vector2(140, 44), TypeSize.Header);
        missPanel = Bar(root, "Misses", new Vector2(195, 432));
        UiKit.Label(missPanel, "MissCaption", "ミス", new Vector2(-30, 0), new Vector2(60, 30), TypeSize.Small, Palette.Muted);
        missText = UiKit.Label(missPanel, "Miss", "0回", new Vector2(30, 0), new Vector2(80, 44), TypeSize.Header, alignment: TextAnchor.MiddleRight);

        challengePanel = Bar(UiKit.Panel(root, "Challenge", new Vector2(-185, 345), new Vector2(150, 60), Palette.Bar, 14).gameObject);
        challengePicture = UiKit.Picture(challengePanel, "Target", "hai/0", new Vector2(-45, 0), new Vector2(36, 45), grows: true);
        challengeTurnText = UiKit.Label(challengePanel, "Turns", "", new Vector2(22, 0), new Vector2(90, 36), TypeSize.Body);
        challengeSuccess = UiKit.Label(challengePanel, "Success", "達成！", new Vector2(22, 0), new Vector2(90, 36), TypeSize.Body, Palette.Gold).gameObject;
        // Over the turns it replaces: a failed challenge shows "失敗" where the count was.
        challengeFailed = UiKit.Label(challengePanel, "Failed", "失敗", new Vector2(22, 0), new Vector2(90, 36), TypeSize.Body, Palette.Loss).gameObject;
        challengePanel.AddComponent<OneOf>().shown = [challengeSuccess, challengeFailed, challengeTurnText.gameObject];
        challengePanel.SetActive(false);

        Text boostLabel = UiKit.Label(root, "Boost", RateUPTimer.Marker, new Vector2(185, 345), new Vector2(150, 30), TypeSize.Small, Palette.Gold);
        boostMarker = Bar(boostLabel.gameObject);
        boostMarker.SetActive(SaveData.RateUP == 1);
        root.AddComponent<RateUPTimer>().label = boostLabel;
        root.AddComponent<NoticeRateUPTimer>();
    }

    private void BuildBottomBar(GameObject root)
    {
        bottomBar = BottomBar(UiKit.Panel(root, "Bottom", new Vector2(0, -420), new Vector2(540, 120), Palette.Bar).gameObject);
        aidButtons = BottomBar(UiKit.Node(root, "AidButtons", new Vector2(0, -410), new Vector2(540, 64)));
        var row = aidButtons.AddComponent<HorizontalLayout>();
        row.alignment = LayoutAlignment.Center;
        row.spacing = AidSpacing;
        aidButtons.AddComponent<VerticalLayout>().enabled = false;
        aids.BuildButtons(aidButtons, 64 + AidSpacing);
        retireButton = UiKit.IconButton(aidButtons, "RetireButton", "icon/giveup", "ギブアップ", Vector2.Zero, 64, OpenRetireDialog, captionWidth: 64 + AidSpacing);
        pauseButton = UiKit.IconButton(aidButtons, "PauseButton", "icon/pause", "一時停止", Vector2.Zero, 64, Pause, captionWidth: 64 + AidSpacing);

        debug = new GameDebugTools(this);
        debugPanel = debug.Build(root);
        debugPanel.AddComponent<AboveBanner>();
    }

    /// <summary>Between two aid buttons; their captions may be this much wider than the button.</summary>
    private const float AidSpacing = 56;

    private static GameObject Bar(GameObject node) => Layer.Set(node, ScreenLayer.Bars);

    private static GameObject Bar(GameObject root, string name, Vector2 position = default) => Bar(UiKit.Node(root, name, position, new Vector2(170, 44)));

    /// <summary>A bar object anchored to the bottom: above the banner while it shows.</summary>
    private static GameObject BottomBar(GameObject node)
    {
        node.AddComponent<AboveBanner>();
        return Bar(node);
    }

    private void BuildMessages(GameObject root)
    {
        missTapMassege = UiKit.Label(boardArea, "MissMessage", "つながりません", new Vector2(0, 300), new Vector2(360, 40), TypeSize.Header, Palette.Loss).gameObject;
        missTapMassege.SetActive(false);
        hintShownMessage = UiKit.Label(boardArea, "HintShownMessage", "ヒントは表示中です", new Vector2(0, 300), new Vector2(360, 40), TypeSize.Header, Palette.TextOnDark).gameObject;
        hintShownMessage.SetActive(false);
        comboSpot = UiKit.Node(root, "ComboSpot", new Vector2(0, 340), new Vector2(ComboSpotSize.X, ComboSpotSize.Y));
        comboText = UiKit.Label(comboSpot, "Combo", "", new Vector2(0, 12), new Vector2(ComboSpotSize.X, 34), TypeSize.Header, Palette.Gold);
        comboText.gameObject.SetActive(false);
        comboBonusMessage = UiKit.Label(comboSpot, "ComboBonus", "コンボボーナス！", new Vector2(0, -17), new Vector2(ComboSpotSize.X, 24), TypeSize.Small, Palette.Gold).gameObject;
        comboBonusMessage.SetActive(false);
    }

    /// <summary>The combo label's box: between the challenge panel and the boost marker above the board.</summary>
    public static readonly Vector2 ComboSpotSize = new(200, 60);

    /// <summary>
    /// Puts the combo label just outside the board, beside the pair removed last: above or below the board
    /// (the nearer edge) in a portrait window, left or right of it in a landscape one. Never on the tiles or
    /// the frame.
    /// </summary>
    internal void PlaceComboSpot(Move move)
    {
        Vector2 removed = boardParent.TransformPoint((CellCenter(move.First.x, move.First.y) + CellCenter(move.Second.x, move.Second.y)) / 2);
        Rect board = BoardExtent();
        const float Gap = 6;
        Vector2 at;
        if (CanvasArea.landscape)
        {
            float side = removed.X < board.center.X ? -1 : 1;
            at = new Vector2(board.center.X + side * (board.size.X / 2 + Gap + ComboSpotSize.X / 2),
                Math.Clamp(removed.Y, board.min.Y + ComboSpotSize.Y / 2, board.max.Y - ComboSpotSize.Y / 2));
        }
        else
        {
            float side = removed.Y > board.center.Y ? 1 : -1;
            // Above the board the header's challenge panel and boost marker leave the middle free.
            float reach = side > 0 ? 100 - ComboSpotSize.X / 2 : board.size.X / 2 - ComboSpotSize.X / 2;
            // Between the header and the bottom bar, whatever the zoom.
            float top = CanvasFit.CanvasHeight / 2 - HeaderHeight - ComboSpotSize.Y / 2;
            float bottom = -CanvasFit.CanvasHeight / 2 + BottomBarHeight + CanvasArea.bottomInset + ComboSpotSize.Y / 2;
            at = new Vector2(Math.Clamp(removed.X, -reach, reach),
                Math.Clamp(board.center.Y + side * (board.size.Y / 2 + Gap + ComboSpotSize.Y / 2), bottom, top));
        }
        comboSpot.position = at;
    }

    private const float HeaderHeight = 96, BottomBarHeight = 120;

    /// <summary>The board on the canvas: its tiles and, in Frame mode, the frame around them.</summary>
    private Rect BoardExtent()
    {
        if (frameImage.gameObject.activeSelf)
        {
            return frameImage.gameObject.worldRect;
        }
        // Every cell, the ring included: the label keeps a cell's distance from the tiles.
        Vector2 a = boardParent.TransformPoint(CellCorner(0, 0)), b = boardParent.TransformPoint(CellCorner(stagexMax, stageyMax));
        return new Rect((a + b) / 2, Vector2.Abs(b - a));
    }

    private void BuildDialogs(GameObject root)
    {
        retireDialog = UiKit.Dialog(root, "RetireDialog", "ギブアップしますか？", "レートが下がります。", new Vector2(420, 300),
            ("ギブアップ", Retire, true, DialogRole.Main), ("続ける", () => retireDialog.Close(), false, DialogRole.Cancel));

        resultDialog = UiKit.Dialog(root, "ResultDialog", "", "", new Vector2(460, 560),
            ("もう一度", Retry, false, once: true, DialogRole.Main), ("ホーム", Home, false, once: false, DialogRole.Cancel));
        GameObject card = resultDialog.card!;
        resultTitle = card.FindChild("Title")!.GetComponent<Text>()!;
        resultTime = UiKit.Label(card, "Time", "", new Vector2(0, 150), new Vector2(400, 30), TypeSize.Body, Palette.SecondaryText);
        UiKit.Label(card, "RateCaption", "レート", new Vector2(0, 95), new Vector2(200, 30), TypeSize.Small, Palette.SecondaryText);
        rateText = UiKit.Label(card, "Rate", "0", new Vector2(0, 45), new Vector2(300, 64), TypeSize.Title * 1.3f, Palette.SecondaryText);
        changeText = UiKit.Label(card, "Change", "", new Vector2(0, -8), new Vector2(200, 36), TypeSize.Header, Palette.Gain);
        gainBreakdown = UiKit.Label(card, "Breakdown", "", new Vector2(0, -36), new Vector2(420, 22), TypeSize.Small, Palette.SecondaryText);
        nextCaption = UiKit.Label(card, "NextCaption", "次の難易度までのレート数", new Vector2(0, -64), new Vector2(400, 26), TypeSize.Small, Palette.SecondaryText);
        nextLevelText = UiKit.Label(card, "NextLevel", "", new Vector2(0, -94), new Vector2(300, 34), TypeSize.Header, Palette.SecondaryText);
        nextButton = UiKit.TextButton(card, "NextButton", "次のレベルへ", new Vector2(0, -150), new Vector2(300, 60), NextButton, once: true);
        // Wide enough for the answer's cost in English beside a short result title.
        UiKit.TextButton(card, "RecordButton", "棋譜", new Vector2(-150, 230), new Vector2(140, 44), () => recordBar.ShowRecord(), primary: false);
        answerButton = UiKit.TextButton(card, "AnswerButton", "解答", new Vector2(150, 230), new Vector2(140, 44), AnswerButton, primary: false);

        levelDialog = UiKit.Dialog(root, "LevelDialog", "昇段！", "", new Vector2(420, 300), ("OK", () => levelDialog.Close(), true));
        levelDialogTitle = levelDialog.card!.FindChild("Title")!.GetComponent<Text>()!;
        levelDialogText = levelDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        levelDialogText.fontSize = TypeSize.Title;
        // Both levels on one line, however long their names.
        levelDialogText.wrap = false;

        // The ladders after the first, each with a button that opens its level list.
        Ladder[] others = [.. Ladders.All.Skip(1)];
        otherModeDialog = UiKit.Dialog(root, "OtherModeDialog", "新しいモード", string.Join("と", others.Select(l => l.Name + "モード")) + "でも遊べます。",
            new Vector2(440, 340),
            [.. others.Select((l, i) => new DialogChoice(l.Name + "モード", () => OpenMode(l), true, role: i == 0 ? DialogRole.Main : DialogRole.None)),
                ("閉じる", () => otherModeDialog.Close(), false, DialogRole.Cancel)]);

        aids.BuildOffers(root);
        shopDialog = UiKit.ShopDialog(root);
    }
}

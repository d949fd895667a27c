using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The title screen: the carousel of the ladders (<see cref="ModeCarousel"/>), the start with its tutorial and
/// resume questions before the level list (<see cref="LevelSelectDialog"/>), the records
/// (<see cref="RecordsDialog"/>), the daily challenge's paid attempts, the lap gold, and the way to the rules,
/// the rankings, the settings and out.
/// </summary>
public sealed partial class TitleManager : Component
{
    private const float CornerCaptionWidth = 100;

    private static readonly PerWorld<bool> openSelectOnStart = new(() => false);

    /// <summary>The title opens the level list at its start (the game screen's way to another mode).</summary>
    public static bool openSelect { get => openSelectOnStart.Value; set => openSelectOnStart.Value = value; }

    public static int DailyRetryPrice { get => Prices.Current.DailyRetryPrice; set => Prices.Current.DailyRetryPrice = value; }

    public static int LapGetPrice { get => Prices.Current.LapGetPrice; set => Prices.Current.LapGetPrice = value; }

    /// <summary>The level list or the records are open: flicks leave the carousel alone.</summary>
    public bool pageOpen;

    private ModeCarousel carousel = null!;
    private LevelSelectDialog levelSelect = null!;
    private RecordsDialog records = null!;
    private DialogAnimation tutorialDialog = null!, resumeDialog = null!, exitDialog = null!, returnBoostDialog = null!, lapGoldDialog = null!;
    private Text returnBoostText = null!, lapGoldText = null!;
    private GameObject guide = null!;
    private GiftWinodw gifts = null!;
    private DailyManager daily = null!;
    private DialogAnimation shopDialog = null!;
    private SaveSetAsideDialog saveSetAside = null!;

    /// <summary>The level chosen on each ladder's panel.</summary>
    public int[] chooseButtonStageNumber => carousel.chooseButtonStageNumber;

    /// <summary>The "Title" scene.</summary>
    public static TitleManager Build()
    {
        var root = new GameObject("TitleScreen") { size = new Vector2(540, 960) };
        TitleManager title = root.AddComponent<TitleManager>();
        title.BuildScreen(root);
        return title;
    }

    protected override void Start()
    {
        LevelProgress.UpLavel();
        carousel.Show();
        SaveData.DifficultLevel = carousel.ChosenLevel;
        SoundManager.PlayBgm("bgm");
        guide.SetActive(SaveData.FirstTutorial == 0 && SaveData.TotalPlayCount == 0);
        OpenLapGetGoldDialog();
        if (Boosts.ReturnRateUpChack(GameClock.Now) is { } message)
        {
            returnBoostText.text = message;
            returnBoostDialog.Open();
        }
        if (openSelect)
        {
            openSelect = false;
            StartButton();
        }
        saveSetAside.OpenIfSetAside();
    }

    protected override void Update()
    {
        gifts.PeekWhenReady();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            ToggleExitDialog();
        }
    }

    /// <summary>Any of the screen's dialogs (they are active only while open or opening): flicks and the back key leave the carousel alone.</summary>
    private bool AnyDialogOpen => gameObject.GetComponentsInChildren<DialogAnimation>().Any(d => d.IsOpen);

    public void NextModeButton() => carousel.Turn(1);

    public void BackModeButton() => carousel.Turn(-1);

    /// <summary>The tutorial question for a new player, the resume question when a game waits, else the level list.</summary>
    public void StartButton()
    {
        if (SaveData.Tutorial == 0)
        {
            tutorialDialog.Open();
            return;
        }
        GameController.Tutorial = false;
        if (SaveData.Pre == 1)
        {
            resumeDialog.Open();
        }
        else
        {
            levelSelect.Open();
        }
    }

    public void TutorialYesButton()
    {
        SaveData.Tutorial = 1;
        GameController.Tutorial = true;
        tutorialDialog.Close();
        SceneChange.FadeInOut(GameScenes.Game);
    }

    public void TutorialNoButton()
    {
        SaveData.Tutorial = 1;
        tutorialDialog.Close();
        StartButton();
    }

    /// <summary>Plays the level chosen on the current ladder's panel.</summary>
    public void SelectStartButton()
    {
        if (LevelSelectDialog.IsLocked(carousel.ChosenLevel))
        {
            if (!levelSelect.IsOpen)
            {
                levelSelect.Open();
            }
            levelSelect.ShowLocked(carousel.ChosenLevel);
            return;
        }
        SaveData.DifficultLevel = carousel.ChosenLevel;
        GameController.mode = Ladders.Nearest(SaveData.NowMode).Mode;
        SceneChange.FadeInOut(GameScenes.Game);
    }

    /// <summary>Continues the interrupted game.</summary>
    public void RestartButton()
    {
        SaveData.DifficultLevel = SaveData.PreLevel;
        GameController.mode = Ladders.Nearest(SaveData.PreMode).Mode;
        resumeDialog.Close();
        SceneChange.FadeInOut(GameScenes.Game);
    }

    /// <summary>Drops the interrupted game and opens the level list.</summary>
    public void RestartCancelButton()
    {
        SaveData.Pre = 0;
        resumeDialog.Close();
        levelSelect.Open();
    }

    public void RuleOpen() => SceneChange.FadeInOut(GameScenes.Rule);

    public void RankingOpen() => SceneChange.FadeInOut(GameScenes.Ranking);

    /// <summary>Starts today's daily challenge on the stored board id, on the last level's list.</summary>
    public void DifficultButton() => DailyStart.Free();

    /// <summary>A daily attempt during the cool time, paid with gold; the shop opens when gold is short.</summary>
    public void GoldUseDifficultButton()
    {
        bool started = DailyStart.ByGold();
        daily.CloseDialog();
        if (!started)
        {
            shopDialog.Open();
        }
    }

    /// <summary>A daily attempt during the cool time, paid with a video.</summary>
    public void VideoDifficultButton() => DailyStart.ByVideo();

    /// <summary>The one-time gold for laps finished before laps were rewarded; nothing to grant marks it done.</summary>
    public void OpenLapGetGoldDialog()
    {
        int total = LevelProgress.LapGold();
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
        if (SaveData.TitleLapGetGold == 1)
        {
            return;
        }
        SaveData.TitleLapGetGold = 1;
        SaveData.Gold += LevelProgress.LapGold();
    }

    /// <summary>Starts a new lap of the current ladder.</summary>
    public void LapStartButton()
    {
        LevelProgress.LapStart((int)Ladders.Nearest(SaveData.NowMode).Mode);
        SceneChange.FadeInOut(GameScenes.Title);
    }

    public void ExitButton() => world.ApplicationQuit();

    private void ToggleExitDialog()
    {
        if (exitDialog.IsOpen)
        {
            exitDialog.Close();
        }
        else if (!AnyDialogOpen)
        {
            ExitDialog.Prepare(n => EngineRandom.Shared.Range(0, n));
            GameObject extra = exitDialog.card!.FindChild("Extra")!;
            extra.SetActive(ExitDialog.ServerUrlButtonUse == 1);
            extra.FindChild("Caption")!.GetComponent<Text>()!.text = ExitDialog.ServerButtonTitleString;
            exitDialog.Open();
        }
    }

    private void BuildScreen(GameObject root)
    {
        UiKit.Label(root, "Name", "Tessera", new Vector2(0, 356), new Vector2(480, 64), 56, Palette.Gold, grows: false);
        UiKit.Label(root, "Subtitle", "牌をつなげて消すパズル", new Vector2(0, 304), new Vector2(480, 36), TypeSize.Header);
        UiKit.Picture(root, "GoldIcon", "icon/gold", new Vector2(170, 440), new Vector2(34, 34), grows: true);
        UiKit.Label(root, "Gold", "0", new Vector2(225, 440), new Vector2(80, 34), TypeSize.Body, Palette.Gold, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<GoldTextSet>();

        carousel = ModeCarousel.Build(root, new Vector2(0, 110));
        carousel.canFlick = () => !pageOpen && !AnyDialogOpen;
        carousel.turned = () =>
        {
            if (levelSelect.IsOpen)
            {
                levelSelect.Fill();
            }
        };

        UiKit.TextButton(root, "StartButton", "スタート", new Vector2(0, -170), new Vector2(320, 84), StartButton);
        // The two corner buttons stand 70 apart: their captions are narrower than that.
        Button giftButton = UiKit.IconButton(root, "GiftButton", "icon/star", "プレゼント", new Vector2(-212, 440), 52, () => gifts.Open(), CornerCaptionWidth);
        UiKit.IconButton(root, "SaveDataButton", "icon/transfer", "引き継ぎ", new Vector2(-112, 440), 52, () => SaveDataDialogManager.Open(root), CornerCaptionWidth);
        guide = UiKit.Label(root, "Guide", "はじめての方は「スタート」から", new Vector2(0, -225), new Vector2(400, 28), TypeSize.Small, Palette.Gold).gameObject;
        UiKit.TextButton(root, "DailyButton", "デイリーチャレンジ", new Vector2(-95, -272), new Vector2(300, 56), () => daily.DailyButton(), primary: false);
        UiKit.TextButton(root, "RankingButton", "ランキング", new Vector2(160, -272), new Vector2(170, 56), RankingOpen, primary: false);
        UiKit.TextButton(root, "RecordButton", "成績", new Vector2(-170, -345), new Vector2(150, 56), () => records.Open(), primary: false);
        UiKit.TextButton(root, "RuleButton", "ルール", new Vector2(0, -345), new Vector2(150, 56), RuleOpen, primary: false);
        UiKit.TextButton(root, "SettingButton", "設定", new Vector2(170, -345), new Vector2(150, 56), () => SettingManager.Open(root), primary: false);
        UiKit.Label(root, "Hint", "二つの同じ牌を、曲がり二回までの線でつなぐと消せます", new Vector2(0, -410), new Vector2(500, 40), TypeSize.Small, Palette.Muted);

        BuildDebugPanel(root);

        // The dialogs come after every button: an open one lies over them all and takes their taps.
        BuildDialogs(root);
        gifts.newMarker = UiKit.Panel(giftButton.gameObject, "New", new Vector2(20, 20), new Vector2(16, 16), Palette.Loss).gameObject;
        gifts.newMarker.GetComponent<Image>()!.sprite = "ui/circle";
        gifts.newMarker.SetActive(false);
        SaveDataDialogManager.Build(root);
    }

    private void BuildDialogs(GameObject root)
    {
        gifts = GiftWinodw.Build(root);
        levelSelect = LevelSelectDialog.Build(root, carousel, SelectStartButton);
        levelSelect.Dialog.onOpened.AddListener(() => pageOpen = true);
        levelSelect.Dialog.onClosed.AddListener(() => pageOpen = false);

        tutorialDialog = UiKit.Dialog(root, "TutorialDialog", "はじめての方へ", "遊び方を練習しますか？", new Vector2(420, 300),
            ("練習する", TutorialYesButton, true, once: true, DialogRole.Main), ("しない", TutorialNoButton, false, once: false, DialogRole.Cancel));
        resumeDialog = UiKit.Dialog(root, "ResumeDialog", "続きから遊ぶ", "中断したゲームがあります。\n続きから遊びますか？", new Vector2(420, 320),
            ("続きから", RestartButton, true, once: true, DialogRole.Main), ("新しく始める", RestartCancelButton, false, once: false));
        exitDialog = UiKit.Dialog(root, "ExitDialog", "終了しますか？", "Tessera を終了します。", new Vector2(420, 380),
            ("終了する", ExitButton, true, DialogRole.Main), ("戻る", () => exitDialog.Close(), false, DialogRole.Cancel));
        UiKit.TextButton(exitDialog.card!, "Extra", "", new Vector2(0, -40), new Vector2(340, 56), ExitDialog.UrlButtonOpen, primary: false)
            .gameObject.SetActive(false);

        records = RecordsDialog.Build(root, LapStartButton);
        records.Dialog.onOpened.AddListener(() => pageOpen = true);
        records.Dialog.onClosed.AddListener(() => pageOpen = false);

        lapGoldDialog = UiKit.Dialog(root, "LapGoldDialog", "周回ボーナス", "", new Vector2(420, 300), ("受け取る", TitleGetLapGold, true, once: true));
        lapGoldText = lapGoldDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        lapGoldText.fontSize = TypeSize.Title;

        returnBoostDialog = UiKit.Dialog(root, "ReturnBoost", "おかえりなさい", "", new Vector2(440, 320), ("OK", () => returnBoostDialog.Close(), true));
        returnBoostText = returnBoostDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        Text boostLabel = UiKit.Label(root, "Boost", RateUPTimer.Marker, new Vector2(20, 440), new Vector2(200, 30), TypeSize.Small, Palette.Gold);
        boostLabel.gameObject.SetActive(false);
        root.AddComponent<RateUPTimer>().label = boostLabel;
        root.AddComponent<NoticeRateUPTimer>();
        root.AddComponent<GeneralController>();
        GetDailyChallengeID dailyId = root.AddComponent<GetDailyChallengeID>();
        root.AddComponent<RankingDataSend>();
        ServiceScreens.AddToTitle(root);
        daily = DailyManager.Build(root, this, dailyId);
        LoginBonusManager.Build(root);
        shopDialog = UiKit.ShopDialog(root);
        saveSetAside = SaveSetAsideDialog.Build(root);
    }
}

using System.Globalization;
using System.Numerics;
using Kesto.BoardData;
using Kesto.DailyChallengeData;
using Kesto.DailyWinRate;
using Tessera.Engine;

/// <summary>Asks the service for today's daily board id when its screen starts; -1 when there is none.</summary>
public sealed class GetDailyChallengeID : Component
{
    /// <summary>Told once the id (or -1) is stored.</summary>
    public Action? received;

    /// <summary>The reply (or the failure) has come.</summary>
    public bool answered;

    protected override void Start() =>
        DailyChallengeDataManager.GetDailyChallengeDataList(
            reply => Received(reply.dailyChallengeDataList is { Count: > 0 } list ? list[0].data_id : -1),
            () => Received(-1));

    private void Received(int id)
    {
        SaveData.BoardDataID = id;
        answered = true;
        received?.Invoke();
    }
}

/// <summary>
/// The title's daily dialog: today's difficulty, its players and clear rate, today's state (cleared, playable
/// now, or the wait before the next free try), and the start buttons (free, by video, or for gold during the wait).
/// </summary>
public sealed class DailyManager : Component
{
    public const string FirstDay = "2017/07/25";

    private DialogAnimation dialog = null!, failureDialog = null!;
    private Text difficulty = null!, players = null!, rate = null!, today = null!;
    private GameObject freeButton = null!, videoButton = null!, goldButton = null!, loadingPage = null!;
    private GameObject[] pages = [];
    private GetDailyChallengeID idRequest = null!;
    private bool loaded, rateLoaded, asking, failed;

    /// <summary>Whether the pages (not the loading page) are on; none of the two until the dialog first shows.</summary>
    private bool? pagesShown;

    /// <summary>The dialog under <paramref name="root"/>; today's board and clear rate are asked for as soon as <paramref name="idRequest"/> has today's id.</summary>
    public static DailyManager Build(GameObject root, TitleManager title, GetDailyChallengeID idRequest)
    {
        DailyManager daily = root.AddComponent<DailyManager>();
        daily.idRequest = idRequest;
        idRequest.received = daily.Preload;
        daily.dialog = UiKit.Dialog(root, "DailyDialog", "デイリーチャレンジ", "", new Vector2(460, 620),
            ("過去の問題", () => SceneChange.FadeInOut(GameScenes.Calendar), false), ("閉じる", () => daily.dialog.Close(), false, DialogRole.Main | DialogRole.Cancel));
        GameObject card = daily.dialog.card!;
        daily.difficulty = card.FindChild("Message")!.GetComponent<Text>()!;
        daily.difficulty.color = Palette.Gold.Multiply(new Color(0.8f, 0.6f, 0.2f));
        daily.players = UiKit.Label(card, "Players", "", new Vector2(-100, 80), new Vector2(180, 40), TypeSize.Header, Palette.SecondaryText);
        daily.rate = UiKit.Label(card, "Rate", "", new Vector2(100, 80), new Vector2(180, 40), TypeSize.Header, Palette.SecondaryText);
        UiKit.Label(card, "PlayersCaption", "挑戦した人", new Vector2(-100, 115), new Vector2(180, 26), TypeSize.Small, Palette.SecondaryText);
        UiKit.Label(card, "RateCaption", "クリア率", new Vector2(100, 115), new Vector2(180, 26), TypeSize.Small, Palette.SecondaryText);
        daily.today = UiKit.Label(card, "Today", "", new Vector2(0, 10), new Vector2(400, 60), TypeSize.Body, Palette.SecondaryText);
        daily.freeButton = UiKit.TextButton(card, "Free", "挑戦する", new Vector2(0, -90), new Vector2(300, 60), title.DifficultButton, once: true).gameObject;
        daily.videoButton = UiKit.TextButton(card, "Video", "動画を見て挑戦", new Vector2(0, -70), new Vector2(300, 52), title.VideoDifficultButton, once: true).gameObject;
        daily.goldButton = UiKit.TextButton(card, "Gold", Prices.Current.DailyRetryPrice + "ゴールドで挑戦", new Vector2(0, -132), new Vector2(300, 52),
            title.GoldUseDifficultButton, primary: false, once: true).gameObject;
        PriceText.On<DailyRetryPriceText>(UiKit.TextAt(daily.goldButton, "Caption"), "{0}ゴールドで挑戦");
        daily.loadingPage = UiKit.Label(card, "Loading", "読み込み中…", new Vector2(0, 40), new Vector2(400, 60), TypeSize.Header, Palette.SecondaryText).gameObject;
        daily.pages = [.. card.Children.Where(c => c != daily.loadingPage && c.name is not ("Title" or "Button0" or "Button1"))];
        daily.failureDialog = UiKit.Dialog(root, "DailyFailure", "デイリーチャレンジ", "本日のボードを読み込めませんでした。", new Vector2(420, 300),
            ("OK", () => daily.failureDialog.Close(), true));
        return daily;
    }

    public bool IsOpen => dialog.IsOpen;

    protected override void Start()
    {
        SaveData.DifficultFirstDay = FirstDay;
        if (SaveData.DailyTime.Length == 0)
        {
            SaveData.DailyTime = SaveData.DateTimeToText(SaveData.ZeroDateTime);
            SaveData.Flush();
        }
    }

    /// <summary>
    /// Opens the dialog at once: its pages while today's board and clear rate are known, else its loading page
    /// until they come. Without a board for today it says so.
    /// </summary>
    public void DailyButton()
    {
        if (failed || (idRequest.answered && SaveData.BoardDataID is -1 or 0))
        {
            Failure();
            return;
        }
        dialog.Open();
        Preload();
    }

    /// <summary>Asks for today's board, then its clear rate, once the id is known; a failure is told when the dialog is opened.</summary>
    public void Preload()
    {
        if (asking || loaded && rateLoaded || !idRequest.answered)
        {
            return;
        }
        if (SaveData.BoardDataID is -1 or 0)
        {
            Failed();
            return;
        }
        asking = true;
        if (loaded)
        {
            AskClearRate();
            return;
        }
        BoardDataManager.GetBoardDataList(SaveData.BoardDataID, reply =>
        {
            if (reply.boardDataList is not { Count: > 0 } list)
            {
                Failed();
                return;
            }
            loaded = true;
            difficulty.text = Stars(list[0].answerrate);
            AskClearRate();
        }, Failed);
    }

    /// <summary>"本日の難易度" and one star per point of 10 − the answer rate.</summary>
    public static string Stars(int answerrate) => "本日の難易度\n" + new string('★', Math.Max(0, 10 - answerrate));

    private void AskClearRate()
    {
        DailyWinRateManager.GetDailyWinRateList(reply =>
        {
            (asking, rateLoaded) = (false, true);
            DailyWinRate? counts = reply.dailyWinRateList is { Count: > 0 } list ? list[0] : null;
            int totle = counts?.totle ?? 0;
            float percent = (float)(counts?.Percent ?? 0);
            SaveData.DailyTotle = totle;
            SaveData.DailyWinRate = percent;
            players.text = totle.ToString(CultureInfo.InvariantCulture) + "人";
            rate.text = counts is null ? "0%" : percent.ToString("0.00", CultureInfo.InvariantCulture) + "%";
        }, Failed);
    }

    /// <summary>No daily today (until the next title asks again): told now if the dialog is open, else when it is opened.</summary>
    private void Failed()
    {
        asking = false;
        failed = true;
        SaveData.BoardDataID = -1;
        if (dialog.IsOpen)
        {
            Failure();
        }
    }

    private void Failure()
    {
        dialog.Close();
        failureDialog.Open();
        SaveData.BoardDataID = -1;
    }

    protected override void Update()
    {
        if (!dialog.IsOpen)
        {
            return;
        }
        bool ready = loaded && rateLoaded;
        if (ready != pagesShown)
        {
            pagesShown = ready;
            loadingPage.SetActive(!ready);
            foreach (GameObject page in pages)
            {
                page.SetActive(ready);
            }
        }
        if (!ready)
        {
            return;
        }
        // One state, one text: the buttons and the words never tell two stories.
        DailyStart.TodayState state = DailyStart.Today(GameClock.Now);
        today.text = state.Text;
        today.color = state.Offer == DailyStart.TodayOffer.Cleared ? Palette.Gain : Palette.SecondaryText;
        freeButton.SetActive(state.Offer == DailyStart.TodayOffer.Free);
        videoButton.SetActive(state.Offer == DailyStart.TodayOffer.Waiting);
        goldButton.SetActive(state.Offer == DailyStart.TodayOffer.Waiting);
    }

    public void CloseDialog() => dialog.Close();
}

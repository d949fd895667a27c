using System.Collections;
using System.Numerics;
using Kesto.Json;
using Kesto.Ranking;
using Tessera.Engine;

/// <summary>
/// The ranking screen: the lists of the run-wide cache by period (all time, today) and mode, chosen with two
/// rows of tabs, one row per entry with shared ranks for equal scores. A player without a ranking name is
/// asked for one first; the name can be changed later.
/// </summary>
public sealed partial class RankingManager : Component
{
    /// <summary>The name shown in the rankings; empty until the player chooses one. Every write is flushed.</summary>
    public static string RankingUserName
    {
        get => SaveData.Store.GetString(SaveData.RankingUserNameKey, "");
        set
        {
            SaveData.Store.SetString(SaveData.RankingUserNameKey, value ?? "");
            SaveData.Store.Flush();
        }
    }

    public enum DayType
    {
        All = 0,
        Day = 1,
    }

    public enum ModeType
    {
        Normal = 0,
        Gravity = 1,
        Frame = 2,
    }

    /// <summary>One shown entry, copied from a reply element.</summary>
    public sealed class RankData
    {
        public bool alive;
        public int id;
        public string generate_id = "";
        public string country_code = "";
        public string user_name = "";
        public int mode;
        public int rate;
        public int g_rate;
        public int f_rate;
        public string insert_date = "";

        /// <summary>The ladders (mode numbers) the player has never played.</summary>
        public List<int> unplayed = [];

        /// <summary>A copy of a reply element; texts the reply left out (null) become empty.</summary>
        public static RankData From(Ranking entry)
        {
            ArgumentNullException.ThrowIfNull(entry);
            return new RankData
            {
                alive = true,
                id = entry.id,
                generate_id = entry.generate_id ?? "",
                country_code = entry.country_code ?? "",
                user_name = entry.user_name ?? "",
                mode = entry.mode,
                rate = entry.rate,
                g_rate = entry.g_rate,
                f_rate = entry.f_rate,
                insert_date = entry.insert_date ?? "",
                unplayed = [.. entry.unplayed ?? []],
            };
        }

        /// <summary>The score shown in a mode's ranking; none for a ladder the player has never played.</summary>
        public int? Score(ModeType mode) => unplayed.Contains((int)mode) ? null : mode switch
        {
            ModeType.Gravity => g_rate,
            ModeType.Frame => f_rate,
            _ => rate,
        };
    }

    public const float RowHeight = 56;
    public const int NameLength = 12;

    /// <summary>Rows made per frame while a list is built, so a long list never stalls a frame.</summary>
    public const int RowsPerFrame = 20;

    public static readonly Color Selected = UiKit.TabChosen;
    public static readonly Color Unselected = UiKit.TabOther;

    public DayType dayType = DayType.All;
    public ModeType modeType = ModeType.Normal;

    /// <summary>The cache's lists as this screen took them, in fetch order.</summary>
    public readonly List<RankData>?[] rankLists = new List<RankData>?[RankingListCreate.ListCount];

    public readonly List<RankingItem> rankingItems = [];
    public bool updateFlag;
    public bool generateFlag;

    // Screen objects.
    public GameObject loading = null!;
    public RankingItem rankingItem = null!;
    public DialogAnimation registrationDialog = null!, nameChangeWindow = null!;
    public InputField registrationInput = null!, nameChangeInput = null!;
    private GameObject content = null!, emptyMessage = null!, nameBar = null!;
    private ScrollList scroll = null!;
    private Text nameText = null!;
    private readonly Image[] dayTabs = new Image[2], modeTabs = new Image[Ladders.Count];
    private Routine? startingUp, building;

    // Set by the routines themselves: a routine that ends in its first step has already ended when its start returns.
    private bool startingUpNow, buildingNow;

    /// <summary>True from the start of a start-up or a rebuild until its rows stand.</summary>
    public bool IsLoading => startingUpNow || buildingNow || updateFlag || generateFlag;

    /// <summary>The "Ranking" scene.</summary>
    public static RankingManager Build()
    {
        var root = new GameObject("RankingScreen") { size = new Vector2(540, 960) };
        RankingManager ranking = root.AddComponent<RankingManager>();
        ranking.BuildScreen(root);
        return ranking;
    }

    protected override void Start()
    {
        if (RankingUserName.Length == 0)
        {
            registrationDialog.Open();
            return;
        }
        StartUpScreen();
    }

    protected override void Update()
    {
        if (updateFlag)
        {
            updateFlag = false;
            BuildRows();
        }
        else if (generateFlag)
        {
            BuildRows();
            generateFlag = false;
        }
        Tint();

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (nameChangeWindow.IsOpen)
            {
                nameChangeWindow.Close();
            }
            else
            {
                TitleButton();
            }
        }
    }

    /// <summary>The all-time period.</summary>
    public void DailyButton() => ChooseDay(DayType.All);

    /// <summary>Today's period.</summary>
    public void WeekButton() => ChooseDay(DayType.Day);

    /// <summary>The registration dialog's other button: the lists are shown all the same; only entering the scores needs a name.</summary>
    public void ViewWithoutName()
    {
        registrationDialog.Close();
        StartUpScreen();
    }

    /// <summary>The registration dialog's button: stores the name and, unless sending is off, enters it with the scores.</summary>
    public void NameRegistration()
    {
        string name = registrationInput.text.Trim();
        if (name.Length == 0)
        {
            return;
        }
        loading.SetActive(true);
        string previous = RankingUserName;
        RankingUserName = name;
        registrationDialog.Close();
        ShowName();
        if (StartSettings.Current.DataNotSend)
        {
            // Nothing leaves the device, but the lists can still be read.
            StartUpScreen();
            return;
        }
        JsonController<RankingJson>? send = null;
        send = RankingDataSend.Send(_ =>
        {
            // A chain already under way may have read the lists before this entry: a new one replaces it.
            RankingListCreate.StartUp();
            if (!IsDestroyed)
            {
                StartUpScreen();
            }
        }, () => NameRefused(send!, registrationDialog, previous, RegistrationFailed));
    }

    /// <summary>Opens the name change window with the stored name in its field.</summary>
    public void NameChangeWindowOpen()
    {
        nameChangeInput.text = RankingUserName;
        UiKit.TextAt(nameChangeWindow.card!, "Message").text = NameChangeMessage;
        nameChangeWindow.Open();
    }

    /// <summary>The name change window's button: stores the new name and renames the player's entries.</summary>
    public void InputName()
    {
        string name = nameChangeInput.text.Trim();
        if (name.Length == 0)
        {
            return;
        }
        string previous = RankingUserName;
        RankingUserName = name;
        nameChangeWindow.Close();
        ShowName();
        JsonController<RankingJson>? rename = null;
        rename = RankingServerManager.UpDateRanking2NameList(Kesto.User.User.GenerateId, name, _ =>
        {
            RankingListCreate.StartUp();
            if (IsDestroyed)
            {
                return;
            }
            generateFlag = false;
            DestroyRows();
            StartUpScreen();
        }, () => NameRefused(rename!, nameChangeWindow, previous, NameChangeFailed));
    }

    /// <summary>
    /// A name the service did not take: the name it still knows comes back, the marker goes, and the dialog opens
    /// again on the typed name with what went wrong, so one more press tries again.
    /// </summary>
    private void NameRefused(JsonController<RankingJson> request, DialogAnimation dialog, string previous, string failed)
    {
        RankingUserName = previous;
        if (IsDestroyed)
        {
            return;
        }
        ShowName();
        loading.SetActive(startingUpNow || buildingNow);
        Text message = UiKit.TextAt(dialog.card!, "Message");
        message.text = failed + "\n" + NameRefusal(request);
        dialog.Open();
    }

    /// <summary>Why the service did not take a name, where it said so; else that it could not be reached.</summary>
    public static string NameRefusal<T>(JsonController<T> request)
        where T : JsonBase
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.HttpStatus == 429 ? "少し時間をおいてお試しください。"
            : request.ReplyError == Kesto.User.User.UnknownUser ? "プレイヤー登録が済んでいません。"
            : "通信に失敗しました。";
    }

    /// <summary>Shows the loading marker for a name about to be set.</summary>
    public void NameSetButton()
    {
        if (nameChangeInput.text.Trim().Length > 0)
        {
            loading.SetActive(true);
        }
    }

    public void TitleButton() => SceneChange.FadeInOut(GameScenes.Title);

    /// <summary>A mode tab: the ladder's list of the chosen period.</summary>
    public void ChooseMode(ModeType mode)
    {
        if (modeType == mode)
        {
            return;
        }
        modeType = mode;
        Refresh();
    }

    private void ChooseDay(DayType day)
    {
        if (dayType == day)
        {
            return;
        }
        dayType = day;
        Refresh();
    }

    /// <summary>A tab changed: the rows go at once and are built again next frame.</summary>
    private void Refresh()
    {
        StopRoutine(building);
        buildingNow = false;
        updateFlag = true;
        loading.SetActive(true);
        emptyMessage.SetActive(false);
        DestroyRows();
    }

    /// <summary>Takes the cache's lists in fetch order, waiting for each, then asks for the rows.</summary>
    private void StartUpScreen()
    {
        StopRoutine(startingUp);
        startingUpNow = true;
        startingUp = StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        loading.SetActive(true);
        emptyMessage.SetActive(false);
        rankingItem.gameObject.SetActive(false);
        bool fetched = false;
        for (int i = 0; i < RankingListCreate.ListCount; i++)
        {
            // A list missing with no chain under way was never fetched (or its fetch failed): one new chain
            // per start-up, so an unreachable service is not asked again every frame.
            if (RankingListCreate.List(i) is null && !RankingListCreate.isRunning && !fetched)
            {
                fetched = true;
                RankingListCreate.StartUp();
            }
            while (RankingListCreate.List(i) is null)
            {
                yield return null;
            }
            rankLists[i] = RankingListCreate.List(i);
        }
        // The last list exists as soon as its request starts; rows are built once it is filled.
        while (RankingListCreate.isRunning)
        {
            yield return null;
        }
        startingUpNow = false;
        generateFlag = true;
    }

    private void BuildRows()
    {
        StopRoutine(building);
        buildingNow = true;
        building = StartRoutine(CreateRows());
    }

    /// <summary>The player's own entry, drawn in light gold so they find themselves in the list.</summary>
    private static bool IsOwn(RankData entry) =>
        Kesto.User.User.PublicId.Length > 0 && entry.generate_id == Kesto.User.User.PublicId;

    /// <summary>The rows of the chosen list, in the service's order; equal scores share the rank of the first of them.</summary>
    private IEnumerator CreateRows()
    {
        loading.SetActive(true);
        emptyMessage.SetActive(false);
        yield return null;
        DestroyRows();

        // A copy: the list may still be filling while the rows are made.
        RankData[] entries = [.. (rankLists[RankingListCreate.IndexOf(dayType, modeType)] ?? []).Where(e => e is { alive: true })];
        content.size = new Vector2(content.size.X, Math.Max(1, entries.Length) * RowHeight);
        scroll.normalizedPosition = 0;
        int rank = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            int? score = entries[i].Score(modeType);
            if (i == 0 || score != entries[i - 1].Score(modeType))
            {
                rank = i + 1;
            }
            RankingItem row = GameObject.Instantiate(rankingItem, content);
            row.gameObject.name = "Row" + i;
            row.gameObject.localScale = rankingItem.gameObject.localScale;
            row.gameObject.localPosition = new Vector2(rankingItem.gameObject.localPosition.X, content.size.Y / 2 - RowHeight * (i + 0.5f));
            row.Initialize(rank, entries[i].user_name, entries[i].country_code, score);
            row.background.color = IsOwn(entries[i]) ? RankingItem.OwnColor : i % 2 == 0 ? Palette.Secondary : Palette.Card;
            rankingItems.Add(row);
            row.gameObject.SetActive(true);
            if ((i + 1) % RowsPerFrame == 0)
            {
                yield return null;
            }
        }
        yield return null;
        buildingNow = false;
        // Rows of a list that is still being taken stay under the marker until start-up asks for them again.
        loading.SetActive(startingUpNow);
        emptyMessage.SetActive(!startingUpNow && rankingItems.Count == 0);
    }

    private void DestroyRows()
    {
        foreach (RankingItem row in rankingItems)
        {
            GameObject.Destroy(row.gameObject);
        }
        rankingItems.Clear();
    }

    private void Tint()
    {
        for (int i = 0; i < dayTabs.Length; i++)
        {
            dayTabs[i].color = i == (int)dayType ? Selected : Unselected;
        }
        for (int i = 0; i < modeTabs.Length; i++)
        {
            modeTabs[i].color = i == (int)modeType ? Selected : Unselected;
        }
    }

    private void ShowName()
    {
        string name = RankingUserName;
        nameText.text = Texts.T(NameCaption) + name;
        nameBar.SetActive(name.Length > 0);
    }
}

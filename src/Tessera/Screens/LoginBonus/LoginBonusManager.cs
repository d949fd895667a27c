using System.Globalization;
using System.Numerics;
using Kesto.History;
using Kesto.PlayerData;
using Kesto.User;
using Tessera.Engine;

/// <summary>One day of the login bonus cycle: the gift's picture and its gold.</summary>
public sealed record DLB(LoginBonusManager.GiftType giftType, int giftNum);

/// <summary>
/// The daily login bonus: a seven-day cycle of gold, granted when the service approves the settings report
/// sent at start for a day later than the last one paid on this device; an extra gold for a video after the
/// bonus; a one-time gift for players who had bonus days before the cycle was counted.
/// </summary>
public sealed class LoginBonusManager : Component
{
    public enum GiftType
    {
        Gold1 = 0,
        Gold2 = 1,
        Gold3 = 2,
    }

    public static int LoginVideoGetPrice { get => Prices.Current.LoginVideoGetPrice; set => Prices.Current.LoginVideoGetPrice = value; }

    public static int OnlyAlreadyLoginGift { get => Prices.Current.OnlyAlreadyLoginGift; set => Prices.Current.OnlyAlreadyLoginGift = value; }

    private static readonly PerWorld<(bool flag, DateTime time)> login = new(() => default);

    /// <summary>Set with <see cref="LoginTime"/> by <see cref="BonusLogin"/>: a bonus to grant at the next frame.</summary>
    public static bool LoginFlg { get => login.Value.flag; set => login.Value = (value, LoginTime); }

    public static DateTime LoginTime { get => login.Value.time; set => login.Value = (LoginFlg, value); }

    public static readonly string[] ItemName = ["ゴールド", "ゴールド", "ゴールド"];
    public static readonly string[] ItemNameEN = ["Gold", "Gold", "Gold"];

    /// <summary>The gift pictures by type: the coin, drawn larger for the bigger gifts (sizes in a day's icon).</summary>
    internal static readonly (string sprite, float size)[] GiftPictures = [("icon/gold", 22), ("icon/gold", 27), ("icon/gold", 32)];

    public List<DLB> LoginBonusList = [];
    public readonly List<LoginBonusIcon> icons = [];
    public float timer;
    public bool loginFlg, sended, videoShown;

    /// <summary>The settings report has had its reply (or failed).</summary>
    public bool answered;

    private DialogAnimation bonusDialog = null!, giftDialog = null!, rewardDialog = null!;
    private GameObject iconTemplate = null!;
    private Image todayGift = null!;
    private Text todayAmount = null!, totalText = null!, continuousText = null!, gotText = null!;

    /// <summary>Builds the bonus dialogs under <paramref name="root"/>; the schedule and icons are made at start.</summary>
    public static LoginBonusManager Build(GameObject root)
    {
        LoginBonusManager bonus = root.AddComponent<LoginBonusManager>();
        bonus.bonusDialog = UiKit.Dialog(root, "LoginBonusDialog", "ログインボーナス", "", new Vector2(500, 620),
            ("動画で+" + LoginVideoGetPrice + "ゴールド", bonus.VideoShow, false, once: true), ("OK", () => bonus.bonusDialog.Close(), true, once: false, DialogRole.Main | DialogRole.Cancel));
        GameObject card = bonus.bonusDialog.card!;
        bonus.totalText = card.FindChild("Message")!.GetComponent<Text>()!;
        bonus.totalText.gameObject.localPosition = new Vector2(0, 215);
        bonus.totalText.gameObject.size = new Vector2(440, 34);
        bonus.continuousText = UiKit.Label(card, "Continuous", "", new Vector2(0, 180), new Vector2(440, 34), TypeSize.Body, Palette.SecondaryText);
        bonus.iconTemplate = LoginBonusIcon.Create(card, new Vector2(-198, 90)).gameObject;
        Image glow = UiKit.Panel(card, "TodayGlow", new Vector2(0, -30), new Vector2(120, 120), Palette.Gold.WithAlpha(0.25f));
        glow.sprite = "ui/circle";
        bonus.todayGift = UiKit.Picture(card, "TodayGift", "icon/gold", new Vector2(-30, -30), new Vector2(70, 70));
        bonus.todayAmount = UiKit.Label(card, "TodayAmount", "", new Vector2(45, -30), new Vector2(90, 60), TypeSize.Title, Palette.Primary, TextAnchor.MiddleLeft);
        bonus.gotText = UiKit.Label(card, "Got", "", new Vector2(0, -120), new Vector2(440, 40), TypeSize.Header, Palette.SecondaryText);

        bonus.giftDialog = UiKit.Dialog(root, "LoginGiftDialog", "いつもありがとうございます",
            "これまでのログインのお礼に\n" + OnlyAlreadyLoginGift + "ゴールドをプレゼントしました！", new Vector2(440, 320), ("受け取る", () => bonus.giftDialog.Close(), true, once: true));
        bonus.rewardDialog = UiKit.Dialog(root, "LoginRewardDialog", "動画ボーナス",
            ItemName[0] + "を" + LoginVideoGetPrice + "個ゲットしました！", new Vector2(420, 300), ("OK", () => bonus.rewardDialog.Close(), true));
        return bonus;
    }

    /// <summary>The login bonus cycle: each day's gift, ten gold in seven days.</summary>
    private static readonly DLB[] Cycle =
    [
        new(GiftType.Gold1, 1), new(GiftType.Gold1, 1), new(GiftType.Gold2, 2), new(GiftType.Gold1, 1),
        new(GiftType.Gold1, 1), new(GiftType.Gold1, 1), new(GiftType.Gold3, 3),
    ];

    /// <summary>The days of the cycle, a fresh list for each bonus component.</summary>
    public static List<DLB> Schedule() => [.. Cycle];

    public static void BonusLogin(DateTime loginTime)
    {
        LoginFlg = true;
        LoginTime = loginTime;
    }

    public bool IsOpen => bonusDialog.IsOpen || giftDialog.IsOpen || rewardDialog.IsOpen;

    protected override void Start()
    {
        LoginBonusList = Schedule();
        iconTemplate.SetActive(false);
        if (icons.Count == 0)
        {
            for (int i = 0; i < LoginBonusList.Count; i++)
            {
                GameObject copy = GameObject.Instantiate(iconTemplate, iconTemplate.parent);
                copy.localPosition = iconTemplate.localPosition + new Vector2(66 * i, 0);
                LoginBonusIcon icon = copy.GetComponent<LoginBonusIcon>()!;
                icon.SetGift(i + 1, LoginBonusList[i]);
                copy.SetActive(true);
                icons.Add(icon);
            }
        }
        timer = 1;
        if (SaveData.OnlyAlreadyLogin == 0)
        {
            SaveData.OnlyAlreadyLogin = 1;
            if (SaveData.ContinuousLoginSub > 0)
            {
                SaveData.Gold += OnlyAlreadyLoginGift;
                giftDialog.Open();
            }
        }
        SendSettingData();
    }

    protected override void Update()
    {
        if (LoginFlg)
        {
            LoginFlg = false;
            Login(true);
            GameLog.Info("【ログインボーナス判定】 判定時 " + LoginTime.ToString(CultureInfo.InvariantCulture));
        }
        timer -= 0.05f;
        int today = SaveData.ContinuousLoginSub - 1;
        if (timer < -1 && loginFlg && today >= 0 && today < icons.Count && icons[today].state[0].activeSelf)
        {
            icons[today].ShowState(1); // the received stamp
        }
        if (videoShown)
        {
            GetItem();
            VideoHistory.InsertVideoHistory(VideoHistory.VideoTitleArray[0], (int)VideoHistory.VideoType.LoginBonus, 1, LoginVideoGetPrice, -1, 0, 0, 0, "");
            DiamondGetHistory.Got(DiamondGetHistory.DiamondGetType.LoginVideo, LoginVideoGetPrice);
        }
        if (!sended)
        {
            SendSettingData();
        }
    }

    /// <summary>
    /// Reports the settings once the user id exists and the start-up has confirmed it (a replaced id's report would
    /// lose the bonus); an approving reply grants today's bonus.
    /// </summary>
    private void SendSettingData()
    {
        if (Kesto.User.User.GenerateId.Length == 0 || Kesto.User.User.IdPending)
        {
            return;
        }
        sended = true;
        PlayerDataManager.SendAddSettingData(reply =>
        {
            answered = true;
            if (reply.user is null || string.IsNullOrEmpty(reply.user.generateId))
            {
                GameLog.Info("ログインボーナス：受け取れない");
                return;
            }
            DateTime day = ApprovedDay(reply);
            if (!IsUnpaid(day))
            {
                GameLog.Info("ログインボーナス：受け取り済み " + DateText.DayText(day));
                return;
            }
            GameLog.Info("ログインボーナス：受け取れる");
            // Written with the gold: Login flushes both at once.
            SaveData.LoginBonusGetDate = DateText.DayText(day);
            Login(true);
        }, () =>
        {
            answered = true;
            GameLog.Info("ログインボーナス：受け取れない");
        });
    }

    /// <summary>
    /// The day an approval is for: the service's own date (it approves by its calendar), this device's when
    /// the reply's time cannot be read.
    /// </summary>
    private static DateTime ApprovedDay(UserJson reply) =>
        DateText.TryParseDateTime(reply.serverDateTime, out DateTime moment) ? moment.Date : GameClock.Now.Date;

    /// <summary>
    /// Whether <paramref name="day"/> is later than the last day paid here, so that a clock moved back, another
    /// service or a new user id never pays a day twice; an unreadable record pays.
    /// </summary>
    public static bool IsUnpaid(DateTime day) =>
        !DateText.TryParseDay(SaveData.LoginBonusGetDate, out DateTime paid) || day.Date > paid;

    /// <summary>Grants the next day of the cycle when <paramref name="isGet"/>, and redraws the icons.</summary>
    public void Login(bool isGet)
    {
        bonusDialog.Close();
        if (LoginBonusList.Count == 0)
        {
            return;
        }
        if (isGet)
        {
            SaveData.ResetDayCounters(GameClock.Now);
            loginFlg = true;
            timer = 1;
            SaveData.FirstLoginAction = 1;
            SaveData.ContinuousLogin += 1;
            SaveData.ContinuousLoginSub = SaveData.ContinuousLoginSub + 1 > LoginBonusList.Count ? 1 : SaveData.ContinuousLoginSub + 1;
            SaveData.TotalLogin += 1;

            DLB gift = LoginBonusList[SaveData.ContinuousLoginSub - 1];
            (todayGift.sprite, float size) = GiftPictures[(int)gift.giftType];
            todayGift.gameObject.size = new Vector2(size, size) * 2.5f;
            todayAmount.text = "+" + gift.giftNum.ToString(CultureInfo.InvariantCulture);
            SaveData.Gold += gift.giftNum;

            totalText.text = "ログイン日数 " + SaveData.TotalLogin.ToString(CultureInfo.InvariantCulture) + "日目";
            continuousText.text = "連続ログイン日数 " + SaveData.ContinuousLogin.ToString(CultureInfo.InvariantCulture) + "日目";
            gotText.text = ItemName[(int)gift.giftType] + "を" + gift.giftNum.ToString(CultureInfo.InvariantCulture) + "個ゲットしました！";
            bonusDialog.Open();

            PlayerDataManager.LoginGetSend(gift.giftNum);
            DiamondGetHistory.Got(DiamondGetHistory.DiamondGetType.Login, gift.giftNum);
        }
        int s = SaveData.ContinuousLoginSub;
        for (int i = 0; i < icons.Count; i++)
        {
            icons[i].ShowState(i >= s - 1 ? 0 : 2);
            icons[i].coinParent.SetActive(i >= s - 1);
        }
        SaveData.Store.Flush();
    }

    /// <summary>The extra gold for a video after the bonus, paid once the video has been watched.</summary>
    public void VideoShow() => RewardVideoManager.VideoButton(() => videoShown = true);

    public void GetItem()
    {
        videoShown = false;
        SaveData.Gold += LoginVideoGetPrice;
        bonusDialog.Close();
        rewardDialog.Open();
    }

    /// <summary>Debug: a bonus at once.</summary>
    public void LoginDebug() => Login(true);

    /// <summary>Debug: as if no bonus had ever been taken, and the report sent again.</summary>
    public void LoginBonusDebug()
    {
        SaveData.FirstLoginAction = 0;
        sended = false;
    }
}

/// <summary>
/// One day of the bonus dialog's row: its day, its gift and amount, and three states — still to come (or
/// today), today's received stamp, and received on an earlier day.
/// </summary>
public sealed class LoginBonusIcon : Component
{
    public GameObject[] state = [];
    public GameObject coinParent = null!;
    public Text amount = null!;
    public Image gift = null!;
    public Text day = null!;

    public static LoginBonusIcon Create(GameObject parent, Vector2 position)
    {
        Image back = UiKit.Panel(parent, "LoginBonusIcon", position, new Vector2(60, 84), Palette.Secondary, 10);
        LoginBonusIcon icon = back.gameObject.AddComponent<LoginBonusIcon>();
        icon.day = UiKit.Label(back.gameObject, "Day", "", new Vector2(0, 28), new Vector2(60, 22), TypeSize.Small, Palette.SecondaryText);
        icon.coinParent = UiKit.Node(back.gameObject, "Coin", new Vector2(0, -8), new Vector2(60, 60));
        icon.gift = UiKit.Picture(icon.coinParent, "Gift", "icon/gold", new Vector2(0, 4), new Vector2(26, 26));
        icon.amount = UiKit.Label(icon.coinParent, "Amount", "", new Vector2(0, -22), new Vector2(60, 22), TypeSize.Small, Palette.SecondaryText);
        GameObject ahead = UiKit.Node(back.gameObject, "Ahead", Vector2.Zero, back.gameObject.size);
        // The stamps cover the coin, never the amount under it.
        Image stamp = UiKit.Panel(back.gameObject, "Stamp", new Vector2(0, -3), new Vector2(34, 34), Palette.Loss.WithAlpha(0.85f));
        stamp.sprite = "ui/circle";
        stamp.raycastTarget = false;
        UiKit.Label(stamp.gameObject, "Mark", "済", Vector2.Zero, new Vector2(28, 26), TypeSize.Body, Color.White);
        Image past = UiKit.Panel(back.gameObject, "Past", Vector2.Zero, back.gameObject.size, Color.Black.WithAlpha(0.35f), 10);
        past.raycastTarget = false;
        UiKit.Label(past.gameObject, "Mark", "済", new Vector2(0, -3), new Vector2(28, 26), TypeSize.Body, Color.White);
        icon.state = [ahead, stamp.gameObject, past.gameObject];
        icon.ShowState(0);
        return icon;
    }

    public void SetGift(int dayOfCycle, DLB entry)
    {
        day.text = dayOfCycle.ToString(CultureInfo.InvariantCulture) + "日目";
        amount.text = "x" + entry.giftNum.ToString(CultureInfo.InvariantCulture);
        (gift.sprite, float size) = LoginBonusManager.GiftPictures[(int)entry.giftType];
        gift.gameObject.size = new Vector2(size, size);
    }

    public void ShowState(int shown)
    {
        for (int i = 0; i < state.Length; i++)
        {
            state[i].SetActive(i == shown);
        }
    }
}

/// <summary>A gold label that follows the stored gold, closing a tenth of the gap plus one each frame.</summary>
public sealed class GoldTextSet : Component
{
    public float displayed;
    private Text label = null!;

    protected override void OnEnable()
    {
        label = GetComponent<Text>()!;
        displayed = SaveData.Gold;
        Show();
    }

    protected override void Update()
    {
        displayed = Step(displayed, SaveData.Gold);
        Show();
    }

    /// <summary>One frame of the count from <paramref name="d"/> toward <paramref name="g"/>, never past it.</summary>
    public static float Step(float d, int g)
    {
        if (d < g)
        {
            return Math.Min(d + (Math.Abs(g) - Math.Abs(d)) / 10 + 1, g);
        }
        if (d > g)
        {
            return Math.Max(d - Math.Abs(Math.Abs(g) - Math.Abs(d)) / 10 - 1, g);
        }
        return d;
    }

    private void Show() => label.text = ((int)displayed).ToString(CultureInfo.InvariantCulture);
}

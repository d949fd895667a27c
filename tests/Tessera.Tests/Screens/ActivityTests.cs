/*
 * Runs scenes without a display to check the activity counters and the login bonus of the title.
 * The activity tests start their world with a RecordingClient, which fails each post but keeps it,
 * so the records sent on pause and quit can be read back. The bonus tests open the title through
 * Open and then call Login themselves or let a scripted service approve it. A scene must be
 * registered before it is loaded, and frames must be run before their effect on counters, icons or
 * dialogs can be read.
 */
using Tessera.Engine;

/// <summary>The run's activity counters and the day's activity record.</summary>
public sealed class ActivityTests
{
    private readonly RecordingClient client = new();
    private HeadlessHost host;

    public ActivityTests()
    {
        host = TestGame.Start(http: client);
        GameComposition.Register(GameScenes.Rule);
    }

    [Fact]
    public void PlayTimeAndActiveTimeCountOnAndTheRecordGoesOutInTheBackground()
    {
        SaveData.TotalPlayTime = 100;
        host.LoadScene(0);
        host.RunSeconds(2.5f);
        // Whole seconds are counted, so 2.5 seconds add 2 to the stored total of 100 and to the
        // day's time.
        Assert.Equal((102, 2, 1), (SaveData.TotalPlayTime, SaveData.DayActiveTimeCount, SaveData.DayActiveCount));

        // Going to the background is what sends the record, so it is read before Resume, which
        // counts as the day's second activity.
        host.Pause();
        Dictionary<string, string> record = Assert.Single(client.Sent("/UserDataDailyHistory/Insert"));
        Assert.Equal(("1", "2"), (record["active_count"], record["active_time"]));
        host.Resume();
        Assert.Equal(2, SaveData.DayActiveCount);

        // A login bonus starts the day again: today's time counts on from zero, the total goes on.
        SaveData.ResetDayCounters(GameClock.Now);
        // The result is one more second whether or not the half second left over from before is
        // carried on: 0.5 + 1.2 is still under 2.
        host.RunSeconds(1.2f);
        Assert.Equal((103, 1), (SaveData.TotalPlayTime, SaveData.DayActiveTimeCount));

        host.Quit();
        Assert.Equal(2, client.Sent("/UserDataDailyHistory/Insert").Count);
    }

    [Fact]
    public void WithSendingOffTheCountersStillCountButNothingIsSent()
    {
        // Set before the scene loads, so that the whole run is covered; pause and quit, the two
        // moments that send a record, are then both tried.
        GameController.DataNotSend = true;
        host.LoadScene(0);
        host.RunSeconds(1.1f);
        host.Pause();
        host.Quit();
        Assert.Equal(1, SaveData.DayActiveTimeCount);
        Assert.Empty(client.Sent("/UserDataDailyHistory/Insert"));
    }
}

/// <summary>The title's login bonus: the seven-day cycle, the icons, the one-time gift, the gold counter.</summary>
public sealed class LoginBonusTests
{
    /// <summary>
    /// Not readonly, because the approval test replaces this world by one that has a scripted
    /// service.
    /// </summary>
    private HeadlessHost host = new();

    public LoginBonusTests()
    {
        GameComposition.Register(GameScenes.Title);
    }

    /// <summary>
    /// Loads the title afresh on each call and returns its new manager, so a manager from an
    /// earlier call must not be used again. Waiting for the loader to finish keeps the tests clear
    /// of the fade.
    /// </summary>
    private LoginBonusManager Open()
    {
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<LoginBonusManager>().Count == 1 && !SceneLoader.IsActive);
        return host.FindAll<LoginBonusManager>().Single();
    }

    [Theory]
    [InlineData(6, 7, 3)]
    [InlineData(7, 1, 1)]
    [InlineData(2, 3, 2)]
    public void EachBonusAdvancesTheCycleAndPaysItsDay(int before, int after, int gold)
    {
        SaveData.ContinuousLoginSub = before;
        // Marks the one-time gift as already given; otherwise its gold would be added to the day's
        // payment, and Gold would no longer equal it.
        SaveData.OnlyAlreadyLogin = 1;
        SaveData.ContinuousLogin = SaveData.TotalLogin = 20;
        SaveData.DayNormalCount = 5;
        LoginBonusManager bonus = Open();
        bonus.Login(true);
        host.RunSeconds(0.6f);
        Assert.Equal((after, gold, 21, 21, 0), (SaveData.ContinuousLoginSub, SaveData.Gold, SaveData.ContinuousLogin, SaveData.TotalLogin, SaveData.DayNormalCount));
        Assert.NotNull(host.FindText("ゴールドを" + gold + "個ゲットしました！"));
        Assert.NotNull(host.FindText("連続ログイン日数 21日目"));
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void TheBonusVideoPressedTwicePaysItsGoldOnce(Twice how)
    {
        SaveData.OnlyAlreadyLogin = 1;
        LoginBonusManager bonus = Open();
        bonus.Login(true);
        host.RunSeconds(0.6f);
        host.PressTwice(host.ButtonShowing("動画で+" + LoginBonusManager.LoginVideoGetPrice + "ゴールド"), how);
        // Long enough for two videos one after the other with the reload between them, so a second
        // payment would have landed before the gold is checked. The 1 in the expected sum is the
        // first day's own bonus.
        host.RunSeconds(2 * RewardVideoManager.HouseCardSeconds + RewardVideoManager.ReloadDelay + 1);
        Assert.Equal(1 + LoginBonusManager.LoginVideoGetPrice, SaveData.Gold);
        Assert.NotNull(host.FindText("動画ボーナス"));
    }

    [Fact]
    public void TodaysIconIsStampedAfterTheTimerAndEarlierDaysShowAsReceived()
    {
        SaveData.OnlyAlreadyLogin = 1;
        LoginBonusManager bonus = Open();
        bonus.Login(true);
        Assert.All(bonus.icons, icon => Assert.True(icon.state[0].activeSelf && icon.coinParent.activeSelf));
        // After 39 frames the icon is still unstamped and two frames later it is stamped, which
        // fixes the timer to within two frames.
        host.RunFrames(39);
        Assert.True(bonus.icons[0].state[0].activeSelf);
        host.RunFrames(2);
        Assert.True(bonus.icons[0].state[1].activeSelf && !bonus.icons[0].state[0].activeSelf);

        // Three more logins without a frame between them reach day four. Days one to three go
        // straight to state 2, while day four still waits in state 0 for its timer.
        bonus.Login(true);
        bonus.Login(true);
        bonus.Login(true);
        Assert.Equal([2, 2, 2, 0, 0, 0, 0], bonus.icons.Select(i => Array.FindIndex(i.state, s => s.activeSelf)));
        Assert.Equal([false, false, false, true, true, true, true], bonus.icons.Select(i => i.coinParent.activeSelf));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 10)]
    public void EarlierBonusPlayersGetTheOneTimeGiftOnce(int cyclePosition, int gold)
    {
        // Position 0 means no bonus was taken before and earns no gift; position 3 earns 10 gold.
        // The flag is set in both cases, so the second opening pays nothing.
        SaveData.ContinuousLoginSub = cyclePosition;
        Open();
        Assert.Equal((gold, 1), (SaveData.Gold, SaveData.OnlyAlreadyLogin));
        Open();
        Assert.Equal(gold, SaveData.Gold);
    }

    [Fact]
    public void AnApprovalPaysOnlyForADayLaterThanTheLastOnePaidHere()
    {
        // A service that approves every report, as another service, an older one or one that issued a new user id may.
        var service = new ScriptedService();
        host = TestGame.Start(http: service);
        GameComposition.Register(GameScenes.Title);
        SaveData.OnlyAlreadyLogin = 1;
        // Has to follow the new Start, since the id belongs to the store of the current world; it
        // matches the generateId in the replies.
        SaveData.Store.SetString(Kesto.User.UserManager.GenerateIdKey, "user-1");
        (string serviceTime, int gold)[] starts =
        [
            ("2026/03/02 10:00:00", 1),
            ("2026/03/02 23:50:00", 1), // the same day again
            ("2026/03/01 10:00:00", 1), // a clock moved back
            ("2026/03/02 09:00:00", 1), // and forward to the day already paid
            ("2026/03/03 00:10:00", 2), // the next day
        ];
        foreach ((string serviceTime, int gold) in starts)
        {
            // Set before Open, because the title asks during its opening. The starts share one
            // store, so the last paid day carries over and gold is a running total.
            service.Reply("/PlayerData/SendAddSettingData", "\"user\":{\"id\":1,\"generateId\":\"user-1\"}", serviceTime);
            LoginBonusManager bonus = Open();
            // Without this wait an unchanged amount could mean merely that the reply had not come
            // yet.
            host.RunUntil(() => bonus.answered);
            Assert.Equal(gold, SaveData.Gold);
        }
        Assert.Equal((2, "2026/03/03"), (SaveData.ContinuousLoginSub, SaveData.LoginBonusGetDate));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("not a day", true)]
    [InlineData("2026/03/01", true)]
    [InlineData("2026/03/02", false)]
    [InlineData("2026/03/05", false)]
    public void ADayIsUnpaidOnlyAfterTheLastPaidOne(string lastPaid, bool unpaid)
    {
        SaveData.LoginBonusGetDate = lastPaid;
        // Days are compared without their time: 18:30 on 2 March is unpaid after 1 March but
        // already paid after 2 March. A missing or unreadable date counts as never paid.
        Assert.Equal(unpaid, LoginBonusManager.IsUnpaid(new DateTime(2026, 3, 2, 18, 30, 0)));
    }

    [Fact]
    public void TheGoldCounterClosesATenthOfTheGapPlusOneAndNeverOvershoots()
    {
        var shown = new List<int>();
        float d = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // The fraction is kept between steps and cut only for showing: 0 goes to 11, then 11 +
            // 8.9 + 1 = 20.9 shows as 20, then 29.81 shows as 29.
            d = GoldTextSet.Step(d, 100);
            shown.Add((int)d);
        }
        Assert.Equal([11, 20, 29, 37, 45, 51], shown.Take(6));
        Assert.All(shown, v => Assert.InRange(v, 0, 100));
        Assert.Equal(100, shown[^1]);
        Assert.Equal(89, (int)GoldTextSet.Step(100, 0)); // down by the same rule
    }
}

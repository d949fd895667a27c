/*
 * Plays the ranking screen as a user would, through taps and typed names on a headless host, with
 * the real service behind it. Enter puts other players' scores in through the service, Open or
 * OpenWithName brings up the screen, and Press and Register work its tabs and name dialog.
 * Requests pass through PostLog, which lists their URLs and can cut off chosen ones. The ranking
 * cache, User and SaveData are static and outlive a test, so the constructor clears the ranking
 * tables and Dispose waits until no request or fetch chain is left. Scores come in three modes,
 * Normal, Gravity and Frame, each with an all-time and a daily list.
 */
using Kesto.Json;
using Kesto.Ranking;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// The rankings end to end: the title's score send, the cache's fetch chain and the ranking screen, driven through
/// the headless host against the real service. Each test starts from empty ranking tables.
/// </summary>
public abstract class RankingScreenTests : IDisposable
{
    private readonly ServiceFixture service;
    private readonly GameClient client;
    private readonly HeadlessHost host;
    /// <summary>
    /// Stands between the client and the service: it knows whether requests are still open, keeps
    /// the URLs that were posted and fails those that CutOff picks.
    /// </summary>
    private readonly PostLog posts;

    protected RankingScreenTests(ServiceFixture service)
    {
        this.service = service;
        // Must exist before the client, which is constructed to send through it.
        posts = new PostLog(service.Http);
        client = new GameClient(posts, Url.ForDefault(service.Server.BaseUrl));
        host = client.Host;
        // The database is shared by the class, so scores of an earlier test would otherwise take
        // up ranks here. Users are left in place.
        service.Execute("DELETE FROM ranking_days; DELETE FROM rankings");
        // The service keeps a list's reply for the rest of its clock's second.
        service.Time.Advance(TimeSpan.FromSeconds(1));
    }

    public void Dispose()
    {
        // Every request ends, and every chain it starts, before the next test: none reaches that test's cache.
        for (int pass = 0; pass < 2; pass++)
        {
            GameClient.RunUntil(host, () => posts.AllDone && !RankingListCreate.isRunning);
            host.RunFrames(2);
        }
    }

    /// <summary>
    /// Scores are given in the order the rows should appear. For 900, 800, 800, 700 the two equal
    /// scores share rank 2 and the next takes rank 4, its own place in the list.
    /// </summary>
    [Theory]
    [InlineData(0, "900,800,800,700", "a,b,c,d", "1位,2位,2位,4位", "a,b,c,d")]
    [InlineData(1, "50,50,50", "a,,c", "1位,1位,1位", "a,NO NAME,c")]
    [InlineData(2, "30,20,20,20,10", ",b,c,d,", "1位,2位,2位,2位,5位", "NO NAME,b,c,d,NO NAME")]
    public void EqualScoresShareTheRankOfTheFirstAndTheNextScoreTakesItsPlace(int mode, string scores, string names, string ranks, string shown)
    {
        int[] values = [.. scores.Split(',').Select(int.Parse)];
        // Split keeps empty parts, so ",b,c,d," gives five players of whom the first and last have
        // no name.
        string[] players = names.Split(',');
        for (int i = 0; i < values.Length; i++)
        {
            // The other modes' scores rise down the list: a row showing the wrong mode's score would be out of order.
            int[] score = [(i + 1) * 7, (i + 1) * 7, (i + 1) * 7];
            // Only the mode under test gets the listed score. In the first case player a has 900
            // in Normal and 7 in the other two.
            score[mode] = values[i];
            Enter(players[i], score[0], score[1], score[2]);
        }
        RankingManager ranking = OpenWithName("me");
        // The screen opens on mode 0, and a tab that is already chosen does nothing when pressed.
        if (mode != 0)
        {
            Press("ModeTab" + mode, ranking);
        }

        Assert.Equal(ranks.Split(','), ranking.rankingItems.Select(r => r.rankText.text));
        Assert.Equal(shown.Split(','), ranking.rankingItems.Select(r => r.nameText.text));
        Assert.Equal(scores.Split(','), ranking.rankingItems.Select(r => r.scoreText.text));
        Assert.Equal(ranks.Split(',').Select(r => int.Parse(r.TrimEnd('位'))), ranking.rankingItems.Select(r => r.rankNumber));
    }

    /// <summary>
    /// The first two tabs are the ones chosen when the screen opens, so tapping them must change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("DayTab0", false)]
    [InlineData("ModeTab0", false)]
    [InlineData("DayTab1", true)]
    [InlineData("ModeTab2", true)]
    public void OnlyATabNotYetChosenRebuildsTheRowsAndTakesTheTint(string tab, bool rebuilds)
    {
        // Both players have gains in all three modes today, so each list that a tab can lead to
        // holds two rows.
        Enter("a", 5, 6, 7, 1, 2, 3);
        Enter("b", 4, 5, 6, 1, 2, 3);
        RankingManager ranking = OpenWithName("me");
        // A copy, since the screen's own list changes when it rebuilds and the old rows must still
        // be there to compare.
        List<RankingItem> before = [.. ranking.rankingItems];
        Assert.Equal(2, before.Count);

        host.Tap(host.Find("RankingScreen/" + tab)!);
        // Loading begins within the tap itself, before another frame runs, so waiting for it to
        // end cannot finish too soon.
        Assert.Equal(rebuilds, ranking.IsLoading);
        GameClient.RunUntil(host, () => !ranking.IsLoading);

        // A rebuild destroys every old row; otherwise the very same objects must still stand, not
        // equal new ones.
        Assert.Equal(rebuilds, before.All(r => r.IsDestroyed));
        Assert.Equal(!rebuilds, before.SequenceEqual(ranking.rankingItems));
        Assert.Equal(2, ranking.rankingItems.Count);
        Assert.False(ranking.loading.activeSelf);
        // A tap moves one of the two choices and leaves the other at its first tab: DayTab1, for
        // example, goes with ModeTab0.
        string dayTab = tab == "DayTab1" ? tab : "DayTab0", modeTab = tab == "ModeTab2" ? tab : "ModeTab0";
        Assert.Equal((dayTab, modeTab), ("DayTab" + (int)ranking.dayType, "ModeTab" + (int)ranking.modeType));
        foreach (string name in new[] { "DayTab0", "DayTab1", "ModeTab0", "ModeTab1", "ModeTab2" })
        {
            Color tint = host.Find("RankingScreen/" + name + "/Tint")!.GetComponent<Image>()!.color;
            Assert.Equal(name == dayTab || name == modeTab ? RankingManager.Selected : RankingManager.Unselected, tint);
        }
    }

    [Fact]
    public void AnEmptyDailyListShowsNoRowsAndTheChainStillFetchesTheLists()
    {
        // Today a gains 5 in Normal and 9 in Frame, and b gains 3 in Normal. A gain of 0 is not
        // listed, so the daily lists hold 2, 0 and 1 rows.
        Enter("a", 50, 40, 30, dayRate: 5, dayFrame: 9);
        Enter("b", 20, 10, 60, dayRate: 3);
        RankingManager ranking = OpenWithName("me");

        // The order is all time, then today, each as Normal, Gravity, Frame. The empty fifth list
        // must not keep the chain from fetching the sixth.
        Assert.Equal([2, 2, 2, 2, 0, 1], Enumerable.Range(0, RankingListCreate.ListCount).Select(i => RankingListCreate.List(i)!.Count));
        Press("DayTab1", ranking);
        Press("ModeTab1", ranking);
        Assert.Empty(ranking.rankingItems);
        Assert.NotNull(host.FindText("まだ記録がありません"));

        Press("ModeTab2", ranking);
        Assert.Equal(("1位", "a", "9"), ranking.rankingItems.Select(r => (r.rankText.text, r.nameText.text, r.scoreText.text)).Single());
        // The message must go away once a tab with rows is chosen.
        Assert.Null(host.FindText("まだ記録がありません"));
    }

    [Fact]
    public void APlayerWhoChoosesANameSeesThemselvesAndARenameReplacesTheName()
    {
        Enter("a", 900, 0, 0);
        Enter("b", 100, 0, 0);
        // The score sent is the current rate plus that of finished laps, 400 + 100 = 500, which
        // puts the player between a with 900 and b with 100.
        SaveData.NowRate = 400;
        SaveData.LapTotleRate = 100;
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => host.FindAll<TitleManager>().Count == 1);
        GameClient.AwaitLoginBonus(host);
        host.Tap(host.Find("TitleScreen/RankingButton")!);
        // Waits for the scene change to end as well, because the new screen can exist before it
        // takes taps.
        GameClient.RunUntil(host, () => !SceneLoader.IsActive && host.FindAll<RankingManager>().Count == 1);
        RankingManager ranking = host.FindAll<RankingManager>().Single();
        host.RunFrames(2);
        // A player without a name is asked to register as soon as the screen opens.
        Assert.NotNull(host.FindText("ランキングに参加"));

        Register("みどり");
        GameClient.RunUntil(host, () => !ranking.IsLoading && ranking.rankingItems.Count == 3);
        Assert.Equal(["a:1位", "みどり:2位", "b:3位"], Rows(ranking));
        // The player's own row is marked by its background colour, here the second of three.
        Assert.Equal([false, true, false], ranking.rankingItems.Select(row => row.background.color == RankingItem.OwnColor));
        Assert.Equal("500", ranking.rankingItems[1].scoreText.text);
        Assert.NotNull(host.FindText("名前：みどり"));

        host.Tap(host.FindText("名前を変更")!.gameObject);
        // Lets the window finish opening before its field is read and tapped.
        host.RunSeconds(0.6f);
        Assert.Equal("みどり", ranking.nameChangeInput.text);
        host.Tap(ranking.nameChangeInput.gameObject);
        // The field opens with the old name, so its three characters are deleted before the new
        // one is typed.
        for (int i = 0; i < 3; i++)
        {
            host.Backspace();
        }
        host.Type("あおい");
        host.Tap(host.FindText("変更する")!.gameObject);
        // Waits for the new name itself: checking IsLoading alone could succeed before the reload
        // has begun.
        GameClient.RunUntil(host, () => !ranking.IsLoading && Rows(ranking).Contains("あおい:2位"));
        Assert.Equal(["a:1位", "あおい:2位", "b:3位"], Rows(ranking));
        Assert.Equal([false, true, false], ranking.rankingItems.Select(row => row.background.color == RankingItem.OwnColor));
        Assert.Equal("あおい", RankingManager.RankingUserName);
        Assert.False(ranking.loading.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithSendingOffANameIsOnlyStoredAndNoScoreGoesOut(bool dataNotSend)
    {
        GameController.DataNotSend = dataNotSend;
        Enter("a", 900, 0, 0);
        RankingManager ranking = Open();
        // The screen obtains an id for the new player by itself. Waiting for it before clearing
        // the log leaves only what follows to be counted.
        GameClient.RunUntil(host, () => User.GenerateId.Length > 0);
        posts.Urls.Clear();

        Register("ひかる");
        Assert.Equal("ひかる", RankingManager.RankingUserName);
        GameClient.RunUntil(host, () => !ranking.IsLoading && ranking.rankingItems.Count > 0);
        // With DataNotSend the name is kept on the device, so the player has no row of their own.
        Assert.Equal(dataNotSend ? ["a:1位"] : ["a:1位", "ひかる:2位"], Rows(ranking));

        // Back to the title, whose start sends the scores again while sending is on.
        host.Tap(host.Find("RankingScreen/Back")!);
        GameClient.RunUntil(host, () => !SceneLoader.IsActive && SceneManager.GetActiveScene().name == GameScenes.Title);
        // The title sends in its start, so the count is final once it has started.
        host.RunFrames(2);
        // While sending is on there are two posts, one from the registration and one from the
        // title's start.
        Assert.Equal(dataNotSend ? 0 : 2, posts.Urls.Count(u => u.EndsWith("/InsertRanking2List", StringComparison.Ordinal)));
        // The second post updates the player's row instead of adding one, so there are two rows:
        // a's and the player's.
        Assert.Equal(dataNotSend ? 1 : 2, service.Count("rankings"));
    }

    /// <summary>
    /// Day gains count only if they were made today. The 7 gained in Normal is sent in the first
    /// case and left out in the second, where the stored day is yesterday.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void TheTitleSendsTheRatingsOfAllLapsAndOnlyTodaysGains(bool gainedToday, int dayRate)
    {
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        RankingManager.RankingUserName = "rec";
        (SaveData.NowRate, SaveData.LapTotleRate) = (100, 50);
        (SaveData.NowRateGravity, SaveData.LapTotleRateGravity) = (20, 1);
        (SaveData.NowRateFrame, SaveData.LapTotleRateFrame) = (3, 0);
        (SaveData.DataRate, SaveData.DataRateGravity, SaveData.DataRateFrame) = (7, 0, 2);
        SaveData.Today = SaveData.DateTimeToText(GameClock.Now.Date.AddDays(gainedToday ? 0 : -1));

        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        // Today's Frame list is the last one fetched, so once it exists and the chain has stopped,
        // all six are in.
        GameClient.RunUntil(host, () => RankingListCreate.rankDataDailyListFrame is not null && !RankingListCreate.isRunning);

        RankingManager.RankData entry = RankingListCreate.rankDataList!.Single();
        // Each rating is the current rate plus the laps' total: 100 + 50, 20 + 1 and 3 + 0.
        Assert.Equal(("rec", 150, 21, 3, "Japanese"), (entry.user_name, entry.rate, entry.g_rate, entry.f_rate, entry.country_code));
        Assert.True(entry.alive);
        // No entry at all counts as 0 here, which is what the case with yesterday's gains expects.
        Assert.Equal(dayRate, RankingListCreate.rankDataDailyList!.SingleOrDefault()?.rate ?? 0);
        // The Gravity gain is 0 in both cases, so that daily list stays empty even when the day is
        // today.
        Assert.Empty(RankingListCreate.rankDataDailyListGravity!);
        Assert.Equal(gainedToday ? 1 : 0, RankingListCreate.rankDataDailyListFrame!.Count);

        // The screen opened on a filled cache shows it at once.
        GameClient.AwaitLoginBonus(host);
        host.Tap(host.Find("TitleScreen/RankingButton")!);
        GameClient.RunUntil(host, () => host.FindAll<RankingManager>().SingleOrDefault() is { IsLoading: false });
        RankingManager ranking = host.FindAll<RankingManager>().Single();
        Assert.Equal(("rec", "150"), ranking.rankingItems.Select(r => (r.nameText.text, r.scoreText.text)).Single());
        Assert.False(ranking.loading.activeSelf);
    }

    [Fact]
    public void ALadderNeverPlayedShowsNoScoreBelowEveryScoreOfThatLadder()
    {
        // An older game names no ladder as unplayed: its 0 is a score.
        Enter("a", 0, 40, 0);
        // Ladders are named by index, so b has not played 0, Normal, or 2, Frame.
        Enter("b", 0, 20, 0, unplayed: [0, 2]);
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        RankingManager.RankingUserName = "me";
        // This player has played Gravity and lost once in Frame, and never played Normal.
        ModeProgress.Gravity.Rate = 30;
        // One win marks Gravity as played, next to its rate of 30.
        ModeProgress.Gravity.LevelWinCountRecord(0, 1);
        // A loss marks a ladder as played too, so this player's 0 in Frame is a real score.
        ModeProgress.Frame.LevelLoseCountRecord(0, 1);

        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => RankingListCreate.rankDataDailyListFrame is not null && !RankingListCreate.isRunning);
        RankingManager.RankData mine = RankingListCreate.rankDataList!.Single(e => e.user_name == "me");
        // The wire still carries a number for every ladder.
        Assert.Equal((0, 30, 0), (mine.rate, mine.g_rate, mine.f_rate));
        // Only Normal is reported as unplayed, since Gravity has a win and Frame a loss.
        Assert.Equal([0], mine.unplayed);
        GameClient.AwaitLoginBonus(host);
        host.Tap(host.Find("TitleScreen/RankingButton")!);
        GameClient.RunUntil(host, () => !SceneLoader.IsActive && host.FindAll<RankingManager>().SingleOrDefault() is { IsLoading: false });
        RankingManager ranking = host.FindAll<RankingManager>().Single();

        // In Normal a's 0 is a score and ranks first. The other two have none, show a dash and
        // share rank 2 below it.
        Assert.Equal(["a:1位:0", "b:2位:—", "me:2位:—"], Scores(ranking));
        Press("ModeTab1", ranking);
        Assert.Equal(["a:1位:40", "me:2位:30", "b:3位:20"], Scores(ranking));
        Press("ModeTab2", ranking);
        // In Frame a and this player tie on a real 0 at rank 1, so b, who never played it, takes
        // rank 3.
        Assert.Equal(["a:1位:0", "me:1位:0", "b:3位:—"], Scores(ranking));
    }

    /// <summary>
    /// In the first case the service answers and refuses an unknown id; in the second the request
    /// does not get through. The dialog shows a different reason for each.
    /// </summary>
    [Theory]
    [InlineData(false, "プレイヤー登録が済んでいません。")]
    [InlineData(true, "通信に失敗しました。")]
    public void ARegistrationThatFailsSaysWhyAndTheNextPressTriesAgain(bool unreachable, string reason)
    {
        Enter("a", 900, 0, 0);
        RankingManager ranking = Open();
        GameClient.RunUntil(host, () => User.GenerateId.Length > 0);
        // Kept so that the second try can run under the id that the service knows.
        string mine = User.GenerateId;
        if (unreachable)
        {
            posts.CutOff = url => url.EndsWith("/InsertRanking2List", StringComparison.Ordinal);
        }
        else
        {
            // An id the service does not know: it refuses the score and says so.
            User.GenerateId = "feedfacefeedfacefeedfacefeedface";
        }

        Register("ひかる");
        // Register has already pressed the button, so an open dialog here means that it came back
        // with the failure.
        GameClient.RunUntil(host, () => ranking.registrationDialog.IsOpen);
        host.RunSeconds(0.6f);
        Assert.False(ranking.loading.activeSelf);
        Assert.Equal(RankingManager.RegistrationFailed + "\n" + reason, UiKit.TextAt(ranking.registrationDialog.card!, "Message").text);
        // The typed name stays in the field for the next try but is not stored as the player's
        // name until the service has taken the score.
        Assert.Equal("ひかる", ranking.registrationInput.text);
        Assert.Equal("", RankingManager.RankingUserName);
        Assert.Null(host.FindText("名前：ひかる"));

        (posts.CutOff, User.GenerateId) = (_ => false, mine);
        // Nothing is typed again: the press uses the name that was kept, and the service can now
        // be reached with a known id.
        host.Tap(host.FindText("登録する")!.gameObject);
        GameClient.RunUntil(host, () => !ranking.IsLoading && ranking.rankingItems.Count == 2);
        Assert.Equal(["a:1位", "ひかる:2位"], Rows(ranking));
        Assert.Equal("ひかる", RankingManager.RankingUserName);
        Assert.False(ranking.registrationDialog.IsOpen);
    }

    [Fact]
    public void ANameChangeThatFailsKeepsTheOldNameAndOpensAgainOnTheNewOne()
    {
        Enter("a", 900, 0, 0);
        RankingManager ranking = OpenWithName("みどり");
        // Cuts off only the rename, so the lists still load and the screen stands as usual.
        posts.CutOff = url => url.EndsWith("/UpDateRanking2NameList", StringComparison.Ordinal);
        ranking.NameChangeWindowOpen();
        host.RunSeconds(0.6f);
        ranking.nameChangeInput.text = "あおい";
        host.Tap(host.FindText("変更する")!.gameObject);
        // Gives the window time to close after the press. Without this the wait below could be met
        // by the window that was still open, before the request had failed.
        host.RunSeconds(0.6f);
        GameClient.RunUntil(host, () => ranking.nameChangeWindow.IsOpen);
        host.RunSeconds(0.6f);

        Assert.Equal(RankingManager.NameChangeFailed + "\n通信に失敗しました。", UiKit.TextAt(ranking.nameChangeWindow.card!, "Message").text);
        Assert.Equal("あおい", ranking.nameChangeInput.text);
        // The stored name and the name bar keep the old name, although the field holds the new
        // one.
        Assert.Equal("みどり", RankingManager.RankingUserName);
        Assert.NotNull(host.FindText("名前：みどり"));
        Assert.False(ranking.loading.activeSelf);
    }

    [Fact]
    public void InEnglishPlayersNamesAreShownAsTheyAreAndTheRestOfTheScreenIsTranslated()
    {
        // Names that are also texts of the game: a name is never translated.
        Enter("スタート", 900, 0, 0);
        Enter("閉じる", 800, 0, 0);
        // Set before the screen is opened, so its texts are made in English from the start.
        Texts.Use(GameLanguage.English);
        RankingManager ranking = OpenWithName("ランキング");

        // shownText is what appears on screen after translation: the rank text 1位 shows as #1,
        // while the names stay as they were entered.
        Assert.Equal(["スタート:#1", "閉じる:#2"], ranking.rankingItems.Select(r => r.nameText.shownText + ":" + r.rankText.shownText));
        Assert.Equal("Name: ランキング", host.Find("RankingScreen/NameBar/PlayerName")!.GetComponent<Text>()!.shownText);
        Assert.Equal("Rankings", host.Find("RankingScreen/Title")!.GetComponent<Text>()!.shownText);
    }

    /// <summary>Another player's entry, made through the service; this device's own id is left as it was.</summary>
    private static void Enter(string name, int rate, int gravity, int frame, int dayRate = 0, int dayGravity = 0, int dayFrame = 0, int[]? unplayed = null)
    {
        // Registering overwrites User.GenerateId, so the device's own id is saved here and put
        // back before the score is sent under the other player's id.
        string mine = User.GenerateId;
        UserDto user = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!;
        User.GenerateId = mine;
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(
            user.generateId, "Japanese", name, rate, gravity, frame, dayRate, dayGravity, dayFrame, ok, fail, unplayed));
    }

    /// <summary>
    /// Returns once the screen exists and two frames have run, but its lists may still be loading.
    /// </summary>
    private RankingManager Open()
    {
        GameComposition.Register(GameScenes.Ranking);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => host.FindAll<RankingManager>().Count == 1);
        host.RunFrames(2);
        return host.FindAll<RankingManager>().Single();
    }

    /// <summary>The screen of a player with a name, once its rows stand.</summary>
    private RankingManager OpenWithName(string name)
    {
        RankingManager.RankingUserName = name;
        RankingManager ranking = Open();
        // Waits until every list has arrived, not just the one on show, so a later tab press finds
        // its data.
        GameClient.RunUntil(host, () => !ranking.IsLoading && ranking.rankLists.All(l => l is not null));
        return ranking;
    }

    /// <summary>
    /// Meant for a tab that is not chosen yet: the tap sets IsLoading at once, so the wait ends
    /// when the new rows stand.
    /// </summary>
    private void Press(string tab, RankingManager ranking)
    {
        host.Tap(host.Find("RankingScreen/" + tab)!);
        GameClient.RunUntil(host, () => !ranking.IsLoading);
    }

    /// <summary>Types a name into the registration dialog and presses its button.</summary>
    private void Register(string name)
    {
        // Gives the dialog time to finish opening, as it would otherwise miss the tap on its
        // field.
        host.RunSeconds(0.6f);
        host.Tap(host.Find("RankingScreen/NameRegistration/Card/NameField")!);
        host.Type(name);
        host.Tap(host.FindText("登録する")!.gameObject);
        // The dialog closes before the screen behind takes taps again.
        host.RunSeconds(0.6f);
    }

    /// <summary>
    /// One text for each row as name, rank and score, so that one comparison checks order and
    /// content together.
    /// </summary>
    private static List<string> Scores(RankingManager ranking) =>
        [.. ranking.rankingItems.Select(r => r.nameText.text + ":" + r.rankText.text + ":" + r.scoreText.text)];

    private static List<string> Rows(RankingManager ranking) => [.. ranking.rankingItems.Select(r => r.nameText.text + ":" + r.rankText.text)];
}

public sealed class RankingScreenTestsOnSqlite(SqliteService service) : RankingScreenTests(service), IClassFixture<SqliteService>;

/// <summary>
/// The same tests on PostgreSQL, where ties, ordering and missing scores must come out as they do
/// on SQLite.
/// </summary>
public sealed class RankingScreenTestsOnPostgres(PostgresService service) : RankingScreenTests(service), IClassFixture<PostgresService>;

/*
 * Runs the game's prompts and analytics in a headless world against the real service and checks
 * the rows that arrive. Most tests follow one path: make a client, wrap it in a ServiceWorld,
 * trigger something on screen, then run frames until the database shows the result. Sending is
 * asynchronous, so they wait on a condition before they assert exact counts. The database is
 * shared by the tests of a class, so they count by content, compare with an earlier count or
 * delete their rows. The remote settings test applies its values directly and needs no world.
 */
using Kesto.General;
using Kesto.Incentive;
using Tessera.Engine;

/// <summary>The prompts and hits that talk to the real service: comments, incentive dialogs, analytics, remote texts.</summary>
public abstract class PromptServiceTests(ServiceFixture service)
{
    /// <summary>
    /// The rows differ just in id, title and link, so a test can tell which incentive was shown.
    /// They stay in the shared database until the caller deletes them.
    /// </summary>
    private static void AddIncentive(ServiceFixture service, int id, string title, string url = "") => service.Execute("""
        INSERT INTO incentives (id, spot, active, language, first_view, last_only, repeat_interval, incentive_type,
            incentive_volume, title, message, text_ok, text_ng, image_name, url, app_ver, start_text, end_text)
        VALUES (@id, 0, 1, '', 0, 1, 0, 0, 0, @title, 'message', 'はい', 'いいえ', '', @url, '', '', '')
        """, new { id, title, url });

    [Fact]
    public void TheCommentFormSendsTheTypedCommentToTheService()
    {
        var world = new ServiceWorld(service.Client());
        // The id is set by hand instead of by registering, which gives the comment a known id to
        // be counted by.
        Kesto.User.User.GenerateId = "comment-user";
        // The dialogs are built under a bare 540 by 960 node, so no scene has to be loaded.
        SecondRateDialog prompts = SecondRateDialog.Build(UiKit.Node(null, "Screen", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(540, 960)));
        world.Host.RunFrames(1);
        // The negative answer of the first dialog leads to the comment form; the positive button
        // of the second one sends what was typed.
        prompts.Dialognegative1();
        prompts.feedbackField.text = "音を小さくしたい";
        prompts.DialogPositive2();
        world.RunUntil(() => service.Count("feedbacks", "generate_id = @id", new { id = "comment-user" }) == 1);
        Assert.Equal(1, service.Count("feedbacks", "comment = @c AND type = 0 AND app_ver = '1.2.3'", new { c = "音を小さくしたい" }));
    }

    [Fact]
    public void TheTitleShowsTheHighestIncentiveOnceAndItsYesOpensTheLinkAndRecordsIt()
    {
        AddIncentive(service, 5, "five");
        AddIncentive(service, 9, "nine", "https://tessera.example/news");
        // Links go into this list instead of to a browser, so the test can see what was opened.
        var opened = new List<string>();
        var world = new ServiceWorld(service.Client(services: new GameServices { OpenUrl = opened.Add }));
        try
        {
            GameComposition.Register(GameScenes.Title);
            world.Host.LoadScene(0);
            // The manager exists only once the scene has loaded, hence the null checks while
            // frames are still running.
            world.RunUntil(() => world.Host.FindAll<IncentiveManager2>().FirstOrDefault()?.dialog.IsOpen == true);
            // Ids come highest first. Incentive 1 is not inserted here; it is already in the
            // database.
            Assert.Equal([9, 5, 1], Incentive.DefaultIncentive!.IncentiveDtoList!.Select(d => d.id));
            IncentiveManager2 manager = world.Host.FindAll<IncentiveManager2>().Single();
            Assert.Equal(("nine", "message", "はい", "いいえ"), (manager.title.text, manager.message.text, manager.yesText.text, manager.noText.text));
            manager.Yes();
            Assert.Equal(["https://tessera.example/news"], opened);
            // The store key holds the incentive's id and spot, so the answer is remembered for
            // this one incentive.
            Assert.Equal(1, SaveData.Store.GetInt("Kesto.Incentive.IncentiveDto.Judge.,id:9,spot:0.lastKey"));

            // Once per run: the title opened again shows none.
            world.Host.LoadScene(GameScenes.Title);
            // Gives the dialog thirty frames in which it could have opened, so the check below
            // does not pass merely by coming too early.
            world.Host.RunFrames(30);
            Assert.False(world.Host.FindAll<IncentiveManager2>().Single().dialog.IsOpen);
        }
        finally
        {
            // Runs even after a failed assertion, since leftover incentives would show up in other
            // tests that open the title.
            service.Execute("DELETE FROM incentives WHERE id IN (5, 9)");
        }
    }

    [Fact]
    public void ScreenViewsAndEventsAreRecordedByTheService()
    {
        var world = new ServiceWorld(service.Client(services: new GameServices { CollectUrl = service.Server.BaseUrl + "/collect" }));
        // The component is put into the world before the static log methods are called.
        new GameObject("Analytics").AddComponent<GoogleAnalytics>();
        GoogleAnalytics.LogScreen("設定 画面");
        GoogleAnalytics.LogEvent("Click", "スタート");
        // Other tests of the class leave hits of their own: these two are waited for by what they hold.
        world.RunUntil(() => service.Count("analytics_hits", "screen_name = @n OR event_action = @a", new { n = "設定 画面", a = "スタート" }) >= 2);
        // The wait above accepts two or more hits, so the exact counts here are what would catch a
        // hit recorded twice.
        Assert.Equal(1, service.Count("analytics_hits", "hit_type = 'appview' AND screen_name = @n AND language = 'Japanese'", new { n = "設定 画面" }));
        Assert.Equal(1, service.Count("analytics_hits", "hit_type = 'event' AND event_category = 'Click' AND event_action = @a", new { a = "スタート" }));
    }

    /// <summary>The retention event, due at this start (nine hours after the first), reaches the analytics SDK and the service, once.</summary>
    [Fact]
    public void TheRetentionEventIsSentAsTheOtherEventsAreAndOnlyOnce()
    {
        // The stored first start is 10:00 and the clock says 19:00 on the same day, which makes
        // nine hours. The stored text has no zone, so the local zone is set to UTC to keep that
        // difference.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2024, 5, 2, 19, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var sdk = new RecordingAnalytics();
        var store = new MemoryStore();
        store.SetString("Login_8_24.FirstTime", "2024/05/02 10:00:00");
        var services = new GameServices { Clock = clock, Analytics = sdk, CollectUrl = service.Server.BaseUrl + "/collect" };
        GameClient device = service.Client(store: store, services: services);
        // Other tests of the class may have left such hits, so only the difference from this count
        // is checked.
        long before = service.Count("analytics_hits", "event_category = 'Login_8_24'");

        var world = new ServiceWorld(device);
        GameComposition.Register(GameScenes.Title);
        world.Host.LoadScene(0);
        world.RunUntil(() => service.Count("analytics_hits", "event_category = 'Login_8_24'") > before);
        Assert.Equal((1, 1L), (store.GetInt("Login_8_24.IsFinish"), service.Count("analytics_hits", "event_category = 'Login_8_24'") - before));

        // The next start, with its title's analytics standing, sends it no more.
        long views = service.Count("analytics_hits", "hit_type = 'appview'");
        // A second start on the same device. The clock has not moved, so the event would still be
        // due by time; the IsFinish mark in the store is what holds it back.
        world = new ServiceWorld(device);
        GameComposition.Register(GameScenes.Title);
        world.Host.LoadScene(0);
        // A new screen view shows that this start's analytics are sending; the two frames after it
        // leave room for a late event.
        world.RunUntil(() => service.Count("analytics_hits", "hit_type = 'appview'") > views);
        world.Host.RunFrames(2);
        // The recorder is shared by both starts, so a single entry proves that the second one
        // added none.
        Assert.Equal(["Login_8_24"], sdk.Events.Where(e => e.StartsWith("Login", StringComparison.Ordinal)));
    }

    /// <summary>An analytics SDK that keeps the events it was given.</summary>
    private sealed class RecordingAnalytics : IAppAnalyticsSdk
    {
        public List<string> Events { get; } = [];

        public string CheckDependencies() => AppAnalytics.Available;

        /// <summary>
        /// Calls back at once, so a start never waits for the SDK.
        /// </summary>
        public void FixDependencies(Action<string> done) => done(AppAnalytics.Available);

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void SetUserProperty(string name, string value)
        {
        }

        public void SetUserId(string id)
        {
        }

        public void LogEvent(string name) => Events.Add(name);
    }

    /// <summary>
    /// Each query breaks one rule: protocol version 2, a hit type that is neither appview nor
    /// event, and the ec parameter given twice.
    /// </summary>
    [Theory]
    [InlineData("/collect?v=2&t=appview")]
    [InlineData("/collect?v=1&t=transaction")]
    [InlineData("/collect?v=1&t=event&ec=a&ec=b")]
    public async Task AHitThatIsNotAScreenViewOrEventIsRefusedAsJson(string query)
    {
        long before = service.Count("analytics_hits");
        using HttpResponseMessage reply = await new HttpClient().GetAsync(new Uri(service.Server.BaseUrl + query));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains("\"eof\":false", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The refusal must also leave nothing stored, which the unchanged count shows.
        Assert.Equal(before, service.Count("analytics_hits"));
    }

    [Fact]
    public void RemoteSettingsFillTheUpdatePromptAndTheReviewTexts()
    {
        service.Client();
        // The id picks the target: 2 fills the update prompt and 3 the review prompt. The values
        // are passed in directly, so no request is involved.
        GeneralController.Apply(
        [
            new GeneralDto { id = 2, string1 = "3.0.0", string2 = "新しい版です", int1 = 1, int3 = 2, int4 = 1 },
            new GeneralDto { id = 3, int1 = 5, int2 = 0, string1 = "t", string2 = "m", string3 = "r", string4 = "l", string5 = "n" },
        ]);
        Assert.Equal(("3.0.0", "新しい版です", 1, 1, true), (MarketInduction.ServerAppVer, MarketInduction.ServerAppMessage, MarketInduction.ServerAppShow, MarketInduction.ServerAppForce, MarketInduction.ShowStart));
        Assert.Equal((5, 0), (GeneralController.RateDialogShowCount, GeneralController.RateDialogShowWin));
        Assert.Equal(("t", "m", "r", "l", "n"), (RateDialog.titleStringJP, RateDialog.messageStringJP, RateDialog.rateButtonStringJP, RateDialog.laterButtonStringJP, RateDialog.refuseButtonStringJP));
    }
}

public sealed class PromptServiceTestsOnSqlite(SqliteService service) : PromptServiceTests(service), IClassFixture<SqliteService>;

public sealed class PromptServiceTestsOnPostgres(PostgresService service) : PromptServiceTests(service), IClassFixture<PostgresService>;

/*
 * Checks which ad list AdManager ends up with, and how the advertising id is posted. Each test
 * builds a ServiceWorld around a GameClient, which talks either to the fixture's running service
 * or to a ScriptedHttp whose transfers the test finishes by hand. It then calls LoadAdList or
 * StartUp and reads the outcome from AdManager's static members and SaveData.Store. The world has
 * to be built before those calls, and a second world in the same test plays a later start. The two
 * sealed classes at the end run the tests once per database engine.
 */
using Kesto.Ad;

/// <summary>The ad list and the advertising id against the real service, and the fallbacks when it gives none.</summary>
public abstract class AdListTests(ServiceFixture service)
{
    /// <summary>
    /// The id 7 is not in the built-in list (1, 2, 3), so the ids alone tell which source was used.
    /// </summary>
    private const string Stored = """{"adList":[{"id":7,"spot":2,"type":0,"active":true,"percent":100,"reward":0,"language":""}]}""";

    [Fact]
    public void TheServicesListIsUsedAndKeptThenUsedAgainWhenTheServiceIsDown()
    {
        GameClient client = service.Client();
        // With only _url set there is no built-in list to fall back on, so ids 1, 2, 3 can only
        // have come from the service.
        var world = new ServiceWorld(client, new GameServices { AdSettings = new AdManagerSettings { _url = service.Server.BaseUrl } });
        world.LoadAdList();
        Assert.Equal(AdStatus.Loaded, AdManager.AdStatus);
        Assert.Equal([1, 2, 3], AdManager.AdView!.Select(a => a.id));
        string kept = SaveData.Store.GetString(AdManager.LastDataKey, "");
        Assert.Contains("\"adList\"", kept, StringComparison.Ordinal);

        // A later start with nothing listening on the ad service's address.
        world = new ServiceWorld(client, new GameServices { AdSettings = new AdManagerSettings { _url = "http://127.0.0.1:9" } });
        world.LoadAdList();
        Assert.Equal(AdStatus.Loaded, AdManager.AdStatus);
        Assert.Equal([1, 2, 3], AdManager.AdParameter!.Select(a => a.id));
        // The failed load must leave the kept text exactly as the first load wrote it.
        Assert.Equal(kept, SaveData.Store.GetString(AdManager.LastDataKey, ""));
    }

    /// <summary>
    /// A transfer error, cut-off JSON, a page that is not JSON and an empty adList all count as no
    /// list. The kept list is then tried if it may be used, and the built-in one after it.
    /// </summary>
    [Theory]
    // The transfer's error (null: none) and text; whether a last list is stored; whether it may be used; the list used.
    [InlineData("connection refused", "", true, true, "last")]
    [InlineData(null, "{\"adList\":", true, true, "last")]
    [InlineData(null, "<html>busy</html>", true, true, "last")]
    [InlineData(null, "{\"adList\":[]}", true, true, "last")]
    [InlineData("connection refused", "", false, true, "default")]
    [InlineData("connection refused", "", true, false, "default")]
    [InlineData(null, Stored, false, true, "reply")]
    public void WithoutAListFromTheServiceTheLastOneThenTheBuiltInOneIsUsed(string? error, string text, bool lastStored, bool useLast, string used)
    {
        GameClient client = new(new ScriptedHttp(), Url.ForDefault("http://ads.test"));
        // The cast holds because building the GameClient above made its ScriptedHttp the current
        // GameHttp.Client.
        var http = (ScriptedHttp)GameHttp.Client;
        if (lastStored)
        {
            SaveData.Store.SetString(AdManager.LastDataKey, Stored);
        }
        var world = new ServiceWorld(client, new GameServices { AdSettings = new AdManagerSettings { _url = "http://ads.test", _useLastData = useLast, _useDefaultData = AdManagerSettings.HouseList() } });
        // Single also proves that exactly one list request went out. A null error is passed as "",
        // which the transfer takes as success.
        world.LoadAdList(() => http.Sent.Single(s => s.Url == "http://ads.test/Ad/GetAdList").Transfer.Finish(error ?? "", text));

        // "last" and "reply" both give [7], as both carry Stored; the lastStored column tells them
        // apart.
        int[] expected = used == "default" ? [1, 2, 3] : [7];
        Assert.Equal(AdStatus.Loaded, AdManager.AdStatus);
        Assert.Equal(expected, AdManager.AdView!.Select(a => a.id));
        // A reply that holds no list never replaces the kept one.
        Assert.Equal(lastStored || used == "reply" ? Stored : "", SaveData.Store.GetString(AdManager.LastDataKey, ""));
    }

    [Fact]
    public void WithNoListAtAllEveryPlaceReportsAFailedLoad()
    {
        GameClient client = new(new ScriptedHttp(), Url.ForDefault("http://ads.test"));
        var world = new ServiceWorld(client, new GameServices { AdSettings = new AdManagerSettings { _url = "http://ads.test" } });
        world.LoadAdList(() => ((ScriptedHttp)GameHttp.Client).Last.Finish("connection refused", ""));
        Assert.Equal(AdStatus.FailedToLoad, AdManager.AdStatus);
        Assert.Null(AdManager.AdParameter);

        var manager = RewardVideoManager.Build(null);
        world.Host.RunFrames(2);
        bool rewarded = false;
        RewardVideoManager.VideoButton(() => rewarded = true);
        // The press shows the marker at once, and the next frame takes it away again without
        // running the action, since there is no list to load a video from.
        Assert.True(manager.loadingMarker.activeSelf);
        world.Host.RunFrames(1);
        Assert.False(manager.loadingMarker.activeSelf);
        Assert.False(rewarded);
    }

    [Theory]
    [InlineData("offline", false, true)]
    [InlineData("", true, false)]
    public void AListListenerRunsTheActionOfTheOutcomeOnceAndGoes(string error, bool loaded, bool failed)
    {
        GameClient client = new(new ScriptedHttp(), Url.ForDefault("http://ads.test"));
        var world = new ServiceWorld(client, new GameServices { AdSettings = new AdManagerSettings { _url = "http://ads.test" } });
        var outcomes = new List<string>();
        AdManagerListener listener = new Tessera.Engine.GameObject("Listener").AddComponent<AdManagerListener>();
        (listener.loaded, listener.failed) = (() => outcomes.Add("loaded"), () => outcomes.Add("failed"));
        // Frames that pass before the list has an outcome must run neither action.
        world.Host.RunFrames(3);
        Assert.Empty(outcomes);
        world.LoadAdList(() => ((ScriptedHttp)GameHttp.Client).Last.Finish(error, error.Length == 0 ? Stored : ""));
        // One outcome is expected after three frames, so an action repeated each frame would show
        // up as extra entries.
        world.Host.RunFrames(3);
        Assert.Equal([.. loaded ? new[] { "loaded" } : [], .. failed ? new[] { "failed" } : []], outcomes);
        Assert.True(listener.IsDestroyed);
    }

    [Fact]
    public void TheAdvertisingIdIsDeliveredOnceAndTriedAgainUntilThen()
    {
        var ads = new ScriptedAds { Id = "ad-id-42" };

        // A failed delivery leaves the flag unset.
        var http = new ScriptedHttp();
        var world = new ServiceWorld(new GameClient(http, Url.ForDefault("http://ads.test")), new GameServices { Ads = ads, AdSettings = new AdManagerSettings { _url = "http://ads.test" } });
        AdManager.StartUp();
        Sent post = http.Sent.Single(s => s.Method == "POST");
        Assert.Equal(("http://ads.test/Ad/InsertAdvertisingId", "advertisingId", "ad-id-42"), (post.Url, post.Form![0].Key, post.Form[0].Value));
        post.Transfer.Finish("HTTP/1.1 500 Internal Server Error", "");
        world.Host.RunFrames(2);
        // The flag reads 0 while unset and becomes 1 only after a successful delivery, which is
        // what makes the next StartUp post again.
        Assert.Equal(0, SaveData.Store.GetInt(AdManager.InsertAdvertisingIdKey));

        GameClient client = service.Client();
        var real = new ServiceWorld(client, new GameServices { Ads = ads, AdSettings = new AdManagerSettings { _url = service.Server.BaseUrl } });
        AdManager.StartUp();
        // A real request finishes in its own time, so frames run until the flag appears rather
        // than for a fixed count.
        real.RunUntil(() => SaveData.Store.GetInt(AdManager.InsertAdvertisingIdKey) == 1);
        Assert.Equal(1, service.Count("advertising_ids", "advertising_id = @id", new { id = "ad-id-42" }));

        // Delivered: a later start on the same device sends nothing.
        var http2 = new ScriptedHttp();
        // Passing on client.Store carries the delivered flag over; with an empty store the id
        // would be posted again.
        _ = new GameClient(http2, Url.ForDefault(service.Server.BaseUrl), store: client.Store, services: new GameServices { Ads = ads });
        AdManager.StartUp();
        Assert.DoesNotContain(http2.Sent, s => s.Method == "POST");
    }
}

/// <summary>
/// xUnit builds one fixture for the whole class, so its tests share a database. A value whose rows
/// are counted, such as ad-id-42, must stay unique to one test.
/// </summary>
public sealed class AdListTestsOnSqlite(SqliteService service) : AdListTests(service), IClassFixture<SqliteService>;

public sealed class AdListTestsOnPostgres(PostgresService service) : AdListTests(service), IClassFixture<PostgresService>;

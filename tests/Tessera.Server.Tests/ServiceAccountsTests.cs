using Kesto;
using Kesto.Json;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// One device and two real services: this class's, playing the service built into the game (its accounts kept as
/// "embedded", whatever its port), and another on a database of its own, named by its address. Moving between
/// them, or meeting a service that lost its data, never wipes or forks the device's progress; only the service
/// that issued a save-transfer registration can say it moved to another device.
/// </summary>
public abstract class ServiceAccountsTests(ServiceFixture service) : IAsyncLifetime
{
    private const string Password = "pw456789";

    private SqliteService other = new();
    private HeadlessHost host = null!;
    private readonly List<string> log = [];
    private int wipes;

    public Task InitializeAsync() => other.InitializeAsync();

    public Task DisposeAsync() => other.DisposeAsync();

    private string OtherName => other.Server.BaseUrl;

    /// <summary>A device's services whose deletion of its own files is counted.</summary>
    private GameServices Wipes(string accounts) => new() { DeleteDataFiles = () => wipes++, Accounts = accounts };

    /// <summary>
    /// Starts the game on <paramref name="device"/> against <paramref name="on"/>, its accounts kept under
    /// <paramref name="accounts"/> (empty: a game from before services were told apart), and waits until its title
    /// stands with a confirmed user id and every request has been answered; true when the day's login bonus came.
    /// </summary>
    private bool Start(MemoryStore device, ServiceFixture on, string accounts, IHttpClient? http = null)
    {
        GameClient client = new(http ?? on.Http, Url.ForDefault(on.Server.BaseUrl), store: device, services: Wipes(accounts));
        host = client.Host;
        GameLog.Sink = (_, text) => log.Add(text);
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        RunUntil(() => User.GenerateId.Length > 0 && !User.IdPending && host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        bool bonus = GameClient.AwaitLoginBonus(host);
        RunUntil(() => JsonThread.Hosts.All(h => h.Pending == 0) && !SceneLoader.IsActive);
        return bonus;
    }

    private void RunUntil(Func<bool> done) => GameClient.RunUntil(host, done);

    private static string NewName() => "a" + Guid.NewGuid().ToString("N")[..7];

    /// <summary>A player with progress worth keeping, and a save-transfer registration on the running service.</summary>
    private static (int Gold, string Name) Progress(HeadlessHost host)
    {
        SaveData.Gold = 500;
        SaveData.NowRate = 1234;
        SaveData.NowRateGravity = 987;
        SaveData.TotalPlayCount = 3;
        SaveData.Tutorial = 1;
        SaveData.Flush();
        string name = NewName();
        TitleDialogs.Register(host, name, Password);
        Assert.Equal(name, Takeover.StoredName);
        return (SaveData.Gold, name);
    }

    private void AssertProgressKept(int gold)
    {
        Assert.Equal(0, wipes);
        Assert.DoesNotContain("UidMismatch", log);
        Assert.Equal((gold, 1234, 987, 3, 1), (SaveData.Gold, SaveData.NowRate, SaveData.NowRateGravity, SaveData.TotalPlayCount, SaveData.Tutorial));
    }

    [Fact]
    public void MovingBetweenServicesKeepsEveryLocalValueAndComesBackToEachServicesOwnAccount()
    {
        var device = new MemoryStore();
        // A save made before services were told apart; its ids are the service's it is next used with.
        Start(device, service, accounts: "");
        string embeddedId = User.GenerateId;
        Start(device, service, ServiceAccounts.Embedded);
        Assert.Equal(embeddedId, User.GenerateId);
        (int gold, string name) = Progress(host);
        string uid = Takeover.StoredUid!;
        long embeddedUsers = service.Count("users");

        gold += Start(device, other, OtherName) ? 1 : 0;
        AssertProgressKept(gold);
        string otherId = User.GenerateId;
        Assert.NotEqual(embeddedId, otherId);
        Assert.Null(Takeover.StoredUid);
        TitleDialogs.Tap(host, "SaveDataButton");
        Assert.Equal("登録", TitleDialogs.TextOf(host, "SaveDataMenu/Card/Button0/Caption"));

        gold += Start(device, service, ServiceAccounts.Embedded) ? 1 : 0;
        AssertProgressKept(gold);
        Assert.Equal((embeddedId, uid, name), (User.GenerateId, Takeover.StoredUid, Takeover.StoredName));
        Assert.Equal(UsedTakeover.UidState.UidExists, UsedTakeover.State);

        gold += Start(device, other, OtherName) ? 1 : 0;
        AssertProgressKept(gold);
        Assert.Equal(otherId, User.GenerateId);

        // Each service made one account for the device, whatever the number of switches.
        Assert.Equal((embeddedUsers, 1L), (service.Count("users"), other.Count("users")));
        Assert.Equal(1, service.Count("users", "generate_id = @embeddedId", new { embeddedId }));
    }

    [Fact]
    public void AServiceThatLostItsDataRegistersTheDeviceAnewAndEveryLocalValueStays()
    {
        var device = new MemoryStore();
        Start(device, other, ServiceAccounts.Embedded);
        string lostId = User.GenerateId;
        (int gold, _) = Progress(host);

        // The built-in service's database file is deleted: the next start, a day later, finds an empty one on another
        // port (the day already paid on this device is never paid again, whichever account asks).
        Wait(other.DisposeAsync());
        other = new SqliteService();
        Wait(other.InitializeAsync());
        other.Time.Advance(TimeSpan.FromDays(1));

        Assert.True(Start(device, other, ServiceAccounts.Embedded), "the day's login bonus goes to the new account");
        AssertProgressKept(gold + 1);
        Assert.NotEqual(lostId, User.GenerateId);
        Assert.Equal(1, other.Count("users", "generate_id = @id", new { id = User.GenerateId }));
        // The registration is gone with the data: the device is simply not registered there now.
        Assert.Null(Takeover.StoredUid);
        Assert.Null(Takeover.StoredName);
        Assert.Equal(UsedTakeover.UidState.NoUid, UsedTakeover.State);
    }

    [Fact]
    public void AMovedRegistrationWipesOnlyWhenItsOwnServiceSaysSoAndTheOtherServicesAccountsStay()
    {
        var device = new MemoryStore();
        Start(device, other, OtherName);
        string otherId = User.GenerateId;
        Start(device, service, ServiceAccounts.Embedded);
        string embeddedId = User.GenerateId;
        (int gold, string name) = Progress(host);

        // The progress is restored on a second device through the built-in service.
        var second = new MemoryStore();
        Start(second, service, ServiceAccounts.Embedded);
        TitleDialogs.Receive(host, name, Password);
        Assert.True(TitleDialogs.Shown(host, "SaveDataComplete"));

        // The other service has never heard of the registration: nothing happens there.
        gold += Start(device, other, OtherName) ? 1 : 0;
        AssertProgressKept(gold);
        Assert.Equal(otherId, User.GenerateId);

        // Its own service says it moved: the device is wiped down to its accounts.
        host = service.Client(store: device, services: Wipes(ServiceAccounts.Embedded)).Host;
        GameLog.Sink = (_, text) => log.Add(text);
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        RunUntil(() => UsedTakeover.State == UsedTakeover.UidState.None && wipes >= 2 && !SceneLoader.IsActive);
        Assert.Equal((embeddedId, 0), (User.GenerateId, SaveData.Gold));
        Assert.Null(Takeover.StoredUid);

        wipes = 0;
        Start(device, other, OtherName);
        Assert.Equal(otherId, User.GenerateId);
        Assert.Equal(0, wipes);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void RegisteringOffersTheTutorialOnlyToAPlayerWhoHasNotPlayedYet(int gamesPlayed, int tutorial)
    {
        var device = new MemoryStore();
        device.SetInt("TotalPlayCountSave", gamesPlayed);
        Start(device, service, ServiceAccounts.Embedded);
        Assert.Equal(tutorial, SaveData.Tutorial);
    }

    [Fact]
    public void AnIdTheServiceDoesNotKnowGetsTheDaysLoginBonusOnTheNewOne()
    {
        var device = new MemoryStore();
        device.SetString(UserManager.GenerateIdKey, "0123456789abcdef0123456789abcdef");
        device.SetInt("GoldSave", 40);
        // The new id arrives only after the title stands, as on a slow line: the report waits for it.
        int polls = 0;
        var slow = new SlowReplies(service.Http, "/User/Register", () => host.FindAll<LoginBonusManager>().Count == 1 && ++polls > 10);
        Assert.True(Start(device, service, ServiceAccounts.Embedded, slow));
        Assert.NotEqual("0123456789abcdef0123456789abcdef", User.GenerateId);
        Assert.Equal(41, SaveData.Gold);
    }

    // The game's world belongs to the test's thread: the service is started and stopped without leaving it.
    private static void Wait(Task task) => task.GetAwaiter().GetResult();

    /// <summary>Replies to requests whose URL ends with a path arrive only once a condition holds.</summary>
    private sealed class SlowReplies(IHttpClient inner, string path, Func<bool> arrived) : IHttpClient
    {
        public IHttpTransfer Get(string url) => Slow(url, inner.Get(url));

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Slow(url, inner.Post(url, form));

        private IHttpTransfer Slow(string url, IHttpTransfer transfer) =>
            url.EndsWith(path, StringComparison.Ordinal) ? new Held(transfer, arrived) : transfer;

        private sealed class Held(IHttpTransfer transfer, Func<bool> arrived) : IHttpTransfer
        {
            public bool IsDone => transfer.IsDone && arrived();

            public string Error => transfer.Error;

            public string Text => transfer.Text;
        }
    }
}

public sealed class ServiceAccountsTestsOnSqlite(SqliteService service) : ServiceAccountsTests(service), IClassFixture<SqliteService>;

public sealed class ServiceAccountsTestsOnPostgres(PostgresService service) : ServiceAccountsTests(service), IClassFixture<PostgresService>;

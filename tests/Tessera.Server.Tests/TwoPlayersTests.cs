using Kesto;
using Kesto.BoardData;
using Kesto.DailyChallengeData;
using Kesto.DailyWinRate;
using Kesto.PlayStatus;
using Kesto.Ranking;
using Kesto.User;
using Tessera.Engine;
using Tessera.Server;

/// <summary>
/// Two players on two machines, one shared service run by two instances on one database: each game has its
/// own store and its own instance, and uses the real request client and the title screen through the
/// headless host. Progress moves from one to the other, and both meet in the rankings, the day's board and
/// the day's clear rate.
/// </summary>
public abstract class TwoPlayersTests(ServiceFixture service) : IAsyncLifetime
{
    private const string Password = "pw456789";
    private EmbeddedServer second = null!;

    public async Task InitializeAsync() => second = await service.StartInstanceAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    [Fact]
    public void TwoGamesOnTwoInstancesShareProgressRankingsTheDailyBoardAndItsClearRate()
    {
        string name = "p" + Guid.NewGuid().ToString("N")[..7], tag = name[1..];
        // The links B opens.
        var opened = new List<string>();
        var a = new GameClient(service.Http, Url.ForDefault(service.Server.BaseUrl));
        var b = new GameClient(service.Http, Url.ForDefault(second.BaseUrl), services: new GameServices { OpenUrl = opened.Add });

        // A plays, then registers its progress for transfer.
        HeadlessHost hostA = StartTitle(a);
        string playerA = User.GenerateId;
        SaveData.Gold = 321;
        SaveData.NowRate = 55;
        TitleDialogs.Register(hostA, name, Password);
        DailyWinRate before = ClearRate();

        // The operator gives the exit dialog a button, in the shared database.
        service.Execute("UPDATE generals SET int1 = 1, string1 = '公式サイト', string2 = 'https://tessera.example.org/news' WHERE id = 4");

        // B, on the other instance, restores it and plays on with A's progress and its own user id.
        HeadlessHost hostB = StartTitle(b);
        string playerB = User.GenerateId;
        Assert.NotEqual(playerA, playerB);
        TitleDialogs.Receive(hostB, name, Password);
        Assert.True(TitleDialogs.Shown(hostB, "SaveDataComplete"));
        Assert.Equal((321, 55, name), (SaveData.Gold, SaveData.NowRate, Takeover.StoredName));
        TitleDialogs.Tap(hostB, "SaveDataComplete/Card/Button0");

        // The exit dialog's button that the stored settings name opens its link.
        // The restore starts the title afresh first, with its settings report and login bonus.
        GameClient.RunUntil(hostB, () => !SceneLoader.IsActive && hostB.FindAll<TitleManager>().Count == 1);
        GameClient.AwaitLoginBonus(hostB);
        hostB.Back();
        hostB.RunSeconds(0.6f);
        hostB.Tap((hostB.FindText("公式サイト") ?? throw new InvalidOperationException("no button 公式サイト")).gameObject);
        Assert.Equal(["https://tessera.example.org/news"], opened);
        hostB.Back();
        hostB.RunSeconds(0.6f);

        // A's next start learns that its progress moved and wipes it, keeping its own user id.
        int wipes = 0;
        hostA = a.Restart(services: new GameServices { DeleteDataFiles = () => wipes++ });
        GameComposition.Register(GameScenes.Title);
        hostA.LoadScene(0);
        GameClient.RunUntil(hostA, () => UsedTakeover.State == UsedTakeover.UidState.None && wipes >= 1 && !SceneLoader.IsActive);
        Assert.Equal((playerA, 0), (User.GenerateId, SaveData.Gold));
        Assert.Null(Takeover.StoredUid);

        // Both send a score, each to its own instance, and both lists show both.
        hostA.World.MakeCurrent();
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(playerA, "Japanese", "a" + tag, 7_000_100, 0, 0, 0, 0, 0, ok, fail));
        hostB.World.MakeCurrent();
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(playerB, "Japanese", "b" + tag, 7_000_200, 0, 0, 0, 0, 0, ok, fail));
        service.Time.Advance(TimeSpan.FromSeconds(1));
        foreach (HeadlessHost host in (HeadlessHost[])[hostA, hostB])
        {
            host.World.MakeCurrent();
            List<Ranking> list = GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.GetRanking2List(0, 0, ok, fail)).rankingList!;
            Assert.Equal(["b" + tag, "a" + tag], list.Select(r => r.user_name).Where(n => n.EndsWith(tag, StringComparison.Ordinal)));
        }

        // The same daily board for both, and both clears counted in the day's rate, asked of either instance.
        int[] boards = new int[2];
        foreach ((HeadlessHost host, string player, int i) in new[] { (hostA, playerA, 0), (hostB, playerB, 1) })
        {
            host.World.MakeCurrent();
            boards[i] = Assert.Single(GameClient.Ok<DailyChallengeDataJson>((ok, fail) =>
                DailyChallengeDataManager.GetDailyChallengeDataList(ok, fail)).dailyChallengeDataList!).data_id;
            Assert.Single(GameClient.Ok<BoardDataJson>((ok, fail) => BoardDataManager.GetBoardDataList(boards[i], ok, fail)).boardDataList!);
            GameClient.Ok<PlayStatusJson>((ok, fail) => PlayStatusManager.Send(player, 19, 3, 19, 300, 0, 12, 0, 0, 60, 0, 0, "1.2.3", ok, fail));
        }
        Assert.Equal(boards[0], boards[1]);
        hostA.World.MakeCurrent();
        Assert.Equal((before.totle + 2, before.win + 2), (ClearRate().totle, ClearRate().win));
        hostB.World.MakeCurrent();
        Assert.Equal((before.totle + 2, before.win + 2), (ClearRate().totle, ClearRate().win));
    }

    private static DailyWinRate ClearRate() =>
        Assert.Single(GameClient.Ok<DailyWinRateJson>((ok, fail) => DailyWinRateManager.GetDailyWinRateList(ok, fail)).dailyWinRateList!);

    /// <summary>Starts the device's game on its title screen, registered, with the day's login bonus out of the way.</summary>
    private static HeadlessHost StartTitle(GameClient device)
    {
        HeadlessHost host = device.Host;
        host.World.MakeCurrent();
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => User.GenerateId.Length > 0 && host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        GameClient.AwaitLoginBonus(host);
        return host;
    }
}

public sealed class TwoPlayersTestsOnSqlite(SqliteService service) : TwoPlayersTests(service), IClassFixture<SqliteService>;

public sealed class TwoPlayersTestsOnPostgres(PostgresService service) : TwoPlayersTests(service), IClassFixture<PostgresService>;

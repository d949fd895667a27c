/*
 * Sends the game's settings report through the client code to the real service and checks the
 * reply, the log and the stored rows. User, SaveData and PlayerDataManager are static, so each
 * test first makes a client, which the static calls then go through, and after that registers a
 * user or sets an id. Report sends one report and gives back the approved user or null, and the
 * fixture's clock is moved forward by hand to reach the next day.
 */
using Kesto.Json;
using Kesto.PlayerData;
using Kesto.User;
using Tessera.Server;

/// <summary>The settings report: stored each time, and approving at most one login bonus per user and day.</summary>
public abstract class PlayerDataTests(ServiceFixture service)
{
    [Fact]
    public void OneBonusIsApprovedPerUserAndCalendarDay()
    {
        GameClient game = service.Client();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        string id = User.GenerateId;

        Assert.Equal(id, Report()?.generateId);
        Assert.Null(Report());
        service.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(id, Report()?.generateId);
        Assert.Null(Report());

        // Four reports over two days give four settings rows but two bonuses: a refused bonus does
        // not stop the report from being stored.
        Assert.Equal(4, service.Count("player_settings", "generate_id = @id", new { id }));
        Assert.Equal(2, service.Count("login_bonuses b JOIN users u ON u.id = b.user_id", "u.generate_id = @id", new { id }));
    }

    [Fact]
    public async Task ADayApprovedBeforeTheServiceKeptTheLastDayIsNotApprovedAgain()
    {
        GameClient game = service.Client();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        // Uses up today's bonus, so that the upgraded service has an approved day to find.
        Assert.NotNull(Report());

        // The database as it was before the last approved day was kept (and what came after); a service starting on it upgrades it.
        foreach (string table in (string[])["request_replies", "client_attempts", "daily_board_servings", "budget_counters"])
        {
            service.Execute("DROP TABLE " + table);
        }
        service.Execute("ALTER TABLE users DROP COLUMN last_bonus_day");
        // Forgets the schema steps from 4 on, so the starting service runs them again; what they
        // create has to be dropped first.
        service.Execute("DELETE FROM schema_version WHERE version >= 4");
        EmbeddedServer upgraded = await service.StartInstanceAsync();
        // Constructing the client is what points the static calls at the new instance. It takes
        // over the same store, so the registered user stays the same.
        new GameClient(service.Http, Url.ForDefault(upgraded.BaseUrl), store: game.Store);

        // The column with the last day was dropped, so the upgrade must recover that day from the
        // data that remained.
        Assert.Null(Report());
        service.Time.Advance(TimeSpan.FromDays(1));
        Assert.NotNull(Report());
    }

    [Fact]
    public void TheReportCarriesTheStoreValuesAndTheSettingsText()
    {
        GameClient game = service.Client();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        SaveData.NowRate = 1234;
        SaveData.Gold = 56;
        SaveData.BgmVolume = 1f;
        SaveData.SeVolume = 0.5f;
        SaveData.AutoZoom = 1;
        SaveData.NoticeReturnConfig = 1;
        SaveData.LargeFont = 0;
        SaveData.Store.SetString(SaveData.RankingUserNameKey, "りんご");

        // Called without callbacks, it returns the controller, whose log can be read once the
        // request has been waited for.
        JsonController<UserJson> report = PlayerDataManager.SendAddSettingData();
        GameClient.Wait(report);
        Assert.Contains("\nPost rate : 1234\n", report.Log);
        // The settings text joins music volume 1, effect volume 0.5, the two switches set to 1 and
        // the large font's 0, in that order.
        Assert.Contains("\nPost name : りんご\nPost gold : 56\nPost settingData : 1,0.5,1,1,0\n", report.Log);
        Assert.Equal(1, service.Count("player_settings", "generate_id = @id AND rate = 1234 AND name = 'りんご' AND settingData = '1,0.5,1,1,0'",
            new { id = User.GenerateId }));
    }

    [Fact]
    public void AReportOfAnUnknownUserApprovesNothing()
    {
        GameClient game = service.Client();
        User.GenerateId = "";
        (JsonController<UserJson> request, UserJson? reply) = GameClient.Run<UserJson>((ok, fail) => PlayerDataManager.SendAddSettingData(ok, fail));
        // The refusal arrives as a failed request, not as a success without a user as on a second
        // report of the day.
        Assert.Equal(JsonConnectionStatus.Failure, request.CurrentStatus);
        Assert.Null(reply);
    }

    /// <summary>
    /// Null means that the report succeeded but approved no bonus.
    /// </summary>
    private static UserDto? Report() => GameClient.Ok<UserJson>((ok, fail) => PlayerDataManager.SendAddSettingData(ok, fail)).user;
}

public sealed class PlayerDataTestsOnSqlite(SqliteService service) : PlayerDataTests(service), IClassFixture<SqliteService>;

public sealed class PlayerDataTestsOnPostgres(PostgresService service) : PlayerDataTests(service), IClassFixture<PostgresService>;

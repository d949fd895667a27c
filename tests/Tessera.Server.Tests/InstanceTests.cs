/*
 * Sends competing requests to two service instances over one database, then compares the replies
 * with each other and with the stored rows. InitializeAsync starts the second instance beside the
 * fixture's own, and Both gives the two addresses in a fixed order. Tests alternate between them
 * by index, or use Both.Concat(Both) to have four requests under way at once. Rows are counted,
 * inserted and looked up directly through the fixture, and its clock is moved by hand where the
 * age of a kept list matters.
 */
using System.Net;
using System.Text.Json;
using Tessera.Server;

/// <summary>
/// Two instances of the service on one database answer as one: the database, not a process, decides every
/// race (ids, present claims, the day's board, the password attempt count), and a kept ranking list is
/// at most a second of the service's clock old on the instance that did not take the score.
/// </summary>
public abstract class InstanceTests(ServiceFixture service) : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so the tests can use it
    /// without a null check.
    /// </summary>
    private EmbeddedServer second = null!;

    private string[] Both => [service.Server.BaseUrl, second.BaseUrl];

    /// <summary>
    /// xUnit makes a new object of this class for each test, so each test gets a second instance of
    /// its own.
    /// </summary>
    public async Task InitializeAsync() => second = await service.StartInstanceAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    [Fact]
    public async Task RegistrationsThroughBothInstancesAtOnceGetDistinctIds()
    {
        // The database may already hold users, so the test compares growth and not a total.
        long before = service.Count("users");
        // Even numbers go to the first instance and odd ones to the second, 20 each. WhenAll
        // starts them all before awaiting any, which is what makes them compete.
        JsonElement[] users = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            ServiceRequests.OkAsync(Both[i % 2], "/User/Register", ("language", "Japanese"), ("appVer", "1.0.0"), ("model", "pc"))));

        Assert.Equal(40, users.Select(u => u.GetProperty("user").GetProperty("generateId").GetString()).Distinct().Count());
        Assert.Equal(40, users.Select(u => u.GetProperty("user").GetProperty("id").GetInt32()).Distinct().Count());
        Assert.Equal(before + 40, service.Count("users"));
    }

    [Fact]
    public async Task APresentClaimedThroughBothInstancesAtOnceIsGivenOnce()
    {
        string user = await ServiceRequests.RegisterAsync(Both[0]);
        // A race need not show on the first try, so it is run ten times, each with a new present.
        for (int round = 0; round < 10; round++)
        {
            // A unique title lets the inserted row's id be found again on either engine.
            string title = "race-" + Guid.NewGuid().ToString("N");
            service.Execute("""
                INSERT INTO presents (user_id, item_id, count, title, description, start_datetime, end_datetime)
                VALUES (NULL, 1, 10, @title, '', '2020-01-01 00:00:00', '2030-01-01 00:00:00')
                """, new { title });
            long id = ScalarId("SELECT id FROM presents WHERE title = @title", new { title });

            (HttpStatusCode Status, string Body)[] claims = await Task.WhenAll(Both.Concat(Both).Select(url =>
                ServiceRequests.PostAsync(url, "/Present/GetPresent", ("generateId", user), ("presentId", id.ToString(System.Globalization.CultureInfo.InvariantCulture)))));

            // Of the four claims one succeeds. The losers also get status 200 and are told of the
            // refusal by the body alone, so counting statuses would not reveal a double claim.
            Assert.Single(claims, c => c.Body.StartsWith("{\"eof\":true", StringComparison.Ordinal));
            Assert.All(claims, c => Assert.Equal(HttpStatusCode.OK, c.Status));
            Assert.Equal(1, service.Count("present_claims", "present_id = @id", new { id }));
        }
    }

    [Fact]
    public async Task ADaysBoardAskedOfBothInstancesAtOnceIsChosenOnce()
    {
        // Each run asks for a day nobody asked for yet: a day of the past, chosen at random.
        DateOnly day = new DateOnly(2020, 1, 1).AddDays(Random.Shared.Next(1000));
        // The day lies 0 to 999 days after 1 January 2020, so at the latest on 26 September 2022.
        // The request carries a time as well, here noon, while the stored row is looked up by the
        // day alone.
        string date = ServerClock.Wire(day.ToDateTime(new TimeOnly(12, 0)));
        JsonElement[] replies = await Task.WhenAll(Both.Concat(Both).Select(url =>
            ServiceRequests.OkAsync(url, "/DailyChallengeData/GetDailyChallengeDataListSelectDate", ("insert_date", date))));

        int[] boards = [.. replies.Select(r => r.GetProperty("dailyChallengeDataList")[0].GetProperty("data_id").GetInt32())];
        // All four replies have to name the same board, whichever instance chose it.
        Assert.Single(boards.Distinct());
        Assert.Equal(1, service.Count("daily_challenges", "day = @day", new { day = ServerClock.Day(day) }));
        // The losers' dealt boards are not kept.
        Assert.Equal(0, service.Count("boards b", "source = 'dealt' AND NOT EXISTS (SELECT 1 FROM daily_challenges d WHERE d.board_id = b.id)"));
    }

    [Fact]
    public async Task TheWrongPasswordAllowanceIsOneForBothInstances()
    {
        string user = await ServiceRequests.RegisterAsync(Both[0]);
        string name = Guid.NewGuid().ToString("N")[..8];
        JsonElement made = await ServiceRequests.OkAsync(Both[0], "/Takeover/InsertData", ("generateId", user), ("name", name), ("password", "right123"),
            ("data", "{\"Gold\":1}"));
        string uid = made.GetProperty("takeover").GetProperty("uid").GetString()!;

        // The fixture allows three wrong passwords a window; they alternate between the instances.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Attempts 0 and 2 go to the first instance and attempt 1 to the second. Neither sees
            // three by itself, so a count kept per process would not be used up.
            JsonElement wrong = await ServiceRequests.OkAsync(Both[attempt % 2], "/Takeover/CheckPassword", ("uid", uid), ("password", "wrong" + attempt));
            Assert.False(wrong.GetProperty("isPassword").GetBoolean());
        }
        // Even the right password is refused on both instances once the allowance is spent. The
        // clock is not moved in between, so the window stays open.
        foreach (string url in Both)
        {
            (HttpStatusCode status, string body) = await ServiceRequests.PostAsync(url, "/Takeover/CheckPassword", ("uid", uid), ("password", "right123"));
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
            Assert.Contains("\"eof\":false", body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AScoreTakenByOneInstanceIsInTheOthersListASecondLater()
    {
        string user = await ServiceRequests.RegisterAsync(Both[0]);
        string name = "i" + Guid.NewGuid().ToString("N")[..6];
        // Makes any list the second instance kept from earlier too old. The request that follows
        // then leaves it with a fresh list that lacks the new name; without that there would be no
        // stale copy to test.
        service.Time.Advance(TimeSpan.FromSeconds(1));
        await ServiceRequests.OkAsync(Both[1], "/Ranking2/GetRanking2List", ("type", "0"), ("mode", "0"));

        // The rate is set to the cap so that the new name is expected at the head of the list,
        // where the last assertion looks.
        await ServiceRequests.OkAsync(Both[0], "/Ranking2/InsertRanking2List", ("generate_id", user), ("country_code", "Japanese"), ("user_name", name),
            ("rate", Ladders.RateCap.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("g_rate", "0"), ("f_rate", "0"), ("day_rate", "0"), ("day_g_rate", "0"), ("day_f_rate", "0"));
        // The instance that took the score shows it at once, with no time passing on the service's
        // clock.
        Assert.Contains(name, (await ServiceRequests.OkAsync(Both[0], "/Ranking2/GetRanking2List", ("type", "0"), ("mode", "0"))).GetRawText(),
            StringComparison.Ordinal);

        service.Time.Advance(TimeSpan.FromSeconds(1));
        JsonElement list = await ServiceRequests.OkAsync(Both[1], "/Ranking2/GetRanking2List", ("type", "0"), ("mode", "0"));
        Assert.Equal(name, list.GetProperty("rankingList")[0].GetProperty("user_name").GetString());
    }

    /// <summary>
    /// Opens a connection of its own for one lookup and disposes it. Dapper converts the engine's
    /// integer type to long and returns 0 when no row matches.
    /// </summary>
    private long ScalarId(string sql, object values)
    {
        using System.Data.Common.DbConnection connection = service.Connect();
        return Dapper.SqlMapper.ExecuteScalar<long>(connection, sql, values);
    }
}

public sealed class InstanceTestsOnSqlite(SqliteService service) : InstanceTests(service), IClassFixture<SqliteService>;

public sealed class InstanceTestsOnPostgres(PostgresService service) : InstanceTests(service), IClassFixture<PostgresService>;

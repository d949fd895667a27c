/*
 * Drives the login bonus through a list of days, some of them earlier than the one before, and
 * checks which are paid. One settable clock is given both to a service instance started for the
 * test and, in the second test, to the game, so both always agree on the day. The first test
 * reports to the service directly and reads the stored rows; the second restarts the game and
 * loads the title each time, checking the saved counters and gold.
 */
using Dapper;
using Kesto.PlayerData;
using Kesto.User;
using Tessera.Engine;
using Tessera.Server;

/// <summary>
/// The login bonus day by day, on a service that shares the device's clock, as the embedded one does: a clock
/// moved back, and forward again to a day already paid, brings no second bonus; each later day brings one.
/// </summary>
public abstract class LoginBonusDayTests(ServiceFixture service)
{
    private static readonly DateTimeOffset FirstDay = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly DeviceClock clock = new(FirstDay);

    /// <summary>
    /// The service has to exist before the client, since the client is built from its address.
    /// </summary>
    private async Task<GameClient> DeviceWithItsOwnService()
    {
        EmbeddedServer instance = await service.StartInstanceAsync(options => options.Time = clock);
        return new GameClient(service.Http, Url.ForDefault(instance.BaseUrl));
    }

    [Fact]
    public async Task TheServiceApprovesOnlyADayAfterTheLastApprovedOne()
    {
        await DeviceWithItsOwnService();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        (int day, bool approved)[] reports = [(0, true), (0, false), (-1, false), (-30, false), (0, false), (1, true), (1, false), (3, true)];
        // A report is approved when its day is later than the last approved one; it need not be
        // the next. Day 3 is therefore paid although day 2 was never reported, while days -1 and
        // -30 are not.
        foreach ((int day, bool approved) in reports)
        {
            clock.Now = FirstDay.AddDays(day);
            // A refusal is still a successful reply; it shows as a missing user.
            UserDto? user = GameClient.Ok<UserJson>((ok, fail) => PlayerDataManager.SendAddSettingData(ok, fail)).user;
            Assert.True(approved == (user is not null), $"day {day}: approved {user is not null}");
        }

        using System.Data.Common.DbConnection connection = service.Connect();
        // The first day is 10 March, so the last approval, on day 3, is stored as 13 March. Days
        // 0, 1 and 3 make the three bonus rows.
        Assert.Equal("2025-03-13", connection.ExecuteScalar<string>("SELECT last_bonus_day FROM users WHERE generate_id = @id", new { id = User.GenerateId }));
        Assert.Equal(3, service.Count("login_bonuses b JOIN users u ON u.id = b.user_id", "u.generate_id = @id", new { id = User.GenerateId }));
    }

    [Fact]
    public async Task AClockMovedBackAndForthBetweenStartsPaysEachDayOnce()
    {
        GameClient device = await DeviceWithItsOwnService();
        (int day, bool paid)[] starts = [(0, true), (0, false), (-1, false), (-5, false), (0, false), (1, true), (-2, false), (2, true), (2, false)];
        int bonuses = 0;
        foreach ((int day, bool paid) in starts)
        {
            clock.Now = FirstDay.AddDays(day);
            // Restarts the same device, so the player and saved counters carry over from one start
            // to the next.
            HeadlessHost host = device.Restart(services: new GameServices { Clock = clock });
            GameComposition.Register(GameScenes.Title);
            host.LoadScene(0);
            GameClient.RunUntil(host, () => User.GenerateId.Length > 0 && host.FindAll<TitleManager>().Count == 1);
            Assert.True(paid == GameClient.AwaitLoginBonus(host), $"day {day}: paid {!paid}");
            bonuses += paid ? 1 : 0;
            // Both counters rise together because the paid days 0, 1 and 2 follow one another; the
            // refused starts between them do not break the run.
            Assert.Equal((bonuses, bonuses), (SaveData.TotalLogin, SaveData.ContinuousLoginSub));
        }
        Assert.Equal(1 + 1 + 2, SaveData.Gold); // the cycle's first three days
    }

    /// <summary>A device clock that can be set anywhere, back as well as forward.</summary>
    private sealed class DeviceClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        /// <summary>
        /// Time stands still until Now is set. Timers and timestamps are not overridden and keep
        /// running on the system's time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// With UTC as the local zone, the calendar day does not depend on the machine running the
        /// test.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

public sealed class LoginBonusDayTestsOnSqlite(SqliteService service) : LoginBonusDayTests(service), IClassFixture<SqliteService>;

public sealed class LoginBonusDayTestsOnPostgres(PostgresService service) : LoginBonusDayTests(service), IClassFixture<PostgresService>;

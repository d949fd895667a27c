/*
 * Sends each kind of telemetry record through the game's own classes and looks for the stored row
 * in the service's database. Records() lists the cases by name, table and expected column values;
 * the switch in the test turns the name into the call that sends it. Some values are passed as
 * arguments, others are read by the game from SaveData or User, so those are set before sending.
 * Both engines run the same cases through the sealed classes at the end.
 */
using Kesto.FeedBack;
using Kesto.History;
using Kesto.Json;
using Kesto.PlayerData;
using Kesto.PlayStatus;
using Kesto.User;

/// <summary>Every telemetry record is stored with its values, also before the user id exists.</summary>
public abstract class TelemetryTests(ServiceFixture service)
{
    /// <summary>
    /// The third text is an SQL condition used as it stands in the count. It therefore has to be
    /// valid on both SQLite and PostgreSQL, and it covers the columns worth checking, not the whole
    /// row.
    /// </summary>
    public static TheoryData<string, string, string> Records() => new()
    {
        { "gold earned", "diamond_gets", "type_name = 'ログイン' AND type_id = 2 AND get_num = 3 AND rest_num = 13 AND app_ver = '1.2.3'" },
        { "gold spent", "diamond_uses", "type_name = 'ヒント' AND use_num = 3 AND rest_num = 7 AND daily_num = 0 AND shoter_num = 0 AND sub_string = ''" },
        { "daily wait bought", "diamond_uses", "type_id = 3 AND daily_num = 20240501 AND hint_retracting_id = -1 AND shoter_num = -30" },
        { "login video", "video_histories", "type_id = 1 AND mode = -1 AND get_num = 1" },
        { "video", "video_histories", "type_name = '正解' AND type_id = 5 AND get_num = 1 AND play_level = 4 AND play_count = 9" },
        { "lap", "lap_histories", "mode = 1 AND lap = 2 AND totle_rate = 900 AND debug = 0" },
        { "notification", "notification_histories", "notification_id = 3 AND estimate_time = '2024/05/03 10:00:00' AND active_frag = 1" },
        { "day activity", "user_data_daily_histories", "normal = 4 AND daily = 1 AND active_time = 600 AND logon_count = 8" },
        { "game result", "play_statuses", "mode = 0 AND result = 1 AND move_count = 18 AND app_ver = '1.2.3'" },
        // A game that ends before its challenge was met reports no challenge count (-1).
        { "game given up", "play_statuses", "result = 2 AND challenge_count = -1" },
        { "login gold", "login_gets", "get_num = 2 AND gold = 15" },
        { "feedback", "feedbacks", "type = 0 AND comment = 'とても楽しい'" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsAreStoredWithTheirValues(string record, string table, string stored)
    {
        GameClient game = service.Client();
        bool registered = record != "lap"; // the lap record goes out with an empty user id
        if (registered)
        {
            // Registering fills User.GenerateId, which ties the stored row to this test.
            GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        }
        // These values reach the records without being arguments below: 3 becomes notification_id,
        // the day counts with 600 and 8 go into the day activity, and 15 is the gold of the login
        // record. They differ from one another so that swapped columns show up.
        SaveData.NotificationVer = 3;
        SaveData.DayNormalCount = 4;
        SaveData.DayDailyCount = 1;
        SaveData.DayActiveTimeCount = 600;
        SaveData.TotalLogin = 8;
        SaveData.Gold = 15;

        // The last arm catches any name not listed above it, so a new entry in Records() needs its
        // own arm or it is sent as feedback.
        JsonBase reply = record switch
        {
            "gold earned" => GameClient.Ok<JsonBase>((ok, fail) => DiamondGetHistory.InsertDiamondGet(
                DiamondGetHistory.DiamondGetTitleArray[(int)DiamondGetHistory.DiamondGetType.Login - 1], 2, 3, 13, 0, "", ok, fail)),
            "gold spent" => GameClient.Ok<JsonBase>((ok, fail) => DiamondUseHistory.InsertDiamondUse("ヒント", 1, 3, 7, 0, 0, 0, 0, "", ok, fail)),
            // What the daily dialog sends: no hint (-1), and a wait that a moved clock made negative.
            "daily wait bought" => GameClient.Ok<JsonBase>((ok, fail) => DiamondUseHistory.InsertDiamondUse("デイリー時短", 3, 5, 10, 20240501, -1, -30, 0, "", ok, fail)),
            "login video" => GameClient.Ok<JsonBase>((ok, fail) => VideoHistory.InsertVideoHistory("ログインボーナス", 1, 1, 1, -1, 0, 0, 0, "", ok, fail)),
            "video" => GameClient.Ok<JsonBase>((ok, fail) => VideoHistory.InsertVideoHistory("正解", 5, 0, 1, 0, 4, 9, 0, "", ok, fail)),
            "lap" => GameClient.Ok<JsonBase>((ok, fail) => LapHistory.InsertLapHst(1, 2, 900, ok, fail)),
            "notification" => GameClient.Ok<JsonBase>((ok, fail) => NotificationHistory.Insert("2024/05/03 10:00:00", 1, 0, ok, fail)),
            "day activity" => GameClient.Ok<JsonBase>((ok, fail) => UserDataDailyHistory.Insert(ok, fail)),
            "game result" => GameClient.Ok<PlayStatusJson>((ok, fail) => PlayStatusManager.Send(Result(1, 18), ok, fail)),
            "game given up" => GameClient.Ok<PlayStatusJson>((ok, fail) => PlayStatusManager.Send(Result(2, 0), ok, fail)),
            "login gold" => GameClient.Ok<UserJson>((ok, fail) => PlayerDataManager.LoginGetSend(2, ok, fail)),
            _ => GameClient.Ok<FeedBackJson>((ok, fail) => FeedBackManager.Send(User.GenerateId, 0, "とても楽しい", "1.2.3", ok, fail)),
        };

        Assert.True(reply.eof);
        // The cases share one database, and the id picks out this test's row; for the lap the id
        // is empty, but no other case writes to that table. Exactly one row also rules out a
        // record stored twice.
        Assert.Equal(1, service.Count(table, $"generate_id = @id AND {stored}", new { id = User.GenerateId }));
    }

    /// <summary>A game's record as the game fills it, with a fresh game's challenge count.</summary>
    private static PlayStatus Result(int result, int moveCount)
    {
        // Create already fills in the user id, the debug flag and the app version; the assert pins
        // them before the result is added.
        PlayStatus status = PlayStatusManager.Create();
        Assert.Equal((User.GenerateId, 0, "1.2.3"), (status.generate_id, status.debug, status.app_ver));
        status.result = result;
        status.move_count = moveCount;
        // Taken from a new ChallengeState and not written as a number, so the -1 expected for the
        // given-up game is the game's own starting value.
        status.challenge_count = new ChallengeState().challengeClearCount;
        return status;
    }
}

/// <summary>
/// Each engine gets its own sealed class because the fixture type decides which service the
/// inherited tests receive.
/// </summary>
public sealed class TelemetryTestsOnSqlite(SqliteService service) : TelemetryTests(service), IClassFixture<SqliteService>;

public sealed class TelemetryTestsOnPostgres(PostgresService service) : TelemetryTests(service), IClassFixture<PostgresService>;

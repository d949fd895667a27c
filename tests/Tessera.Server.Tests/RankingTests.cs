/*
 * Checks the rankings through the game's own client calls against a running service: players are
 * registered, scores are inserted, and the lists are read back and compared. Each test gets its
 * client from the fixture first, then sends its requests through the static GameClient helpers.
 * List fetches one ladder by type and mode, and Names cuts it down to the entries of one tag as
 * first letters, so an expected order reads as a short row of letters. The abstract class holds
 * the tests, and the two sealed classes at the end run them on SQLite and on Postgres.
 */
using Kesto.Json;
using Kesto.Ranking;
using Kesto.User;

/// <summary>Rankings: ordered by the mode's score, ties in the order entries were made, players by public id.</summary>
public abstract class RankingTests(ServiceFixture service)
{
    /// <summary>
    /// The three scores rank the four players differently, so a list sorted by the wrong column
    /// shows up as a wrong row of letters. In type 0 mode 0, a and c tie at 5,000,800 and stay in
    /// insertion order: b, a, c, d.
    /// </summary>
    [Fact]
    public void ListsOrderByScoreKeepTiesInInsertionOrderAndHideGenerateIds()
    {
        GameClient game = service.Client();
        string tag = Guid.NewGuid().ToString("N")[..6];
        // Names carry a tag, so the order is read among these four whatever else the lists hold.
        (string Name, int Rate, int Gravity, int DayRate)[] players =
        [
            ("a" + tag, 5_000_800, 1, 7), ("b" + tag, 5_000_900, 3, 9), ("c" + tag, 5_000_800, 2, 8), ("d" + tag, 5_000_700, 4, 6),
        ];
        var users = new Dictionary<string, UserDto>();
        foreach ((string name, int rate, int gravity, int dayRate) in players)
        {
            UserDto user = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!;
            users[name] = user;
            // The six numbers are two groups of three, one group per type with one score per mode.
            // Type 0 gets the rate and 9,000,000 plus gravity; type 1 gets 9,000,000 plus dayRate
            // as its mode 0.
            GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(
                user.generateId, "Japanese", name, rate, 9_000_000 + gravity, 0, 9_000_000 + dayRate, 0, 0, ok, fail));
        }

        Assert.Equal(["b", "a", "c", "d"], Names(0, 0, tag));
        Assert.Equal(["d", "b", "c", "a"], Names(0, 1, tag));
        Assert.Equal(["b", "c", "a", "d"], Names(1, 0, tag));

        Ranking top = List(0, 0).First(r => r.user_name == "b" + tag);
        // The generate_id field of a listed entry carries the player's public id. The id that the
        // player's own requests are signed up with must not appear in the list, which the next
        // assertion checks.
        Assert.Equal(users["b" + tag].publicId, top.generate_id);
        Assert.DoesNotContain(List(0, 0), r => users.Values.Any(u => u.generateId == r.generate_id));
        Assert.Equal((0, 5_000_900, 9_000_003, "Japanese"), (top.mode, top.rate, top.g_rate, top.country_code));
        Assert.All(List(0, 1), r => Assert.Equal(1, r.mode));

        // A new score replaces the player's entry and keeps its place among ties.
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(
            users["d" + tag].generateId, "Japanese", "d" + tag, 5_000_800, 0, 0, 0, 0, 0, ok, fail));
        Assert.Equal(["b", "a", "c", "d"], Names(0, 0, tag));

        // Renaming changes the name alone: the entry keeps its score and so stays first. The new
        // name must end in the same tag, or Names would filter it out.
        GameClient.Ok<RankingJson>((ok, fail) =>
            RankingServerManager.UpDateRanking2NameList(users["b" + tag].generateId, "z" + tag, ok, fail));
        Assert.Equal(["z", "a", "c", "d"], Names(0, 0, tag));
    }

    [Fact]
    public void ALadderNeverPlayedGoesOutAsZeroAfterEveryScoreAndNumbersOfNoLadderAreLeftAside()
    {
        GameClient game = service.Client();
        string tag = Guid.NewGuid().ToString("N")[..6];
        // Player u marks ladders 0 and 7 as unplayed and p sends no such list, though both post 0
        // in mode 0 and 5 in mode 1. Number 7 matches no ladder and is dropped, so u comes back
        // with just 0 in its unplayed list.
        foreach ((string name, int[]? unplayed) in new[] { ("u" + tag, new[] { 0, 7 }), ("p" + tag, null) })
        {
            UserDto user = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!;
            GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(
                user.generateId, "Japanese", name, 0, 5, 0, 0, 0, 0, ok, fail, unplayed));
        }

        // The later entry's 0 is a score (a record that names nothing, as an older game's): it comes first.
        Assert.Equal(["p", "u"], Names(0, 0, tag));
        Ranking never = List(0, 0).Single(r => r.user_name == "u" + tag);
        Assert.Equal((0, 5, 0), (never.rate, never.g_rate, never.f_rate));
        Assert.Equal([0], never.unplayed!);
        Assert.Empty(List(0, 0).Single(r => r.user_name == "p" + tag).unplayed!);
        // In a ladder both played, the tie keeps the order the entries were made.
        Assert.Equal(["u", "p"], Names(0, 1, tag));
    }

    [Fact]
    public void ScoresOfUnknownPlayersAreRefused()
    {
        // The id was not handed out by a registration. Run is used in place of Ok because the
        // request is expected to fail and its status has to be read.
        GameClient game = service.Client();
        (JsonController<RankingJson> request, _) = GameClient.Run<RankingJson>((ok, fail) =>
            RankingServerManager.InsertRanking2List("feedfacefeedfacefeedfacefeedface", "Japanese", "x", 1, 1, 1, 1, 1, 1, ok, fail));
        Assert.Equal(JsonConnectionStatus.Failure, request.CurrentStatus);
    }

    [Fact]
    public void NamesAreStoredAsTextWhateverTheyHold()
    {
        GameClient game = service.Client();
        // The quote would end a string literal if the name were pasted into the SQL text. Getting
        // the name back unchanged, with the users table still filled, shows that it was stored as
        // a value.
        const string Name = "'); DROP TABLE users;--";
        UserDto user = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!;
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.InsertRanking2List(user.generateId, "日本語", Name, 6_000_000, 0, 0, 0, 0, 0, ok, fail));

        Assert.Contains(List(0, 0), r => r.user_name == Name && r.rate == 6_000_000);
        Assert.True(service.Count("users") > 0);
    }

    private static List<Ranking> List(int type, int mode) =>
        GameClient.Ok<RankingJson>((ok, fail) => RankingServerManager.GetRanking2List(type, mode, ok, fail)).rankingList!;

    /// <summary>
    /// The tag filter comes before Take, so entries left by other tests in the same database
    /// neither appear nor use up the four places.
    /// </summary>
    private static string[] Names(int type, int mode, string tag) =>
        List(type, mode).Where(r => r.user_name.EndsWith(tag, StringComparison.Ordinal)).Take(4).Select(r => r.user_name[..1]).ToArray();
}

/// <summary>
/// xUnit runs the inherited tests once for each concrete class, and the class fixture gives all
/// tests of that class the same service.
/// </summary>
public sealed class RankingTestsOnSqlite(SqliteService service) : RankingTests(service), IClassFixture<SqliteService>;

public sealed class RankingTestsOnPostgres(PostgresService service) : RankingTests(service), IClassFixture<PostgresService>;

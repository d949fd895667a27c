/*
 * Walks presents through their life against the real service: listed while open, claimed, then
 * shown in the history. Rows are inserted directly with SQL, and the client's Present class lists
 * and claims them. The static User.GenerateId decides whose box is read, so registering a second
 * time turns the device into another player. The sealed classes run the same tests on both
 * databases.
 */
using Kesto.Json;
using Kesto.Present;
using Kesto.User;
using Tessera.Server;

/// <summary>The gift box: open presents, claims of one or several at once, and the claimed history.</summary>
public abstract class PresentTests(ServiceFixture service)
{
    [Fact]
    public void OpenPresentsAreClaimedOnceAndThenListedAsHistory()
    {
        GameClient game = service.Client();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        // Presents without an owner are visible to every player in the shared database, so the
        // title marks the ones this test made.
        string tag = Guid.NewGuid().ToString("N");
        // Four rows: one for this player, one with a NULL user_id that is open to everyone, one
        // whose window has ended and one whose window has not begun. The last two must not be
        // listed.
        service.Execute("""
            INSERT INTO presents (user_id, item_id, count, title, description, start_datetime, end_datetime)
            SELECT u.id, 1, 30, @tag, 'for you', '2020-01-01 00:00:00', '2030-01-01 00:00:00' FROM users u WHERE u.generate_id = @id
            UNION ALL SELECT NULL, 2, 1, @tag, 'an item', '2020-01-01 00:00:00', '2030-01-01 00:00:00'
            UNION ALL SELECT NULL, 1, 5, @tag, 'expired', '2020-01-01 00:00:00', '2021-01-01 00:00:00'
            UNION ALL SELECT NULL, 1, 5, @tag, 'not yet', '2029-01-01 00:00:00', '2030-01-01 00:00:00'
            """, new { tag, id = User.GenerateId });
        var present = new Present();

        List<PresentDto> open = Load(present).Where(p => p.title == tag || p.title == Seed.WelcomeTitle).ToList();
        // The first present was not inserted above; the player has it from the service. The
        // indexes used below rely on this order.
        Assert.Equal(["Tesseraへようこそ！ゴールドをどうぞ。", "for you", "an item"], open.Select(p => p.description));
        PresentDto mine = open[1];
        Assert.Equal((1, 30, new DateTime(2020, 1, 1)), (mine.itemId, mine.count, mine.StartTime()));

        JsonController<JsonBase> claim = present.GetPresent(User.GenerateId, [open[0].id, mine.id], null, null);
        GameClient.Wait(claim);
        Assert.Equal(JsonConnectionStatus.Success, claim.CurrentStatus);
        // The tripled braces print one literal brace around the ids, so ids 4 and 7 would be
        // logged as {4, 7}.
        Assert.Contains($"\nPost presentId : {{{open[0].id}, {mine.id}}}\n", claim.Log);
        Assert.Equal([open[2].id], Load(present).Where(p => p.title == tag || p.title == Seed.WelcomeTitle).Select(p => p.id));

        List<PresentDto> history = GameClient.Ok<PresentJson>((ok, fail) => present.LoadPresentHistoryList(User.GenerateId, ok, fail)).presentList!;
        // The history runs opposite to the open list: the welcome present was listed first and
        // comes last here.
        Assert.Equal([mine.id, open[0].id], history.Select(p => p.id));

        // Claiming again, or together with a present still open, claims nothing.
        (JsonController<JsonBase> again, _) = GameClient.Run<JsonBase>((ok, fail) => present.GetPresent(User.GenerateId, [open[2].id, mine.id], ok, fail));
        Assert.Equal(JsonConnectionStatus.Failure, again.CurrentStatus);
        // The open present was sent along with a claimed one and must still be listed, or the
        // player would lose it without receiving it.
        Assert.Contains(Load(present), p => p.id == open[2].id);
    }

    [Fact]
    public void AnotherPlayersPresentCannotBeSeenOrClaimed()
    {
        GameClient game = service.Client();
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        string owner = User.GenerateId;
        service.Execute("""
            INSERT INTO presents (user_id, item_id, count, title, description, start_datetime, end_datetime)
            SELECT id, 1, 99, 'private', 'owner only', '2020-01-01 00:00:00', '2030-01-01 00:00:00' FROM users WHERE generate_id = @owner
            """, new { owner });
        // The id has to be read while the owner is still the current player, since the box of the
        // next one does not show it.
        int privateId = Load(new Present()).Single(p => p.title == "private").id;

        // This replaces User.GenerateId, so the calls below are made as a stranger.
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        Assert.DoesNotContain(Load(new Present()), p => p.id == privateId);
        (JsonController<JsonBase> claim, _) = GameClient.Run<JsonBase>((ok, fail) => new Present().GetPresent(User.GenerateId, privateId, ok, fail));
        // Knowing the id is not enough: the claim is refused even though the present is open and
        // unclaimed.
        Assert.Equal(JsonConnectionStatus.Failure, claim.CurrentStatus);
    }

    /// <summary>
    /// Reads User.GenerateId at the time of the call, so the same helper serves whichever player
    /// was registered last.
    /// </summary>
    private static List<PresentDto> Load(Present present) =>
        GameClient.Ok<PresentJson>((ok, fail) => present.LoadPresentList(User.GenerateId, ok, fail)).presentList!;
}

public sealed class PresentTestsOnSqlite(SqliteService service) : PresentTests(service), IClassFixture<SqliteService>;

public sealed class PresentTestsOnPostgres(PostgresService service) : PresentTests(service), IClassFixture<PostgresService>;

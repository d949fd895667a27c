/*
 * Runs a user's first start, registration and login against a server on both databases: the
 * abstract class holds the tests, and the sealed classes below repeat them on SQLite and Postgres.
 * User.GenerateId is static and carries the id between requests: registration fills it and login
 * is judged by it. Request logs and table rows are checked as well as the replies.
 */
using Kesto.Json;
using Kesto.User;

/// <summary>Registration issues an unguessable id once; each later start logs in with it.</summary>
public abstract class UserTests(ServiceFixture service)
{
    [Fact]
    public void TheFirstStartRegistersAndTheNextLogsInWithTheStoredId()
    {
        GameClient game = service.Client();
        var user = new User();
        string? registered = null, loggedIn = null;

        GameClient.Wait(user.StartUp(id => registered = id, id => loggedIn = id));
        Assert.NotNull(registered);
        Assert.Matches("^[0-9a-f]{32}$", registered);
        Assert.Equal(registered, User.GenerateId);
        Assert.Null(loggedIn);

        // The first start stored an id, so the same call now takes the login path and only its
        // second callback reports the id.
        JsonController<UserJson> login = user.StartUp(id => registered = "again", id => loggedIn = id);
        GameClient.Wait(login);
        Assert.Equal(JsonConnectionStatus.Success, login.CurrentStatus);
        Assert.Equal(User.GenerateId, loggedIn);
        Assert.Contains("\nPost generateId : ********\nPost appVer : 1.2.3\nPost model : Test PC", login.Log);
        Assert.DoesNotContain(User.GenerateId, login.Log, StringComparison.Ordinal); // nor in the logged reply
        // Two starts must leave one login row and a count of 1, so the registration and the login
        // are not both counted.
        Assert.Equal(1, service.Count("users u JOIN user_logins l ON l.user_id = u.id", "u.generate_id = @id AND u.login_count = 1",
            new { id = User.GenerateId }));
    }

    [Fact]
    public void RegistrationSendsTheDeviceValuesAndIssuesDistinctIds()
    {
        GameClient game = service.Client();
        UserJson first = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        // Register is called directly rather than through StartUp, so a second id is issued
        // although one is already stored; the later id replaces it.
        UserJson second = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));

        UserDto a = first.user!, b = second.user!;
        Assert.Equal(("Japanese", "1.2.3", "Test PC"), (a.language, a.appVer, a.model));
        Assert.NotEqual(a.generateId, b.generateId);
        Assert.NotEqual(a.publicId, b.publicId);
        Assert.NotEqual(a.generateId, a.publicId);
        // The expected date comes from the service's own clock, which tests can advance, not from
        // the machine's.
        Assert.Equal(service.Time.GetLocalNow().DateTime.Date, a.insertDate);
        Assert.Equal(b.generateId, User.GenerateId);
    }

    [Fact]
    public void LoginWithAnUnknownIdFails()
    {
        GameClient game = service.Client();
        // The id has the 32 hex digits of an issued one, so the login fails because no user has
        // it.
        User.GenerateId = "0123456789abcdef0123456789abcdef";
        (JsonController<UserJson> request, UserJson? reply) = GameClient.Run<UserJson>((ok, fail) => new User().Login(ok, fail));
        Assert.Equal(JsonConnectionStatus.Failure, request.CurrentStatus);
        Assert.Contains("unknown user", request.Log);
        Assert.Null(reply);
    }
}

public sealed class UserTestsOnSqlite(SqliteService service) : UserTests(service), IClassFixture<SqliteService>;

public sealed class UserTestsOnPostgres(PostgresService service) : UserTests(service), IClassFixture<PostgresService>;

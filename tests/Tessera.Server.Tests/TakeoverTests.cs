/*
 * Plays the transfer of a save between devices with the game's Takeover client against a running
 * service. A device is the static state that service.Client() sets up: a new store for a new
 * device, or a kept store to return to an old one. Successful calls write the uid and name to
 * Takeover.StoredUid and StoredName, and later calls read them from there, so the order of calls
 * matters in each test. Password limits are driven by the service's fake clock, service.Time. The
 * sealed classes at the end run the tests on SQLite and on PostgreSQL.
 */
using System.Text.Json;
using Kesto;
using Kesto.Json;
using Kesto.User;

/// <summary>Save transfer from one device to another, the old device's mismatch, the password rules.</summary>
public abstract class TakeoverTests(ServiceFixture service)
{
    /// <summary>
    /// A small save that the service accepts; tests compare it unchanged with what is returned or
    /// stored.
    /// </summary>
    private const string Document = "{\"Gold\":42}";

    [Fact]
    public void ProgressMovesToAnotherDeviceAndTheOldOneLearnsItsUidIsGone()
    {
        // Declared outside the blocks because the third block goes back to device A with the store
        // from the first.
        MemoryStore deviceA;
        string name = Name(), uidA;
        {
            service.Client();
            deviceA = (MemoryStore)SaveData.Store;
            GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
            bool noUid = false;
            // With no uid stored, the first callback runs before CheckUid returns, so nothing has
            // to be waited for.
            _ = new Takeover(() => noUid = true, null, null, null).CheckUid();
            Assert.True(noUid);

            var client = new Takeover(null, null, null, null);
            Assert.False(Check(client, name));
            TakeoverJson inserted = GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData(User.GenerateId, name, "pass1234", Document, ok, fail));
            // InsertData itself stores the uid and name from the reply; the test only reads them.
            uidA = Takeover.StoredUid!;
            Assert.Equal(inserted.takeover!.uid, uidA);
            Assert.Equal(name, Takeover.StoredName);
            // The reply has a password field, but it comes back empty, here and after the
            // transfer.
            Assert.Equal("", inserted.takeover.password);
            Assert.True(Check(client, name));

            // Changes the save after registration, so the transfer below must deliver 43, the
            // latest upload, and not the 42 first sent.
            GameClient.Ok<TakeoverJson>((ok, fail) => client.UpdateData("{\"Gold\":43}", ok, fail));
        }

        {
            // Device B starts with an empty store and its own user id; only the name and password
            // link it to the save.
            service.Client();
            GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
            TakeoverJson moved = GameClient.Ok<TakeoverJson>((ok, fail) =>
                new Takeover(null, null, null, null).TransferData(User.GenerateId, name, "pass1234", ok, fail));
            Assert.Equal("{\"Gold\":43}", moved.takeover!.data);
            Assert.Equal("", moved.takeover.password);
            // A transfer issues a new uid, which is what makes the one on device A stale.
            Assert.NotEqual(uidA, Takeover.StoredUid);
            Assert.Equal(name, Takeover.StoredName);
        }

        {
            // Device A still holds uidA, which the transfer has replaced.
            service.Client(store: deviceA);
            TakeoverJson? mismatch = null;
            bool matched = false;
            _ = new Takeover(null, () => matched = true, reply => mismatch = reply, null).CheckUid();
            // CheckUid gives no request to wait on here, so the test waits for the callback
            // itself.
            GameClient.WaitFor(() => mismatch is not null);
            // isUid is false because the uid is no longer valid, isMoved is true because a
            // transfer replaced it; the two together let the game tell a moved save from an
            // unknown one.
            Assert.False(mismatch!.isUid);
            Assert.True(mismatch.isMoved);
            Assert.False(matched);
        }
    }

    [Fact]
    public void APreviewShowsTheDocumentToTheRightPasswordAndMovesNothing()
    {
        service.Client();
        string name = Name();
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", name, "pass1234", Document, ok, fail));
        string uid = Takeover.StoredUid!;

        // A second device with nothing stored, so the null check on StoredUid below can show that
        // the preview saved nothing.
        service.Client();
        var client = new Takeover(null, null, null, null);
        (JsonController<TakeoverJson> wrong, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.PreviewData(name, "pass2", ok, fail));
        // A wrong password is an answer of the service, so it ends as Failure and not as a
        // transfer error.
        Assert.Equal(JsonConnectionStatus.Failure, wrong.CurrentStatus);
        TakeoverJson shown = GameClient.Ok<TakeoverJson>((ok, fail) => client.PreviewData(name, "pass1234", ok, fail));
        // The uid comes back empty, so a preview does not give the caller the key to the
        // registration.
        Assert.Equal((Document, "", name), (shown.takeover!.data, shown.takeover.uid, shown.takeover.name));
        Assert.Null(Takeover.StoredUid);

        // The registered device still holds the registration.
        Assert.Equal(1, service.Count("takeovers", "name = @name AND uid = @uid", new { name, uid }));
    }

    [Fact]
    public void ATakenNameIsReportedAsExistsThenFailure()
    {
        GameClient game = service.Client();
        string name = Name();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "pass1234", Document, ok, fail));
        // Cleared so that a uid found after the second attempt could only come from that attempt.
        Takeover.StoredUid = null;

        int exists = 0;
        (JsonController<TakeoverJson> request, TakeoverJson? reply) = GameClient.Run<TakeoverJson>((ok, fail) =>
            client.InsertData("", name, "other123", Document, ok, fail, () => exists++));
        Assert.Equal(JsonConnectionStatus.Success, request.CurrentStatus); // the service answered; the client turned it into a failure
        Assert.Null(reply);
        // The exists callback runs once in addition to the failure, which lets the game show its
        // own message for a taken name.
        Assert.Equal(1, exists);
        Assert.Null(Takeover.StoredUid);
    }

    [Fact]
    public void PasswordsAreStoredAsSaltedHashesAndWrongOnesAreLimited()
    {
        GameClient game = service.Client();
        string name = Name();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "secret12", Document, ok, fail));

        // The stored text must begin with the hash scheme and must not contain the password.
        Assert.Equal(1, service.Count("takeovers", "name = @name AND password_hash LIKE 'pbkdf2-sha256$%' AND password_hash NOT LIKE '%secret12%'", new { name }));
        Assert.True(CheckPassword(client, "secret12"));
        // Three wrong passwords still get an ordinary "no match"; it is the request after them
        // that is refused.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(CheckPassword(client, "wrong" + i));
        }

        // The allowance is spent: even the right password is refused until the window has passed.
        (JsonController<TakeoverJson> locked, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.CheckPassword("secret12", _ => ok(null!), fail));
        // The service answers 429, an HTTP error, so the client ends in WWWError and not in a
        // mismatch.
        Assert.Equal(JsonConnectionStatus.WWWError, locked.CurrentStatus);
        Assert.Contains("429", locked.Log);
        (JsonController<TakeoverJson> transfer, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.TransferData("", name, "secret12", ok, fail));
        // The transfer goes by name and not by uid, yet it is refused as well: changing the
        // request does not bring a new allowance.
        Assert.NotEqual(JsonConnectionStatus.Success, transfer.CurrentStatus);

        // Moves the fake clock, so the test does not really wait; 16 minutes are enough for the
        // window to end.
        service.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.True(CheckPassword(client, "secret12"));
    }

    [Fact]
    public void NameAndPasswordChangesNeedTheCurrentPassword()
    {
        GameClient game = service.Client();
        string name = Name(), newName = Name();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "first123", Document, ok, fail));

        (JsonController<TakeoverJson> wrong, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.UpdateName("nope1", newName, ok, fail));
        // The refused rename must leave the old name in force, since the next call still starts
        // from it.
        Assert.Equal(JsonConnectionStatus.Failure, wrong.CurrentStatus);

        TakeoverJson renamed = GameClient.Ok<TakeoverJson>((ok, fail) => client.UpdateName("first123", newName, ok, fail));
        // A rename also returns the save, unchanged.
        Assert.Equal(Document, renamed.takeover!.data);
        Assert.Equal(newName, Takeover.StoredName);

        JsonController<TakeoverJson> change = client.UpdatePassword("first123", "second23", null, null);
        // Both callbacks are null, so the test waits on the request and then reads its log.
        GameClient.Wait(change);
        // The rename has already put the new name into the store, so that is the one posted; both
        // passwords are masked in the log.
        Assert.Contains("\nPost Name : " + newName + "\nPost password : ********\nPost newPassword : ********", change.Log);
        Assert.True(CheckPassword(client, "second23"));
        Assert.False(CheckPassword(client, "first123"));
    }

    [Fact]
    public void AChangeWithoutAStoredNamePostsOnlyUidPasswordAndNewName()
    {
        GameClient game = service.Client();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", Name(), "first123", Document, ok, fail));
        // Clearing only the name leaves the uid as the one thing that identifies the registration.
        Takeover.StoredName = null;

        JsonController<TakeoverJson> request = client.UpdateName("first123", Name(), null, null);
        GameClient.Wait(request);
        Assert.Equal(JsonConnectionStatus.Success, request.CurrentStatus);
        Assert.DoesNotContain("\nPost name :", request.Log);
        // In the log the password follows directly on the uid, so no other field was posted
        // between them.
        Assert.Contains("\nPost uid : " + Takeover.StoredUid + "\nPost password : ********\nPost newName : ", request.Log);
    }

    /// <summary>
    /// One value for each client call that sends the current password; Send below turns it into the
    /// call.
    /// </summary>
    public enum PasswordRequest
    {
        CheckPassword,
        LoadFromNameAndPassword,
        UpdateName,
        UpdatePassword,
    }

    [Theory]
    [InlineData(PasswordRequest.CheckPassword)]
    [InlineData(PasswordRequest.LoadFromNameAndPassword)]
    [InlineData(PasswordRequest.UpdateName)]
    [InlineData(PasswordRequest.UpdatePassword)]
    public void EveryRequestThatTakesAPasswordRefusesEvenTheRightOnePastTheLimit(PasswordRequest kind)
    {
        GameClient game = service.Client();
        string name = Name();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "right123", Document, ok, fail));
        string uid = Takeover.StoredUid!;

        // A request "succeeds" only when the service accepted the password.
        JsonController<TakeoverJson> Send(string password)
        {
            // Accepted renames and transfers write to the store, so each request is put back on
            // the same uid and name first.
            Takeover.StoredUid = uid;
            Takeover.StoredName = name;
            // The rename keeps the name and the password change sets "right123" again, so an
            // accepted request leaves the credentials as they were and the last check holds for
            // all four kinds.
            JsonController<TakeoverJson> request = kind switch
            {
                PasswordRequest.CheckPassword => client.CheckPassword(password, null, null),
                PasswordRequest.LoadFromNameAndPassword => client.TransferData("", name, password, null, null),
                PasswordRequest.UpdateName => client.UpdateName(password, name, null, null),
                _ => client.UpdatePassword(password, "right123", null, null),
            };
            GameClient.Wait(request);
            return request;
        }

        for (int i = 0; i < 3; i++)
        {
            Send("wrong" + i);
        }
        // The password is right, so only the spent allowance can explain the refusal.
        JsonController<TakeoverJson> locked = Send("right123");
        Assert.Equal(JsonConnectionStatus.WWWError, locked.CurrentStatus);
        Assert.Contains("429", locked.Log);

        service.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(JsonConnectionStatus.Success, Send("right123").CurrentStatus);
        // An accepted transfer has replaced the uid by now; this check uses the one that the last
        // request left in the store.
        Assert.True(CheckPassword(client, "right123"));
    }

    /// <summary>
    /// Refused are text that is no JSON, JSON that is no object, a Gold that is not a whole number,
    /// a second value after the first, and a text that is too long.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"Gold\":\"many\"}")]
    [InlineData("{\"Gold\":1.5}")]
    [InlineData("{\"Gold\":1}{}")]
    [InlineData("LONG")]
    public void ADocumentTheGameCouldNotReadBackIsRefusedOnRegisterAndOnUpload(string data)
    {
        GameClient game = service.Client();
        // Attribute arguments must be constants, so "LONG" marks the case built here: a
        // well-formed object with a string of 300 * 1024 = 307,200 digits.
        if (data == "LONG")
        {
            data = "{\"PreHistory\":\"" + new string('1', 300 * 1024) + "\"}";
        }
        string name = Name();
        var client = new Takeover(null, null, null, null);
        (JsonController<TakeoverJson> insert, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.InsertData("", name, "right123", data, ok, fail));
        // Accepts any ending but success, as the cases may fail in different ways.
        Assert.NotEqual(JsonConnectionStatus.Success, insert.CurrentStatus);
        // A refused registration must not hold on to the name, as the next step registers it for
        // good.
        Assert.Equal(0, service.Count("takeovers", "name = @name", new { name }));

        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "right123", Document, ok, fail));
        (JsonController<TakeoverJson> upload, _) = GameClient.Run<TakeoverJson>((ok, fail) => client.UpdateData(data, ok, fail));
        Assert.NotEqual(JsonConnectionStatus.Success, upload.CurrentStatus);
        // The row must still hold the first document, so the refused upload has changed nothing.
        Assert.Equal(1, service.Count("takeovers", "name = @name AND data = @Document", new { name, Document }));
    }

    /// <summary>
    /// Each text is the last part of the service path, as the requests are posted without the game
    /// client.
    /// </summary>
    [Theory]
    [InlineData("LoadFromUid")]
    [InlineData("UpdateData")]
    [InlineData("CheckPassword")]
    [InlineData("UpdateName")]
    [InlineData("UpdatePassword")]
    public async Task AUidARestoreReplacedIsToldApartFromOneTheServiceNeverIssued(string request)
    {
        GameClient game = service.Client();
        string name = Name();
        var client = new Takeover(null, null, null, null);
        GameClient.Ok<TakeoverJson>((ok, fail) => client.InsertData("", name, "right123", Document, ok, fail));
        string replaced = Takeover.StoredUid!;
        // A transfer on the same device is enough to replace the uid, which leaves one stale and
        // one current uid to ask about.
        GameClient.Ok<TakeoverJson>((ok, fail) => client.TransferData("", name, "right123", ok, fail));
        string current = Takeover.StoredUid!;
        Assert.NotEqual(replaced, current);

        async Task<(bool IsUid, bool IsMoved)> Ask(string uid)
        {
            // Posts the fields of all five requests together, so a single call serves every path.
            JsonElement reply = await ServiceRequests.OkAsync(service.Server.BaseUrl, "/Takeover/" + request,
                ("uid", uid), ("name", name), ("data", Document), ("password", "right123"), ("newName", Name()), ("newPassword", "right234"));
            return (reply.GetProperty("isUid").GetBoolean(), reply.GetProperty("isMoved").GetBoolean());
        }

        Assert.Equal((false, true), await Ask(replaced));
        Assert.Equal((false, false), await Ask("0123456789abcdef0123456789abcdef"));
        Assert.Equal((false, false), await Ask(""));
        // Comes last because UpdateName and UpdatePassword succeed with the current uid and change
        // the registration.
        Assert.Equal((true, false), await Ask(current));
    }

    private static bool Check(Takeover client, string name)
    {
        // Stays null if the callback never runs; Value then throws, so a failed request is not
        // mistaken for a free name.
        bool? exists = null;
        GameClient.Wait(client.CheckName(name, e => exists = e, null));
        return exists!.Value;
    }

    private static bool CheckPassword(Takeover client, string password)
    {
        // As in Check, a request that is refused, for instance with 429, throws here instead of
        // reading as a wrong password. Tests that expect a refusal therefore use Run or Wait
        // directly.
        bool? matches = null;
        GameClient.Wait(client.CheckPassword(password, m => matches = m, null));
        return matches!.Value;
    }

    /// <summary>
    /// Eight characters, "n" and seven random hex digits, so tests that share one database do not
    /// take each other's names.
    /// </summary>
    private static string Name() => "n" + Guid.NewGuid().ToString("N")[..7];
}

/// <summary>
/// xUnit creates the service once for this class and passes it to each test, so the database is
/// shared among them.
/// </summary>
public sealed class TakeoverTestsOnSqlite(SqliteService service) : TakeoverTests(service), IClassFixture<SqliteService>;

public sealed class TakeoverTestsOnPostgres(PostgresService service) : TakeoverTests(service), IClassFixture<PostgresService>;

using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Kesto;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/Takeover/": a player's progress registered under a name and password, restored on another device.
/// The uid is the device's key to its registration; a restore issues a new one and keeps the old one as
/// moved, so the old device learns (`isUid` false, `isMoved` true) that its progress moved, while a uid this
/// service never issued is only unknown (`isMoved` false) and never makes a device wipe itself. A restore's
/// preview shows the document and moves nothing. Passwords are kept as PBKDF2 hashes and never sent back.
/// Wrong passwords are counted per client address and registration, so a stranger's guesses lock out only
/// the stranger; guesses by name (the only kind a stranger can make) also count against a slower allowance per
/// registration from all addresses together. Answers that tell whether a name is taken are counted per
/// client address too. Registrations and changes are stored once per request id (<see cref="RequestReplies"/>),
/// so a retry after a lost reply gets the first reply. Hashing is the costly step: every
/// cheap check comes first, hashes run on a few workers (<see cref="PasswordHashing"/>), and the routes
/// that hash are rate limited per client (<see cref="HashingPolicy"/>).
/// </summary>
internal sealed class TakeoverEndpoints(Database db, ServerClock clock, ServerOptions options, PasswordHashing hashing, RequestReplies replies)
    : IEndpointFamily
{
    /// <summary>The rate limiter policy of the routes that hash a password.</summary>
    public const string HashingPolicy = "password-hashing";

    public const int MinNameLength = 4, MaxNameLength = 8, MaxPasswordLength = 64;

    /// <summary>
    /// Shortest password of a new registration or a new password; older registrations keep their shorter
    /// ones, which still prove their owner.
    /// </summary>
    public const int MinPasswordLength = 8;

    /// <summary>The service's reason when a client's wrong passwords for a registration are used up (the game shows its pause).</summary>
    public const string TooManyWrongPasswords = "too many wrong passwords; try again later";

    /// <summary>
    /// Longest player data document, in UTF-8 bytes (as it is stored and sent): a long-played save is some tens of kilobytes (the daily lists grow by a
    /// few characters a day), so this leaves room for years of play and still bounds every row.
    /// </summary>
    public const int MaxDocumentLength = 256 * 1024;
    private const string WrongLogin = "the ID or the password is wrong";

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/Takeover/");
        group.Map("LoadFromUid", LoadFromUid);
        group.MapOnce<TakeoverJson>("InsertData", InsertData).RequireRateLimiting(HashingPolicy);
        group.MapOnce<TakeoverJson>("LoadFromNameAndPassword", LoadFromNameAndPassword).RequireRateLimiting(HashingPolicy);
        group.Map("CheckName", CheckName);
        group.Map("CheckPassword", CheckPassword).RequireRateLimiting(HashingPolicy);
        group.MapOnce<TakeoverJson>("UpdateData", UpdateData);
        group.MapOnce<TakeoverJson>("UpdateName", UpdateName).RequireRateLimiting(HashingPolicy);
        group.MapOnce<TakeoverJson>("UpdatePassword", UpdatePassword).RequireRateLimiting(HashingPolicy);
    }

    private async Task<TakeoverJson> LoadFromUid(Form form)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength);
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        return row is null ? await MissingAsync(uid).ConfigureAwait(false) : Reply(row, withData: false);
    }

    private async Task<TakeoverJson> InsertData(Form form, HttpContext context, RequestKey? key)
    {
        string generateId = form.Text("generateId", UserEndpoints.IdLength);
        string name = NewName(form, "name"), password = NewPassword(form, "password"), data = Document(form);
        // The cheap checks before the hash: a registered player (or none yet: a device whose registration is
        // still to come), a free name (an answer about a name, counted as a name check).
        UserRow? user = generateId.Length == 0 ? null
            : await db.ReadAsync(c => UserEndpoints.RequireAsync(c, generateId)).ConfigureAwait(false);
        if (await NameTakenAsync(name, context).ConfigureAwait(false))
        {
            return new TakeoverJson { exists = true };
        }
        string hash = hashing.Hash(password);

        string now = ServerClock.Stored(clock.Now);
        // The name's key still decides a race with another registration of the same name.
        return await replies.WriteAsync(key, async (c, t) =>
        {
            TakeoverRow? made = await c.QuerySingleOrDefaultAsync<TakeoverRow>("""
                INSERT INTO takeovers (uid, user_id, name, password_hash, data, failed_attempts, insert_datetime, update_datetime)
                VALUES (@uid, @userId, @name, @hash, @data, 0, @now, @now)
                ON CONFLICT (name) DO NOTHING
                RETURNING *
                """, new { uid = Ids.Secret(), userId = user?.id, name, hash, data, now }, t).ConfigureAwait(false);
            return made is null ? new TakeoverJson { exists = true } : Reply(made, withData: false);
        }).ConfigureAwait(false);
    }

    private async Task<TakeoverJson> LoadFromNameAndPassword(Form form, HttpContext context, RequestKey? key)
    {
        // A preview ("preview" 1) shows the document so the player can decide; only the restore itself moves
        // the registration. Without the field a request restores, as it always has.
        bool preview = form.OptionalText("preview", 1) == "1";
        string generateId = preview ? "" : form.Text("generateId", UserEndpoints.IdLength);
        string name = form.Text("name"), password = form.Text("password");
        TakeoverRow row = await FindAsync("name", name).ConfigureAwait(false) ?? throw new ServiceError(WrongLogin);
        if (!await VerifyAsync(row, password, context, byName: true).ConfigureAwait(false))
        {
            throw new ServiceError(WrongLogin);
        }
        if (preview)
        {
            // The uid is the registered device's key: a device that has not taken the registration over gets none.
            TakeoverJson shown = Reply(row, withData: true, isPassword: true);
            shown.takeover!.uid = "";
            return shown;
        }

        return await replies.WriteAsync(key, async (c, t) =>
        {
            UserRow? user = await UserEndpoints.FindAsync(c, generateId, t).ConfigureAwait(false);
            string now = ServerClock.Stored(clock.Now);
            // The row is locked first (its first write), so the uid recorded as moved is the one the change replaces,
            // also when two restores of one registration race.
            await c.ExecuteAsync("UPDATE takeovers SET update_datetime = @now WHERE id = @id", new { row.id, now }, t).ConfigureAwait(false);
            await c.ExecuteAsync("""
                INSERT INTO takeover_moves (uid, takeover_id, moved_datetime) SELECT uid, id, @now FROM takeovers WHERE id = @id
                ON CONFLICT (uid) DO NOTHING
                """, new { row.id, now }, t).ConfigureAwait(false);
            TakeoverRow moved = await c.QuerySingleAsync<TakeoverRow>("""
                UPDATE takeovers SET uid = @uid, user_id = COALESCE(@userId, user_id), update_datetime = @now
                WHERE id = @id RETURNING *
                """, new { row.id, uid = Ids.Secret(), userId = user?.id, now }, t).ConfigureAwait(false);
            return Reply(moved, withData: true, isPassword: true);
        }).ConfigureAwait(false);
    }

    private async Task<TakeoverJson> CheckName(Form form, HttpContext context) =>
        new() { exists = await NameTakenAsync(form.Text("name"), context).ConfigureAwait(false) };

    /// <summary>Whether a registration has <paramref name="name"/>: an answer a prober wants, so each costs one of the client's name checks.</summary>
    private async Task<bool> NameTakenAsync(string name, HttpContext context)
    {
        DateTime now = clock.Now;
        bool booked = await db.WriteAsync((c, t) => BookAsync(c, t, "name", ClientOf(context), 0, options.NameCheckLimit, options.NameCheckWindow, now))
            .ConfigureAwait(false);
        if (!booked)
        {
            throw new ServiceError("too many name checks; try again later", StatusCodes.Status429TooManyRequests);
        }
        return await FindAsync("name", name).ConfigureAwait(false) is not null;
    }

    private async Task<TakeoverJson> CheckPassword(Form form, HttpContext context)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password");
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        return row is null ? await MissingAsync(uid).ConfigureAwait(false)
            : Reply(row, withData: false, isPassword: await VerifyAsync(row, password, context, byName: false).ConfigureAwait(false));
    }

    private async Task<TakeoverJson> UpdateData(Form form, HttpContext context, RequestKey? key)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength);
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        string? name = form.OptionalText("name");
        string data = Document(form);
        if (row is null)
        {
            return await MissingAsync(uid).ConfigureAwait(false);
        }
        if (name is not null && name != row.name)
        {
            throw new ServiceError("the name does not match the registration");
        }

        return await UpdateAsync(key, row, "data = @data", new { data }, withData: false).ConfigureAwait(false);
    }

    private async Task<TakeoverJson> UpdateName(Form form, HttpContext context, RequestKey? key)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password"), newName = NewName(form, "newName");
        if (await OwnAsync(uid, password, context).ConfigureAwait(false) is not TakeoverRow row)
        {
            return await MissingAsync(uid).ConfigureAwait(false);
        }

        // The name test and the change are one statement, and the name's unique key refuses the loser of
        // two writes racing for one name, so two devices cannot take one name.
        try
        {
            return await replies.WriteAsync(key, async (c, t) =>
            {
                TakeoverRow updated = await c.QuerySingleOrDefaultAsync<TakeoverRow>("""
                    UPDATE takeovers SET name = @newName, update_datetime = @now
                    WHERE id = @id AND NOT EXISTS (SELECT 1 FROM takeovers other WHERE other.name = @newName AND other.id <> @id)
                    RETURNING *
                    """, new { row.id, newName, now = ServerClock.Stored(clock.Now) }, t).ConfigureAwait(false)
                    ?? throw new ServiceError(NameInUse);
                return Reply(updated, withData: true, isPassword: true);
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (db.IsUniqueViolation(e))
        {
            throw new ServiceError(NameInUse);
        }
    }

    private const string NameInUse = "the name is already in use";

    private async Task<TakeoverJson> UpdatePassword(Form form, HttpContext context, RequestKey? key)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password");
        string newPassword = NewPassword(form, "newPassword");
        if (await OwnAsync(uid, password, context).ConfigureAwait(false) is not TakeoverRow row)
        {
            return await MissingAsync(uid).ConfigureAwait(false);
        }

        return await UpdateAsync(key, row, "password_hash = @hash", new { hash = hashing.Hash(newPassword) }, withData: true, isPassword: true)
            .ConfigureAwait(false);
    }

    /// <summary>The registration of <paramref name="uid"/> (null when there is none) once its password is proven.</summary>
    private async Task<TakeoverRow?> OwnAsync(string uid, string password, HttpContext context)
    {
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        if (row is not null && !await VerifyAsync(row, password, context, byName: false).ConfigureAwait(false))
        {
            throw new ServiceError("the password is wrong");
        }
        return row;
    }

    /// <summary>A registration by its uid or its name; <paramref name="column"/> is one of those two constants.</summary>
    private Task<TakeoverRow?> FindAsync(string column, string value) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<TakeoverRow>(
            column == "uid" ? "SELECT * FROM takeovers WHERE uid = @value" : "SELECT * FROM takeovers WHERE name = @value",
            new { value }));

    /// <summary>One change of a registration, stored once per request id; the reply shows the changed row.</summary>
    private async Task<TakeoverJson> UpdateAsync(RequestKey? key, TakeoverRow row, string assignment, object values, bool withData, bool isPassword = false)
    {
        var parameters = new DynamicParameters(values);
        parameters.Add("id", row.id);
        parameters.Add("now", ServerClock.Stored(clock.Now));
        return await replies.WriteAsync(key, async (c, t) => Reply(await c.QuerySingleAsync<TakeoverRow>(
            $"UPDATE takeovers SET {assignment}, update_datetime = @now WHERE id = @id RETURNING *", parameters, t).ConfigureAwait(false),
            withData, isPassword)).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks a password against a registration. Each check first books one wrong attempt for this client and
    /// registration, and a check by name one more against the registration's allowance from all clients (refused
    /// with 429 once either is spent), so parallel guesses cannot pass the limit; a right password clears the
    /// client's count and gives back its booking of the shared one. A worker is taken first, so a check refused
    /// as busy books no attempt.
    /// </summary>
    private async Task<bool> VerifyAsync(TakeoverRow row, string password, HttpContext context, bool byName)
    {
        using PasswordHashing.Slot worker = hashing.Enter();
        DateTime now = clock.Now;
        string client = ClientOf(context);
        await db.WriteAsync(async (c, t) =>
        {
            if (!await BookAsync(c, t, "password", client, row.id, options.PasswordAttemptLimit, options.PasswordAttemptWindow, now).ConfigureAwait(false))
            {
                throw new ServiceError(TooManyWrongPasswords, StatusCodes.Status429TooManyRequests);
            }
            if (byName && await c.ExecuteAsync("""
                UPDATE takeovers SET
                    failed_attempts = CASE WHEN attempt_window_start IS NULL OR attempt_window_start < @windowStart
                        THEN 1 ELSE failed_attempts + 1 END,
                    attempt_window_start = CASE WHEN attempt_window_start IS NULL OR attempt_window_start < @windowStart
                        THEN @now ELSE attempt_window_start END
                WHERE id = @id AND (attempt_window_start IS NULL OR attempt_window_start < @windowStart OR failed_attempts < @limit)
                """, new
            {
                row.id,
                now = ServerClock.Stored(now),
                windowStart = ServerClock.Stored(now - options.PasswordDailyWindow),
                limit = options.PasswordDailyLimit,
            }, t).ConfigureAwait(false) == 0)
            {
                // Rolls back the client's booking too: a refused check costs nothing.
                throw new ServiceError("too many wrong passwords for this ID; try again tomorrow", StatusCodes.Status429TooManyRequests);
            }
            return true;
        }).ConfigureAwait(false);

        if (!PasswordHasher.Verify(password, row.password_hash))
        {
            return false;
        }
        await db.WriteAsync(async (c, t) =>
        {
            await c.ExecuteAsync("UPDATE client_attempts SET attempts = 0 WHERE scope = 'password' AND client = @client AND subject = @id",
                new { client, row.id }, t).ConfigureAwait(false);
            return byName ? await c.ExecuteAsync("UPDATE takeovers SET failed_attempts = failed_attempts - 1 WHERE id = @id AND failed_attempts > 0",
                new { row.id }, t).ConfigureAwait(false) : 0;
        }).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Books one attempt of <paramref name="client"/> in <paramref name="scope"/> about <paramref name="subject"/>:
    /// false, booking nothing, once <paramref name="limit"/> attempts fall in the current window. Counts of
    /// windows that have passed are dropped on the way: they would start again at one anyway.
    /// </summary>
    private static async Task<bool> BookAsync(DbConnection c, DbTransaction t, string scope, string client, long subject,
        int limit, TimeSpan window, DateTime now)
    {
        var values = new { scope, client, subject, now = ServerClock.Stored(now), windowStart = ServerClock.Stored(now - window), limit };
        await c.ExecuteAsync("DELETE FROM client_attempts WHERE scope = @scope AND window_start < @windowStart", values, t).ConfigureAwait(false);
        return await c.ExecuteAsync("""
            INSERT INTO client_attempts (scope, client, subject, attempts, window_start) VALUES (@scope, @client, @subject, 1, @now)
            ON CONFLICT (scope, client, subject) DO UPDATE SET attempts = client_attempts.attempts + 1
            WHERE client_attempts.attempts < @limit
            """, values, t).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// The client's address (behind the proxy, the address it forwards) as the attempts count it: an IPv6 client by
    /// its /64 network, as one subscriber is given a whole /64 and could otherwise guess from each of its addresses.
    /// </summary>
    private static string ClientOf(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        byte[] network = address.GetAddressBytes();
        Array.Clear(network, 8, 8);
        return new IPAddress(network) + "/64";
    }

    private static string NewName(Form form, string field) => Ranged(form, field, MinNameLength, MaxNameLength);

    private static string NewPassword(Form form, string field) => Ranged(form, field, MinPasswordLength, MaxPasswordLength);

    private static string Ranged(Form form, string field, int min, int max)
    {
        string value = form.Text(field, max);
        return value.Length >= min ? value : throw ServiceError.BadRequest($"field {field} needs at least {min} characters");
    }

    /// <summary>
    /// The player data document, refused unless the game can read it back: a device that restores it wipes
    /// its own progress first, and the device it came from is wiped once the restore moves the uid.
    /// </summary>
    private static string Document(Form form)
    {
        // A character takes at least one byte: the form's length check bounds the text before it is counted.
        string data = form.Text("data", MaxDocumentLength);
        if (Encoding.UTF8.GetByteCount(data) > MaxDocumentLength)
        {
            throw ServiceError.BadRequest($"field data is longer than {MaxDocumentLength} bytes");
        }
        if (!IsJsonObject(data))
        {
            throw ServiceError.BadRequest("field data is not a JSON object");
        }
        return GameJson.TryFromJson<UserSaveData>(data, out _, out _) ? data : throw ServiceError.BadRequest("field data is not a player data document");
    }

    private static bool IsJsonObject(string data)
    {
        try
        {
            using var document = JsonDocument.Parse(data);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static TakeoverJson Reply(TakeoverRow row, bool withData, bool isPassword = false) =>
        new() { takeover = row.ToDto(withData), isUid = true, isPassword = isPassword };

    /// <summary>The reply about a uid with no registration: whether a restore moved it away, or it was never this service's.</summary>
    private async Task<TakeoverJson> MissingAsync(string uid) => new()
    {
        isMoved = uid.Length > 0 && await db.ReadAsync(c => c.ExecuteScalarAsync<bool>(
            "SELECT EXISTS (SELECT 1 FROM takeover_moves WHERE uid = @uid)", new { uid })).ConfigureAwait(false),
    };
}

/// <summary>A row of `takeovers`.</summary>
internal sealed class TakeoverRow
{
    public long id { get; set; }
    public string uid { get; set; } = "";
    public long? user_id { get; set; }
    public string name { get; set; } = "";
    public string password_hash { get; set; } = "";
    public string data { get; set; } = "";
    public long failed_attempts { get; set; }
    public string? attempt_window_start { get; set; }
    public string insert_datetime { get; set; } = "";
    public string update_datetime { get; set; } = "";

    /// <summary>The wire record; the password field stays empty, the document only where the game reads it.</summary>
    public TakeoverDto ToDto(bool withData) => new()
    {
        id = (int)id,
        uid = uid,
        user_id = (int)(user_id ?? 0),
        db_name = "tessera",
        name = name,
        data = withData ? data : "",
        updateDate = ServerClock.WireDayFromStored(update_datetime),
        updateDateTime = ServerClock.WireFromStored(update_datetime),
        insertDate = ServerClock.WireDayFromStored(insert_datetime),
        insertDateTime = ServerClock.WireFromStored(insert_datetime),
    };
}

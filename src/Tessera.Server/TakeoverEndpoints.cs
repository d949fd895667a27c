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
/// preview shows the document and moves nothing. Passwords are kept as PBKDF2 hashes and never sent back, and
/// each registration allows only a few wrong passwords per window. Hashing is the costly step: every
/// cheap check comes first, hashes run on a few workers (<see cref="PasswordHashing"/>), and the routes
/// that hash are rate limited per client (<see cref="HashingPolicy"/>).
/// </summary>
internal sealed class TakeoverEndpoints(Database db, ServerClock clock, ServerOptions options, PasswordHashing hashing) : IEndpointFamily
{
    /// <summary>The rate limiter policy of the routes that hash a password.</summary>
    public const string HashingPolicy = "password-hashing";

    public const int MinLength = 4, MaxNameLength = 8, MaxPasswordLength = 64;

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
        group.Map("InsertData", InsertData).RequireRateLimiting(HashingPolicy);
        group.Map("LoadFromNameAndPassword", LoadFromNameAndPassword).RequireRateLimiting(HashingPolicy);
        group.Map("CheckName", CheckName);
        group.Map("CheckPassword", CheckPassword).RequireRateLimiting(HashingPolicy);
        group.Map("UpdateData", UpdateData);
        group.Map("UpdateName", UpdateName).RequireRateLimiting(HashingPolicy);
        group.Map("UpdatePassword", UpdatePassword).RequireRateLimiting(HashingPolicy);
    }

    private async Task<TakeoverJson> LoadFromUid(Form form)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength);
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        return row is null ? await MissingAsync(uid).ConfigureAwait(false) : Reply(row, withData: false);
    }

    private async Task<TakeoverJson> InsertData(Form form)
    {
        string generateId = form.Text("generateId", UserEndpoints.IdLength);
        string name = NewName(form, "name"), password = NewPassword(form, "password"), data = Document(form);
        // The cheap checks before the hash: a registered player (or none yet: a device whose registration is
        // still to come), a free name.
        UserRow? user = generateId.Length == 0 ? null
            : await db.ReadAsync(c => UserEndpoints.RequireAsync(c, generateId)).ConfigureAwait(false);
        if (await FindAsync("name", name).ConfigureAwait(false) is not null)
        {
            return new TakeoverJson { exists = true };
        }
        string hash = hashing.Hash(password);

        string now = ServerClock.Stored(clock.Now);
        // The name's key still decides a race with another registration of the same name.
        TakeoverRow? made = await db.WriteAsync((c, t) => c.QuerySingleOrDefaultAsync<TakeoverRow>("""
            INSERT INTO takeovers (uid, user_id, name, password_hash, data, failed_attempts, insert_datetime, update_datetime)
            VALUES (@uid, @userId, @name, @hash, @data, 0, @now, @now)
            ON CONFLICT (name) DO NOTHING
            RETURNING *
            """, new { uid = Ids.Secret(), userId = user?.id, name, hash, data, now }, t)).ConfigureAwait(false);
        return made is null ? new TakeoverJson { exists = true } : Reply(made, withData: false);
    }

    private async Task<TakeoverJson> LoadFromNameAndPassword(Form form)
    {
        // A preview ("preview" 1) shows the document so the player can decide; only the restore itself moves
        // the registration. Without the field a request restores, as it always has.
        bool preview = form.OptionalText("preview", 1) == "1";
        string generateId = preview ? "" : form.Text("generateId", UserEndpoints.IdLength);
        string name = form.Text("name"), password = form.Text("password");
        TakeoverRow row = await FindAsync("name", name).ConfigureAwait(false) ?? throw new ServiceError(WrongLogin);
        if (!await VerifyAsync(row, password).ConfigureAwait(false))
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

        TakeoverRow moved = await db.WriteAsync(async (c, t) =>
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
            return await c.QuerySingleAsync<TakeoverRow>("""
                UPDATE takeovers SET uid = @uid, user_id = COALESCE(@userId, user_id), update_datetime = @now
                WHERE id = @id RETURNING *
                """, new { row.id, uid = Ids.Secret(), userId = user?.id, now }, t).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return Reply(moved, withData: true, isPassword: true);
    }

    private async Task<TakeoverJson> CheckName(Form form)
    {
        TakeoverRow? row = await FindAsync("name", form.Text("name")).ConfigureAwait(false);
        return new TakeoverJson { exists = row is not null };
    }

    private async Task<TakeoverJson> CheckPassword(Form form)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password");
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        return row is null ? await MissingAsync(uid).ConfigureAwait(false)
            : Reply(row, withData: false, isPassword: await VerifyAsync(row, password).ConfigureAwait(false));
    }

    private async Task<TakeoverJson> UpdateData(Form form)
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

        TakeoverRow updated = await UpdateAsync(row, "data = @data", new { data }).ConfigureAwait(false);
        return Reply(updated, withData: false);
    }

    private async Task<TakeoverJson> UpdateName(Form form)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password"), newName = NewName(form, "newName");
        if (await OwnAsync(uid, password).ConfigureAwait(false) is not TakeoverRow row)
        {
            return await MissingAsync(uid).ConfigureAwait(false);
        }

        // The name test and the change are one statement, and the name's unique key refuses the loser of
        // two writes racing for one name, so two devices cannot take one name.
        TakeoverRow? updated;
        try
        {
            updated = await db.WriteAsync((c, t) => c.QuerySingleOrDefaultAsync<TakeoverRow>("""
                UPDATE takeovers SET name = @newName, update_datetime = @now
                WHERE id = @id AND NOT EXISTS (SELECT 1 FROM takeovers other WHERE other.name = @newName AND other.id <> @id)
                RETURNING *
                """, new { row.id, newName, now = ServerClock.Stored(clock.Now) }, t)).ConfigureAwait(false);
        }
        catch (Exception e) when (db.IsUniqueViolation(e))
        {
            updated = null;
        }
        return Reply(updated ?? throw new ServiceError("the name is already in use"), withData: true, isPassword: true);
    }

    private async Task<TakeoverJson> UpdatePassword(Form form)
    {
        string uid = form.Text("uid", UserEndpoints.IdLength), password = form.Text("password");
        string newPassword = NewPassword(form, "newPassword");
        if (await OwnAsync(uid, password).ConfigureAwait(false) is not TakeoverRow row)
        {
            return await MissingAsync(uid).ConfigureAwait(false);
        }

        TakeoverRow updated = await UpdateAsync(row, "password_hash = @hash", new { hash = hashing.Hash(newPassword) }).ConfigureAwait(false);
        return Reply(updated, withData: true, isPassword: true);
    }

    /// <summary>The registration of <paramref name="uid"/> (null when there is none) once its password is proven.</summary>
    private async Task<TakeoverRow?> OwnAsync(string uid, string password)
    {
        TakeoverRow? row = await FindAsync("uid", uid).ConfigureAwait(false);
        if (row is not null && !await VerifyAsync(row, password).ConfigureAwait(false))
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

    private async Task<TakeoverRow> UpdateAsync(TakeoverRow row, string assignment, object values)
    {
        var parameters = new DynamicParameters(values);
        parameters.Add("id", row.id);
        parameters.Add("now", ServerClock.Stored(clock.Now));
        return await db.WriteAsync((c, t) => c.QuerySingleAsync<TakeoverRow>(
            $"UPDATE takeovers SET {assignment}, update_datetime = @now WHERE id = @id RETURNING *", parameters, t)).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks a password against a registration. Each check first books one wrong attempt (refused with 429
    /// once the window's allowance is spent), so parallel guesses cannot pass the limit; a right password
    /// clears the count. A worker is taken first, so a check refused as busy books no attempt.
    /// </summary>
    private async Task<bool> VerifyAsync(TakeoverRow row, string password)
    {
        using PasswordHashing.Slot worker = hashing.Enter();
        DateTime now = clock.Now;
        int booked = await db.WriteAsync((c, t) => c.ExecuteAsync("""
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
            windowStart = ServerClock.Stored(now - options.PasswordAttemptWindow),
            limit = options.PasswordAttemptLimit,
        }, t)).ConfigureAwait(false);
        if (booked == 0)
        {
            throw new ServiceError("too many wrong passwords; try again later", StatusCodes.Status429TooManyRequests);
        }

        if (!PasswordHasher.Verify(password, row.password_hash))
        {
            return false;
        }
        await db.WriteAsync((c, t) => c.ExecuteAsync(
            "UPDATE takeovers SET failed_attempts = 0, attempt_window_start = NULL WHERE id = @id", new { row.id }, t)).ConfigureAwait(false);
        return true;
    }

    private static string NewName(Form form, string field) => Ranged(form, field, MaxNameLength);

    private static string NewPassword(Form form, string field) => Ranged(form, field, MaxPasswordLength);

    private static string Ranged(Form form, string field, int max)
    {
        string value = form.Text(field, max);
        return value.Length >= MinLength ? value : throw ServiceError.BadRequest($"field {field} needs at least {MinLength} characters");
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

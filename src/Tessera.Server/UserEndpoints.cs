/*
 * Creates player accounts and records logins, and gives the lookup that turns a generate id into a
 * `users` row. Map binds the two handlers, and each ends with a row from a RETURNING clause that
 * ToDto turns into the reply. FindAsync and RequireAsync are static and run on the caller's
 * connection and transaction, so a lookup can be part of a larger write. Times are held as text in
 * the row and parsed only when the reply is built.
 */
using System.Data.Common;
using Dapper;
using Kesto.User;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/User/": registration issues the generate id (once per request id: a retry after a lost reply gets the
/// same account), login records each start of the game.
/// </summary>
internal sealed class UserEndpoints(Database db, ServerClock clock, RequestReplies replies) : IEndpointFamily
{
    /// <summary>
    /// The limit Login passes when it reads the id; it must cover what Ids.Secret() issues, or a
    /// registered user could not log in.
    /// </summary>
    public const int IdLength = 64;

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/User/");
        // MapOnce hands its handler a request key; Login is mapped without one, so a repeated
        // login counts again.
        group.MapOnce<UserJson>("Register", Register);
        group.Map("Login", Login);
    }

    /// <summary>The user with this generate id, or null; an empty id is nobody.</summary>
    public static async Task<UserRow?> FindAsync(DbConnection c, string generateId, DbTransaction? t = null) =>
        generateId.Length == 0 ? null
            : await c.QuerySingleOrDefaultAsync<UserRow>("SELECT * FROM users WHERE generate_id = @generateId", new { generateId }, t)
                .ConfigureAwait(false);

    /// <summary>The user, or a refusal: for requests that act on a user's own data.</summary>
    public static async Task<UserRow> RequireAsync(DbConnection c, string generateId, DbTransaction? t = null) =>
        await FindAsync(c, generateId, t).ConfigureAwait(false) ?? throw new ServiceError("unknown user");

    private async Task<UserJson> Register(Form form, HttpContext context, RequestKey? key)
    {
        string language = form.Text("language", 64), appVer = form.Text("appVer", 64), model = form.Text("model", 128);
        string now = ServerClock.Stored(clock.Now);
        // The ids are made inside the callback, with the insert that stores them, on the
        // transaction WriteAsync supplies. The count starts at 0 because registering is not a
        // login.
        return await replies.WriteAsync(key, async (c, t) => new UserJson
        {
            user = (await c.QuerySingleAsync<UserRow>("""
                INSERT INTO users (generate_id, public_id, language, name, referrer_type, app_ver, model, login_count,
                    insert_datetime, update_datetime)
                VALUES (@generateId, @publicId, @language, '', 0, @appVer, @model, 0, @now, @now)
                RETURNING *
                """, new { generateId = Ids.Secret(), publicId = Ids.Public(), language, appVer, model, now }, t).ConfigureAwait(false)).ToDto(),
        }).ConfigureAwait(false);
    }

    private async Task<UserJson> Login(Form form)
    {
        string generateId = form.Text("generateId", IdLength), appVer = form.Text("appVer", 64), model = form.Text("model", 128);
        string now = ServerClock.Stored(clock.Now);
        // The lookup, the history row and the counter share one transaction, so user_logins and
        // login_count move together. RequireAsync comes first: an unknown id is refused before
        // anything is written.
        UserRow user = await db.WriteAsync(async (c, t) =>
        {
            UserRow found = await RequireAsync(c, generateId, t).ConfigureAwait(false);
            await c.ExecuteAsync("INSERT INTO user_logins (user_id, app_ver, model, login_datetime) VALUES (@id, @appVer, @model, @now)",
                new { found.id, appVer, model, now }, t).ConfigureAwait(false);
            // The count is raised in SQL from the stored value, 4 becoming 5, not from `found`,
            // which was read before the update. RETURNING gives the changed row, so the reply
            // carries the new appVer and model.
            return await c.QuerySingleAsync<UserRow>("""
                UPDATE users SET app_ver = @appVer, model = @model, login_count = login_count + 1,
                    last_login_datetime = @now, update_datetime = @now
                WHERE id = @id RETURNING *
                """, new { found.id, appVer, model, now }, t).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return new UserJson { user = user.ToDto() };
    }
}

/// <summary>A row of `users`.</summary>
internal sealed class UserRow
{
    /// <summary>
    /// Dapper fills these properties by column name: one renamed alone would silently keep its
    /// default.
    /// </summary>
    public long id { get; set; }
    public string generate_id { get; set; } = "";
    public string public_id { get; set; } = "";
    public string language { get; set; } = "";
    public string name { get; set; } = "";
    public long referrer_type { get; set; }
    public string app_ver { get; set; } = "";
    public string model { get; set; } = "";
    public long login_count { get; set; }
    /// <summary>
    /// Null until the first login, as Register's insert leaves it out.
    /// </summary>
    public string? last_login_datetime { get; set; }
    public string insert_datetime { get; set; } = "";
    public string update_datetime { get; set; } = "";

    public UserDto ToDto()
    {
        // Each stored time feeds two reply fields: 14:20 stays whole in insertDateTime, while
        // insertDate is that day at 00:00.
        DateTime inserted = ServerClock.ParseStored(insert_datetime), updated = ServerClock.ParseStored(update_datetime);
        return new UserDto
        {
            id = (int)id,
            generateId = generate_id,
            publicId = public_id,
            language = language,
            name = name,
            referrerType = (int)referrer_type,
            insertDateTime = inserted,
            insertDate = inserted.Date,
            updateDateTime = updated,
            updateDate = updated.Date,
            appVer = app_ver,
            model = model,
        };
    }
}

using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dapper;
using Kesto.Json;
using Microsoft.AspNetCore.Http;

namespace Tessera.Server;

/// <summary>
/// Writes that a client may send again: a reply lost on the way (a proxy's 502 or 504, a dropped connection)
/// makes the game send the same request with the same request id (the <see cref="Header"/> header). The first
/// reply to a route and id is stored in the transaction of its write, so a crash cannot keep one without the
/// other, and for a day every request with that id gets it again and writes nothing. A request id sent with
/// other fields than its first request is refused: it names another request. Passwords are left out of that
/// comparison: a quick hash of a form would keep a password guessable beside its slow one, and the random
/// id already ties the retry to its request.
/// </summary>
internal sealed class RequestReplies(Database db, ServerClock clock)
{
    public const string Header = RequestId.Header;

    public const int MaxIdLength = RequestId.MaxLength;

    /// <summary>How long a reply is kept for its retries.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(1);

    /// <summary>
    /// The request id of a request, with its route and a fingerprint of its fields; null without one, when the
    /// write is done as it comes.
    /// </summary>
    public static RequestKey? KeyOf(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        string id = context.Request.Headers[Header].ToString();
        if (id.Length == 0)
        {
            return null;
        }
        if (id.Length > MaxIdLength)
        {
            throw ServiceError.BadRequest($"the {Header} header is longer than {MaxIdLength} characters");
        }

        var fields = new StringBuilder();
        if (context.Request.HasFormContentType)
        {
            // The form is read already (and kept by the request): the fields in the order sent.
            foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> field in context.Request.Form)
            {
                if (field.Key.Contains("password", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                foreach (string? value in field.Value)
                {
                    fields.Append(field.Key.Length).Append(':').Append(field.Key).Append((value ?? "").Length).Append(':').Append(value);
                }
            }
        }
        string fingerprint = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(fields.ToString())));
        return new RequestKey(context.Request.Path.Value ?? "", id, fingerprint);
    }

    /// <summary>The reply already given to <paramref name="key"/>'s request, or null (no key, or none yet).</summary>
    public async Task<T?> FindAsync<T>(RequestKey? key)
        where T : JsonBase
    {
        if (key is null)
        {
            return null;
        }
        StoredReply? stored = await db.ReadAsync(c => ReadAsync(c, null, key)).ConfigureAwait(false);
        return stored is null ? null : Replay<T>(stored, key);
    }

    /// <summary>
    /// Runs <paramref name="write"/> as one atomic write that also stores its reply under <paramref name="key"/>;
    /// a request with the same key that got there first is answered with its reply and nothing is written.
    /// A write that throws stores nothing, so its retry runs again.
    /// </summary>
    public Task<T> WriteAsync<T>(RequestKey? key, Func<DbConnection, DbTransaction, Task<T>> write)
        where T : JsonBase
    {
        if (key is null)
        {
            return db.WriteAsync(write);
        }

        DateTime now = clock.Now;
        return db.WriteAsync(async (c, t) =>
        {
            await c.ExecuteAsync("DELETE FROM request_replies WHERE insert_datetime < @expired",
                new { expired = ServerClock.Stored(now - Kept) }, t).ConfigureAwait(false);
            // The claim comes first: a request with the same key in flight elsewhere holds the row until it ends.
            int claimed = await c.ExecuteAsync("""
                INSERT INTO request_replies (route, request_id, fingerprint, reply, insert_datetime)
                VALUES (@Route, @Id, @Fingerprint, '', @now) ON CONFLICT DO NOTHING
                """, new { key.Route, key.Id, key.Fingerprint, now = ServerClock.Stored(now) }, t).ConfigureAwait(false);
            if (claimed == 0)
            {
                // The first is committed (or earlier in this transaction), its reply with it.
                StoredReply first = await ReadAsync(c, t, key).ConfigureAwait(false)
                    ?? throw new ServiceError("the request is being handled; try again shortly", StatusCodes.Status503ServiceUnavailable);
                return Replay<T>(first, key);
            }

            T reply = await write(c, t).ConfigureAwait(false);
            await c.ExecuteAsync("UPDATE request_replies SET reply = @reply WHERE route = @Route AND request_id = @Id",
                new { reply = JsonSerializer.Serialize(reply, GameJson.Options), key.Route, key.Id }, t).ConfigureAwait(false);
            return reply;
        });
    }

    private async Task<StoredReply?> ReadAsync(DbConnection c, DbTransaction? t, RequestKey key) =>
        await c.QuerySingleOrDefaultAsync<StoredReply>("""
            SELECT fingerprint, reply FROM request_replies WHERE route = @Route AND request_id = @Id AND insert_datetime >= @expired
            """, new { key.Route, key.Id, expired = ServerClock.Stored(clock.Now - Kept) }, t).ConfigureAwait(false);

    private static T Replay<T>(StoredReply stored, RequestKey key)
        where T : JsonBase =>
        stored.fingerprint != key.Fingerprint
            ? throw new ServiceError("the request id was already used for another request", StatusCodes.Status422UnprocessableEntity)
            : GameJson.TryFromJson(stored.reply, out T? reply, out _) ? reply : throw new InvalidDataException("a stored reply cannot be read");

    private sealed class StoredReply
    {
        public string fingerprint { get; set; } = "";
        public string reply { get; set; } = "";
    }
}

/// <summary>A retried write's identity: its route, the client's request id and a hash of its fields.</summary>
internal sealed record RequestKey(string Route, string Id, string Fingerprint);

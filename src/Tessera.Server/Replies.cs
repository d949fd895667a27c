using System.Text.Json;
using Dapper;
using Kesto.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>Writes replies in the game's record form: public fields by name, `eof`, `error`, `serverDateTime` first.</summary>
internal static class Replies
{
    /// <summary>A handled request: `eof` true, no error, the service's time.</summary>
    public static Task WriteAsync<T>(HttpContext context, T reply)
        where T : class
    {
        if (reply is PreparedReply prepared)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            // Its length is known: the reply goes in one piece, without chunked framing.
            context.Response.ContentLength = prepared.Utf8.Length;
            return context.Response.Body.WriteAsync(prepared.Utf8).AsTask();
        }
        if (reply is JsonBase common)
        {
            Stamp(common, Now(context));
        }
        return SendAsync(context, reply, StatusCodes.Status200OK);
    }

    /// <summary>A success reply written out once, for a handler that serves the same reply many times.</summary>
    public static PreparedReply Prepare<T>(T reply, string serverDateTime)
        where T : JsonBase
    {
        Stamp(reply, serverDateTime);
        return new PreparedReply(JsonSerializer.SerializeToUtf8Bytes(reply, GameJson.Options));
    }

    private static void Stamp(JsonBase reply, string serverDateTime)
    {
        reply.eof = true;
        reply.error = "";
        reply.serverDateTime = serverDateTime;
    }

    /// <summary>A refusal: `eof` false and the reason, never a stack trace.</summary>
    public static Task WriteErrorAsync(HttpContext context, int status, string error) =>
        SendAsync(context, new JsonBase { eof = false, error = error, serverDateTime = Now(context) }, status);

    private static string Now(HttpContext context) => context.RequestServices.GetRequiredService<ServerClock>().WireNow;

    private static Task SendAsync<T>(HttpContext context, T reply, int status)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(reply, GameJson.Options);
    }
}

/// <summary>A reply already in its JSON form.</summary>
internal sealed record PreparedReply(byte[] Utf8);

/// <summary>The requests of one path segment ("/User/", "/Ranking2/", ...).</summary>
internal sealed class EndpointGroup(IEndpointRouteBuilder routes, string segment)
{
    /// <summary>
    /// Maps <paramref name="method"/> for GET (the game's form for requests without fields) and POST: the
    /// handler gets the checked form and returns the reply, or throws <see cref="ServiceError"/>. The route
    /// carries its write budget (<see cref="RouteBudget"/>).
    /// </summary>
    public IEndpointConventionBuilder Map<T>(string method, Func<Form, Task<T>> handler)
        where T : class =>
        Map(method, (form, _) => handler(form));

    /// <summary>The same, for a handler that also needs the request itself (its client, its request id).</summary>
    public IEndpointConventionBuilder Map<T>(string method, Func<Form, HttpContext, Task<T>> handler)
        where T : class =>
        routes.MapMethods(segment + method, ["GET", "POST"], async context =>
        {
            Form form = await Form.ReadAsync(context.Request).ConfigureAwait(false);
            T reply = await handler(form, context).ConfigureAwait(false);
            await Replies.WriteAsync(context, reply).ConfigureAwait(false);
        }).WithMetadata(RouteBudget.Of(segment + method));

    /// <summary>
    /// Maps a write a client may send again (<see cref="RequestReplies"/>): a request whose request id was
    /// answered already gets that answer; otherwise the handler gets the key to store its reply with its write.
    /// </summary>
    public IEndpointConventionBuilder MapOnce<T>(string method, Func<Form, HttpContext, RequestKey?, Task<T>> handler)
        where T : JsonBase =>
        Map(method, async (form, context) =>
        {
            RequestKey? key = RequestReplies.KeyOf(context);
            return await context.RequestServices.GetRequiredService<RequestReplies>().FindAsync<T>(key).ConfigureAwait(false)
                ?? await handler(form, context, key).ConfigureAwait(false);
        });

    /// <summary>Maps a request without fields that answers with every row of one query.</summary>
    public IEndpointConventionBuilder MapList<TRow, TReply>(string method, Database db, string sql, Func<List<TRow>, TReply> reply)
        where TReply : class =>
        Map(method, async _ =>
        {
            IEnumerable<TRow> rows = await db.ReadAsync(c => c.QueryAsync<TRow>(sql)).ConfigureAwait(false);
            return reply(rows.ToList());
        });
}

/// <summary>One family of endpoints, mirroring one of the client's facades.</summary>
internal interface IEndpointFamily
{
    void Map(IEndpointRouteBuilder routes);
}

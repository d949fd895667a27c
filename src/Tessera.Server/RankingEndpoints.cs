using System.Collections.Concurrent;
using System.Data.Common;
using Dapper;
using Kesto.Ranking;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/Ranking2/": one all-time entry per player and one per player and day, each list ordered by the mode's
/// score, highest first, ties in the order the entries were first made; a day's list leaves out players who
/// gained nothing in the mode that day. A score above what play can give (<see cref="Ladders.RateCap"/>) is
/// refused, so no invented number tops a list. Entries name players by their public
/// id: a generate id is a player's key and never leaves the service in another player's reply.
/// Lists are read far more often than scores arrive, so each reply is kept, written out, until the next
/// score or name change or the next second of the service's clock (which also bounds how long an edit made
/// in the database itself goes unseen).
/// A ladder the game names as never played is stored with the score <see cref="Unplayed"/>, below every real
/// score, and goes out as 0 listed in the entry's "unplayed": a game that does not read it shows 0 as before.
/// </summary>
internal sealed class RankingEndpoints(Database db, ServerClock clock, ServerOptions options) : IEndpointFamily
{
    public const int MaxNameLength = 32;

    /// <summary>The stored all-time score of a ladder never played.</summary>
    public const int Unplayed = -1;

    private readonly ConcurrentDictionary<(int Type, int Mode), CachedList> lists = new();

    // Counts the changes made through this service; a list read before the last one is stale.
    private long changes;

    // By list type (0 all time, 1 the day) and ladder (in the ladder table's order): each statement uses its index.
    private static readonly string[,] ListSql = MakeListSql();

    // Both upserts in one command that finds the player itself, so a score costs one trip to the database; no row
    // stored means no such player. Both engines accept "INSERT ... SELECT ... WHERE ... ON CONFLICT".
    private const string InsertSql = """
        INSERT INTO rankings (user_id, country_code, user_name, rate, g_rate, f_rate, insert_datetime, update_datetime)
        SELECT id, @country, @name, @rate, @g_rate, @f_rate, @now, @now FROM users WHERE generate_id = @generateId
        ON CONFLICT (user_id) DO UPDATE SET country_code = excluded.country_code, user_name = excluded.user_name,
            rate = excluded.rate, g_rate = excluded.g_rate, f_rate = excluded.f_rate, update_datetime = excluded.update_datetime;
        INSERT INTO ranking_days (day, user_id, country_code, user_name, rate, g_rate, f_rate, insert_datetime, update_datetime)
        SELECT @day, id, @country, @name, @day_rate, @day_g_rate, @day_f_rate, @now, @now FROM users WHERE generate_id = @generateId
        ON CONFLICT (day, user_id) DO UPDATE SET country_code = excluded.country_code, user_name = excluded.user_name,
            rate = excluded.rate, g_rate = excluded.g_rate, f_rate = excluded.f_rate, update_datetime = excluded.update_datetime
        """;

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/Ranking2/");
        group.Map("GetRanking2List", GetRanking2List);
        group.Map("InsertRanking2List", InsertRanking2List);
        group.Map("UpDateRanking2NameList", UpDateRanking2NameList);
    }

    private async Task<PreparedReply> GetRanking2List(Form form)
    {
        int type = form.Int("type", 0, 1), mode = form.Int("mode", 0, Ladders.Count - 1);
        // The change count is read before the list: a change made meanwhile makes the kept reply stale at once.
        long seen = Interlocked.Read(ref changes);
        DateTime now = clock.Now;
        string stamp = ServerClock.Wire(now);
        if (lists.TryGetValue((type, mode), out CachedList? cached) && cached.Changes == seen && cached.Stamp == stamp)
        {
            return cached.Reply;
        }

        IEnumerable<RankingRow> rows = await db.ReadAsync(c => c.QueryAsync<RankingRow>(ListSql[type, mode],
            new { day = ServerClock.Day(DateOnly.FromDateTime(now)), limit = options.RankingListSize })).ConfigureAwait(false);
        PreparedReply reply = Replies.Prepare(new RankingJson { rankingList = rows.Select(r => r.ToRanking(mode)).ToList() }, stamp);
        lists[(type, mode)] = new CachedList(seen, stamp, reply);
        return reply;
    }

    private async Task<RankingJson> InsertRanking2List(Form form)
    {
        // Numbers that name no ladder of this service (a newer game's) are left aside.
        IReadOnlyList<int> unplayed = form.OptionalInts("unplayed");
        int Score(Ladder ladder)
        {
            int score = CappedScore(form, ladder.RankingColumn);
            return unplayed.Contains((int)ladder.Mode) ? Unplayed : score;
        }
        var entry = new
        {
            generateId = form.Text("generate_id", UserEndpoints.IdLength),
            country = form.Text("country_code", 64),
            name = form.Text("user_name", MaxNameLength),
            rate = Score(Ladders.All[0]),
            g_rate = Score(Ladders.All[1]),
            f_rate = Score(Ladders.All[2]),
            day_rate = CappedScore(form, "day_rate"),
            day_g_rate = CappedScore(form, "day_g_rate"),
            day_f_rate = CappedScore(form, "day_f_rate"),
            now = ServerClock.Stored(clock.Now),
            day = ServerClock.Day(clock.Today),
        };
        int stored = await ChangeAsync((c, t) => c.ExecuteAsync(InsertSql, entry, t)).ConfigureAwait(false);
        if (stored == 0)
        {
            throw new ServiceError("unknown user");
        }
        return new RankingJson();
    }

    /// <summary>
    /// A score as play can make it. The all-time entry adds the finished laps' ratings to the current one; it is
    /// held to one lap's cap all the same, as a player with more than a full lap of the cap is not one the
    /// ladders can make in any plausible time.
    /// </summary>
    private static int CappedScore(Form form, string field) => form.Int(field, 0, Ladders.RateCap);

    private async Task<RankingJson> UpDateRanking2NameList(Form form)
    {
        string generateId = form.Text("generate_id", UserEndpoints.IdLength), name = form.Text("user_name", MaxNameLength);
        UserRow user = await db.ReadAsync(c => UserEndpoints.RequireAsync(c, generateId)).ConfigureAwait(false);
        await ChangeAsync(async (c, t) =>
        {
            var values = new { user = user.id, name };
            await c.ExecuteAsync("UPDATE rankings SET user_name = @name WHERE user_id = @user", values, t).ConfigureAwait(false);
            return await c.ExecuteAsync("UPDATE ranking_days SET user_name = @name WHERE user_id = @user", values, t).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return new RankingJson();
    }

    /// <summary>A write to the rankings; the kept lists are stale once it is done.</summary>
    private async Task<int> ChangeAsync(Func<DbConnection, DbTransaction, Task<int>> work)
    {
        int changed = await db.WriteAsync(work).ConfigureAwait(false);
        Interlocked.Increment(ref changes);
        return changed;
    }

    private static string[,] MakeListSql()
    {
        // The columns are the ladder table's own names, never a form's.
        string[] scores = [.. Ladders.All.Select(ladder => ladder.RankingColumn)];
        var sql = new string[2, scores.Length];
        for (int mode = 0; mode < scores.Length; mode++)
        {
            const string Columns = "SELECT r.id, u.public_id, r.country_code, r.user_name, r.rate, r.g_rate, r.f_rate, r.insert_datetime";
            sql[0, mode] = $"{Columns} FROM rankings r JOIN users u ON u.id = r.user_id ORDER BY r.{scores[mode]} DESC, r.id LIMIT @limit";
            // Today's list holds the players who gained in the mode today, not everyone who sent a score.
            sql[1, mode] = $"{Columns} FROM ranking_days r JOIN users u ON u.id = r.user_id WHERE r.day = @day AND r.{scores[mode]} > 0 "
                + $"ORDER BY r.{scores[mode]} DESC, r.id LIMIT @limit";
        }
        return sql;
    }

    private sealed record CachedList(long Changes, string Stamp, PreparedReply Reply);

    private sealed class RankingRow
    {
        public long id { get; set; }
        public string public_id { get; set; } = "";
        public string country_code { get; set; } = "";
        public string user_name { get; set; } = "";
        public long rate { get; set; }
        public long g_rate { get; set; }
        public long f_rate { get; set; }
        public string insert_datetime { get; set; } = "";

        public Ranking ToRanking(int mode)
        {
            long[] scores = [rate, g_rate, f_rate];
            return new()
            {
                id = (int)id,
                generate_id = public_id,
                country_code = country_code,
                user_name = user_name,
                mode = mode,
                rate = Shown(rate),
                g_rate = Shown(g_rate),
                f_rate = Shown(f_rate),
                insert_date = ServerClock.WireDayFromStored(insert_datetime),
                insert_datetime = ServerClock.WireFromStored(insert_datetime),
                unplayed = [.. Ladders.All.Where((_, i) => scores[i] == Unplayed).Select(ladder => (int)ladder.Mode)],
            };
        }

        private static int Shown(long score) => (int)Math.Max(0, score);
    }
}

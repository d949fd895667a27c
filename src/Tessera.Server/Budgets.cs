using System.Collections.Frozen;
using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.AspNetCore.Http;

namespace Tessera.Server;

/// <summary>The families of writing routes, each with a budget of its own.</summary>
public enum BudgetKind
{
    /// <summary>A read: it stores nothing a client chooses, so it is not counted.</summary>
    None,

    /// <summary>New players (`/User/Register`).</summary>
    Registration,

    /// <summary>Save-transfer name lookups, which would otherwise list the taken names.</summary>
    NameCheck,

    /// <summary>Play records, histories, reports and analytics hits.</summary>
    Telemetry,

    /// <summary>Comments from the review dialog.</summary>
    Feedback,

    /// <summary>Save-transfer registrations and their changes: the largest rows a client can write.</summary>
    Document,

    /// <summary>Every other write: logins, scores, present claims, restores, password checks.</summary>
    Write,
}

/// <summary>What one client may send within one fixed window: requests, and bytes of fields.</summary>
public sealed record Allowance(TimeSpan Window, int Requests, long Bytes);

/// <summary>
/// The allowances of one kind of route: per client address (an IPv6 client by its /64, the part a subscriber
/// holds), and per account, named by the first non-empty one of <see cref="AccountFields"/>.
/// </summary>
public sealed record Budget(Allowance[] PerAddress, Allowance[] PerAccount, string[] AccountFields)
{
    public Budget Times(int factor) => new(Scale(PerAddress, factor), Scale(PerAccount, factor), AccountFields);

    private static Allowance[] Scale(Allowance[] allowances, int factor) =>
        [.. allowances.Select(a => new Allowance(a.Window, a.Requests * factor, a.Bytes * factor))];
}

/// <summary>
/// The write budgets of the service. One client (an address, and an account) can make the database grow by
/// at most the sum of the hourly byte allowances per address, 8.5 MB; a player never comes near them.
/// Counted in the database (<see cref="BudgetCounter"/>), so every instance sees the same counts.
/// </summary>
public sealed class Budgets
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1), Hour = TimeSpan.FromHours(1);
    private static readonly string[] PlayerFields = ["generate_id", "generateId", "cid"];

    /// <summary>No budgets at all: for measuring what the service does without them.</summary>
    public static Budgets None { get; } = new(new Dictionary<BudgetKind, Budget>());

    private readonly IReadOnlyDictionary<BudgetKind, Budget> budgets;

    public Budgets()
        : this(new Dictionary<BudgetKind, Budget>
        {
            // A device registers once per service; a burst from one address is someone making accounts.
            [BudgetKind.Registration] = new([new(Minute, 10, 16 * 1024), new(Hour, 60, 64 * 1024)], [], []),
            [BudgetKind.NameCheck] = new([new(Minute, 60, 16 * 1024), new(Hour, 600, 256 * 1024)], [], []),
            [BudgetKind.Telemetry] = new([new(Hour, 6000, 2560 * 1024)], [new(Hour, 3000, 1024 * 1024)], PlayerFields),
            [BudgetKind.Feedback] = new([new(Hour, 30, 256 * 1024)], [new(Hour, 10, 128 * 1024)], PlayerFields),
            // The uid is the device's key to its registration; a new registration is counted by its player.
            [BudgetKind.Document] = new([new(Hour, 240, 3 * 1024 * 1024)], [new(Hour, 120, 2 * 1024 * 1024)], ["uid", "generateId"]),
            [BudgetKind.Write] = new([new(Hour, 6000, 2 * 1024 * 1024)], [new(Hour, 3000, 1024 * 1024)], [.. PlayerFields, "uid"]),
        })
    {
    }

    private Budgets(IReadOnlyDictionary<BudgetKind, Budget> budgets) => this.budgets = budgets;

    /// <summary>The budget of <paramref name="kind"/>; null when it has none.</summary>
    public Budget? Of(BudgetKind kind) => budgets.GetValueOrDefault(kind);

    /// <summary>Every allowance <paramref name="factor"/> times larger.</summary>
    public Budgets Times(int factor) => new(budgets.ToDictionary(b => b.Key, b => b.Value.Times(factor)));

    /// <summary>These budgets with <paramref name="kind"/>'s replaced.</summary>
    public Budgets With(BudgetKind kind, Budget budget) => new(new Dictionary<BudgetKind, Budget>(budgets) { [kind] = budget });

    /// <summary>The longest window of any allowance: counts older than that are no longer needed.</summary>
    internal TimeSpan LongestWindow => budgets.Values.SelectMany(b => b.PerAddress.Concat(b.PerAccount)).Select(a => a.Window)
        .DefaultIfEmpty(TimeSpan.Zero).Max();
}

/// <summary>The budget kind of a mapped route, as its endpoint metadata.</summary>
internal sealed record RouteBudget(BudgetKind Kind)
{
    private static readonly FrozenDictionary<string, BudgetKind> Routes = new Dictionary<string, BudgetKind>
    {
        ["/User/Register"] = BudgetKind.Registration,
        ["/Takeover/CheckName"] = BudgetKind.NameCheck,
        ["/Takeover/InsertData"] = BudgetKind.Document,
        ["/Takeover/UpdateData"] = BudgetKind.Document,
        ["/Takeover/UpdateName"] = BudgetKind.Document,
        ["/Takeover/UpdatePassword"] = BudgetKind.Document,
        ["/FeedBack/Send"] = BudgetKind.Feedback,
        [AnalyticsEndpoints.Path] = BudgetKind.Telemetry,
        ["/PlayStatus/Send2"] = BudgetKind.Telemetry,
        ["/PlayerData/SendAddSettingData"] = BudgetKind.Telemetry,
        ["/PlayerData/LoginGetSend"] = BudgetKind.Telemetry,
        ["/DiamondGetHistory/InsertDiamondGet"] = BudgetKind.Telemetry,
        ["/DiamondUseHistory/InsertDiamondUse"] = BudgetKind.Telemetry,
        ["/VideoHistory/InsertVideoHistory"] = BudgetKind.Telemetry,
        ["/LapHistory/InsertLapHst"] = BudgetKind.Telemetry,
        ["/NotificationHistory/Insert"] = BudgetKind.Telemetry,
        ["/UserDataDailyHistory/Insert"] = BudgetKind.Telemetry,
        // The reads; the day's board is stored by the service, once a day, whoever asks.
        ["/Ranking2/GetRanking2List"] = BudgetKind.None,
        ["/General/GetGeneralList"] = BudgetKind.None,
        ["/Incentive/GetIncentiveList"] = BudgetKind.None,
        ["/Ad/GetAdList"] = BudgetKind.None,
        ["/ChallengeTurn/GetChallengeTurnList"] = BudgetKind.None,
        ["/BoardData/GetBoardDataList"] = BudgetKind.None,
        ["/DailyChallengeData/GetDailyChallengeDataList"] = BudgetKind.None,
        ["/DailyChallengeData/GetDailyChallengeDataListSelectDate"] = BudgetKind.None,
        ["/DailyWinRate/GetDailyWinRateList"] = BudgetKind.None,
        ["/DailyWinRate/GetDailyWinRateListSelectDate"] = BudgetKind.None,
        ["/DifficultPlayData/GetDifficultPlayDataList"] = BudgetKind.None,
        ["/Present/LoadPresentList"] = BudgetKind.None,
        ["/Present/LoadPresentHistoryList"] = BudgetKind.None,
        ["/Takeover/LoadFromUid"] = BudgetKind.None,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The kind of the route <paramref name="path"/>; a route not named here writes, and is counted as such.</summary>
    public static RouteBudget Of(string path) => new(Routes.GetValueOrDefault(path, BudgetKind.Write));
}

/// <summary>
/// Charges each request of a budgeted route to its client's counts, in one transaction before the handler
/// runs: a request over any allowance is refused with 429 and counts nothing. Counts live in
/// `budget_counters`, one row per client, allowance and fixed window; rows of windows gone by are swept
/// by whichever instance first sees a new window.
/// </summary>
internal sealed class BudgetCounter(Database db, ServerOptions options)
{
    /// <summary>
    /// What a request costs beyond its fields: its row, the row's indexes and times, and the counts' own rows
    /// (an account the client invents is a new one each time).
    /// </summary>
    public const int RowCost = 512;

    private long sweptWindow;

    /// <summary>Charges the request to its budget, if its route has one.</summary>
    public async Task ChargeAsync(HttpContext context)
    {
        BudgetKind kind = context.GetEndpoint()?.Metadata.GetMetadata<RouteBudget>()?.Kind ?? BudgetKind.None;
        if (options.Budgets.Of(kind) is not Budget budget)
        {
            return;
        }

        Form form = await Form.ReadAsync(context.Request).ConfigureAwait(false);
        long bytes = form.Utf8Bytes + RowCost;
        string? account = budget.AccountFields.Select(f => form.OptionalText(f)).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        string address = ClientKey(context.Connection.RemoteIpAddress);
        long now = options.Time.GetUtcNow().ToUnixTimeSeconds();

        var charges = budget.PerAddress.Select(a => Charge.Of(kind, "address " + address, a, now, bytes));
        if (account is not null)
        {
            charges = charges.Concat(budget.PerAccount.Select(a => Charge.Of(kind, "account " + account, a, now, bytes)));
        }
        Charge[] all = [.. charges];
        if (all.Length == 0)
        {
            return;
        }
        if (all.Any(c => bytes > c.MaxBytes))
        {
            throw Refusal();
        }
        (string overSql, DynamicParameters over) = OverSql(all, bytes);
        long sweepBefore = Sweep(now);
        await db.WriteAsync(async (c, t) =>
        {
            if (sweepBefore > 0)
            {
                await c.ExecuteAsync("DELETE FROM budget_counters WHERE window_start < @sweepBefore", new { sweepBefore }, t).ConfigureAwait(false);
            }
            // A client over an allowance is told so before anything is written: on PostgreSQL even a change
            // undone leaves a dead row behind, and a refused client may send many requests.
            if (await c.ExecuteScalarAsync<long?>(overSql, over, t).ConfigureAwait(false) is not null)
            {
                throw Refusal();
            }
            foreach (Charge charge in all)
            {
                // Counted only while within the allowance (another request may have come first); a refusal
                // undoes the whole transaction, so a refused request leaves every count as it was.
                long? counted = await c.ExecuteScalarAsync<long?>("""
                    INSERT INTO budget_counters (bucket, window_start, requests, bytes) VALUES (@Bucket, @WindowStart, 1, @Bytes)
                    ON CONFLICT (bucket, window_start) DO UPDATE SET
                        requests = budget_counters.requests + 1, bytes = budget_counters.bytes + excluded.bytes
                    WHERE budget_counters.requests < @MaxRequests AND budget_counters.bytes + excluded.bytes <= @MaxBytes
                    RETURNING requests
                    """, charge, t).ConfigureAwait(false);
                if (counted is null)
                {
                    throw Refusal();
                }
            }
            return 0;
        }).ConfigureAwait(false);
    }

    /// <summary>A query that finds a row when any of <paramref name="charges"/> would go over its allowance.</summary>
    private static (string Sql, DynamicParameters Values) OverSql(Charge[] charges, long bytes)
    {
        var values = new DynamicParameters(new { bytes });
        var tests = new List<string>();
        for (int i = 0; i < charges.Length; i++)
        {
            values.Add("b" + i, charges[i].Bucket);
            values.Add("w" + i, charges[i].WindowStart);
            values.Add("r" + i, charges[i].MaxRequests);
            values.Add("m" + i, charges[i].MaxBytes);
            tests.Add($"(bucket = @b{i} AND window_start = @w{i} AND (requests >= @r{i} OR bytes + @bytes > @m{i}))");
        }
        return ($"SELECT 1 FROM budget_counters WHERE {string.Join(" OR ", tests)} LIMIT 1", values);
    }

    private static ServiceError Refusal() =>
        new("too many requests from this client; try again later", StatusCodes.Status429TooManyRequests);

    /// <summary>When this instance first sees a new window: the start before which counts are done with; else 0.</summary>
    private long Sweep(long now)
    {
        long longest = Math.Max(60, (long)options.Budgets.LongestWindow.TotalSeconds);
        long window = now / longest;
        long seen = Interlocked.Read(ref sweptWindow);
        return window > seen && Interlocked.CompareExchange(ref sweptWindow, window, seen) == seen ? (window - 1) * longest : 0;
    }

    /// <summary>One count to raise: a client's bucket of one allowance, in the window that holds now.</summary>
    private sealed record Charge(string Bucket, long WindowStart, long Bytes, int MaxRequests, long MaxBytes)
    {
        public static Charge Of(BudgetKind kind, string client, Allowance allowance, long now, long bytes)
        {
            long window = Math.Max(1, (long)allowance.Window.TotalSeconds);
            return new Charge($"{kind} {window} {client}", now - now % window, bytes, allowance.Requests, allowance.Bytes);
        }
    }

    /// <summary>The client an address stands for: an IPv4 address, or the /64 network of an IPv6 one.</summary>
    public static string ClientKey(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}

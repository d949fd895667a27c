using System.Globalization;
using System.Net;

namespace Tessera.Server;

/// <summary>
/// The service's settings; the defaults suit the embedded service, and the standalone program's command line
/// (<see cref="Parse"/>) turns on what a shared service needs: metrics and the access log.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>
    /// The database: a SQLite file path (made, with its schema, on first start), or a PostgreSQL connection
    /// string ("Host=...;Database=...") or URL ("postgres://user:password@host/database") whose schema is
    /// made or migrated on start.
    /// </summary>
    /// <remarks>No default: a database never lands in whatever folder the program was started from.</remarks>
    public string Database { get; set; } = "";

    /// <summary>
    /// How long a SQLite statement waits for another process's lock on the file before it fails (whole seconds,
    /// at least one). The embedded service keeps it short, so a file held elsewhere never holds the game.
    /// </summary>
    public TimeSpan SqliteBusyTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock of the service: calendar days, login bonuses, daily boards.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>
    /// The zone of the service's calendar day and of the times it sends; null for the clock's own (the machine's).
    /// Instances on one database must share it, or they disagree about the day.
    /// </summary>
    public TimeZoneInfo? TimeZone { get; set; }

    /// <summary>Whether /metrics serves Prometheus metrics (a shared service; the embedded one stays light).</summary>
    public bool Metrics { get; set; }

    /// <summary>The addresses /metrics answers; behind the proxy that is the forwarded client address.</summary>
    public IList<IPNetwork> MetricsFrom { get; } = [new IPNetwork(IPAddress.Loopback, 8), new IPNetwork(IPAddress.IPv6Loopback, 128)];

    /// <summary>Access log lines written in full per second; above it the requests are sampled. 0: no access log.</summary>
    public int AccessLogLinesPerSecond { get; set; }

    /// <summary>Where the standalone program listens.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Largest request body; a larger one is refused with 413.</summary>
    public long MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Most fields a form may hold (a claim of many presents is the longest the game sends).</summary>
    public int MaxFormFields { get; set; } = 128;

    /// <summary>Longest form value: the save-transfer document is the largest.</summary>
    public int MaxFieldLength { get; set; } = 512 * 1024;

    /// <summary>PBKDF2 rounds for new save-transfer password hashes (each hash records its own count).</summary>
    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>Wrong passwords allowed per client address and registration within <see cref="PasswordAttemptWindow"/>.</summary>
    public int PasswordAttemptLimit { get; set; } = 10;

    public TimeSpan PasswordAttemptWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Wrong passwords allowed per registration by name, from all addresses together, within <see cref="PasswordDailyWindow"/>.</summary>
    public int PasswordDailyLimit { get; set; } = 100;

    public TimeSpan PasswordDailyWindow { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Answers about whether a save-transfer name is taken, per client address within <see cref="NameCheckWindow"/>.</summary>
    public int NameCheckLimit { get; set; } = 30;

    public TimeSpan NameCheckWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Password hashes computed at once; a request that would need another is refused at once (503), so
    /// hashing never takes the cores that every other request needs.
    /// </summary>
    public int HashWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Requests that hash a password, per client address and minute, after a burst of <see cref="HashBurst"/> (429 beyond).</summary>
    public int HashRequestsPerMinute { get; set; } = 30;

    public int HashBurst { get; set; } = 10;

    /// <summary>The first calendar day with a daily board (the game's calendar starts there too).</summary>
    public DateOnly FirstDailyDay { get; set; } = new(2017, 7, 25);

    /// <summary>Whether the debug board upload is accepted; off unless an operator turns it on.</summary>
    public bool AllowBoardUpload { get; set; }

    /// <summary>Entries in one ranking list.</summary>
    public int RankingListSize { get; set; } = 100;

    /// <summary>
    /// The reverse proxies whose X-Forwarded-For names the client (--known-proxy, repeatable). With none named,
    /// a loopback sender is believed while the service listens on loopback alone, and nobody otherwise.
    /// </summary>
    public IList<IPAddress> KnownProxies { get; } = [];

    /// <summary>What each client may write per route family, counted in the database for every instance.</summary>
    public Budgets Budgets { get; set; } = new();

    /// <summary>The standalone program's options, as <see cref="Parse"/> reads them.</summary>
    public const string Usage = """
        usage: Tessera.Server [options]
          --help                  print these options and exit
          --urls URL[;URL]        listen here (default http://127.0.0.1:5080)
          --db DATABASE           a SQLite file, or a PostgreSQL connection string or URL
                                  (default: $TESSERA_DB, else service.db in $XDG_DATA_HOME/tessera or ~/.local/share/tessera)
          --time-zone ZONE        the zone of the service's calendar day, such as Asia/Tokyo or UTC
                                  (default: $TESSERA_TIME_ZONE, else this machine's); every instance must use the same
          --metrics-from NETWORK  who may read /metrics: ADDRESS or ADDRESS/BITS, repeatable (default 127.0.0.0/8 and ::1)
          --access-log N          access log lines per second written in full, the rest sampled (default 50; 0: none)
          --allow-board-upload true|false
                                  accept the debug board upload (default false)
          --known-proxy ADDRESS   a reverse proxy whose X-Forwarded-For names the client, repeatable (default: none,
                                  but loopback while every --urls address is loopback)
        """;

    /// <summary>Access log lines per second of the standalone program unless told otherwise.</summary>
    public const int DefaultAccessLogLinesPerSecond = 50;

    /// <summary>
    /// The standalone program's options from its command line and <paramref name="environment"/> (TESSERA_DB,
    /// TESSERA_TIME_ZONE); <paramref name="help"/> when --help was asked for. Null with a message for an unknown
    /// option, a missing value or a value out of range (the message names what is allowed).
    /// </summary>
    public static ServerOptions? Parse(string[] args, Func<string, string?> environment, out bool help, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        var options = new ServerOptions
        {
            Metrics = true,
            AccessLogLinesPerSecond = DefaultAccessLogLinesPerSecond,
            Database = environment("TESSERA_DB")?.Trim() ?? "",
        };
        help = false;
        error = "";
        string? zone = environment("TESSERA_TIME_ZONE");
        if (!string.IsNullOrWhiteSpace(zone) && options.Apply("--time-zone", zone.Trim()) is { } allowedZone)
        {
            error = $"TESSERA_TIME_ZONE must be {allowedZone}, not \"{zone}\"";
            return null;
        }
        bool metricsFromGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            // --name=value as well as --name value, as the web host's own options are often written.
            string[] named = args[i].Split('=', 2);
            string arg = named[0];
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (!Takes(arg))
            {
                error = $"unknown option {args[i]} (--help lists them)";
                return null;
            }
            string? value = named.Length == 2 ? named[1]
                : i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{arg} needs a value";
                return null;
            }
            if (arg == "--metrics-from" && !metricsFromGiven)
            {
                // Naming who may read the metrics replaces the default.
                options.MetricsFrom.Clear();
                metricsFromGiven = true;
            }
            if (options.Apply(arg, value) is { } allowed)
            {
                error = $"{arg} must be {allowed}, not \"{value}\"";
                return null;
            }
        }
        return options;
    }

    private static bool Takes(string arg) => arg is "--urls" or "--db" or "--time-zone" or "--metrics-from" or "--access-log" or "--allow-board-upload"
        or "--known-proxy";

    /// <summary>Sets the option; null when the value is allowed, else what is.</summary>
    private string? Apply(string arg, string value)
    {
        switch (arg)
        {
            case "--urls":
                Urls = value;
                return null;
            case "--db":
                Database = value;
                return null;
            case "--time-zone":
                TimeZone = TimeZoneInfo.TryFindSystemTimeZoneById(value, out TimeZoneInfo? zone) ? zone : null;
                return TimeZone is null ? "a time zone this machine knows (an IANA name such as Asia/Tokyo, or UTC)" : null;
            case "--metrics-from":
                IPNetwork? network = IPNetwork.TryParse(value, out IPNetwork parsed) ? parsed
                    : IPAddress.TryParse(value, out IPAddress? address) ? new IPNetwork(address, address.GetAddressBytes().Length * 8)
                    : null;
                if (network is { } allowedFrom)
                {
                    MetricsFrom.Add(allowedFrom);
                }
                return network is null ? "an address or ADDRESS/BITS" : null;
            case "--known-proxy":
                bool proxy = IPAddress.TryParse(value, out IPAddress? known);
                if (proxy)
                {
                    KnownProxies.Add(known!);
                }
                return proxy ? null : "an IP address";
            case "--access-log":
                bool number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int lines);
                AccessLogLinesPerSecond = number ? lines : 0;
                return number ? null : "a whole number from 0";
            default:
                bool flag = bool.TryParse(value, out bool allow);
                AllowBoardUpload = allow;
                return flag ? null : "true or false";
        }
    }
}

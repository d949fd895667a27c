namespace Tessera.Server;

/// <summary>The service's settings; the defaults suit both the embedded and the standalone service.</summary>
public sealed class ServerOptions
{
    /// <summary>
    /// The database: a SQLite file path (made, with its schema, on first start), or a PostgreSQL connection
    /// string ("Host=...;Database=...") or URL ("postgres://user:password@host/database") whose schema is
    /// made or migrated on start.
    /// </summary>
    public string Database { get; set; } = "tessera.db";

    /// <summary>
    /// How long a SQLite statement waits for another process's lock on the file before it fails (whole seconds,
    /// at least one). The embedded service keeps it short, so a file held elsewhere never holds the game.
    /// </summary>
    public TimeSpan SqliteBusyTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock of the service: calendar days, login bonuses, daily boards.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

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
}

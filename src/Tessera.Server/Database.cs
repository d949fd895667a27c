using System.Data.Common;
using System.Text.RegularExpressions;

namespace Tessera.Server;

/// <summary>The storage engines behind <see cref="Database"/>.</summary>
public enum Engine
{
    /// <summary>A database file, for the embedded single-player service.</summary>
    Sqlite,

    /// <summary>A PostgreSQL server, for a service shared by many players and run by several instances.</summary>
    Postgres,
}

/// <summary>
/// The service's database, on either engine. Handlers speak SQL through Dapper with parameters only, one
/// statement for both engines; the few places where the engines differ ask <see cref="Engine"/> or
/// <see cref="Schema"/>. Every write is one transaction: its result once committed, or its exception with
/// everything it did undone.
/// </summary>
public abstract partial class Database : IDisposable
{
    /// <summary>The engine <paramref name="database"/> names: a PostgreSQL connection string or URL, else a SQLite file path.</summary>
    public static Engine EngineOf(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
            || ConnectionStringHost().IsMatch(database)
            ? Engine.Postgres : Engine.Sqlite;
    }

    /// <summary>The database of <paramref name="options"/> (not yet migrated).</summary>
    public static Database Open(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Database))
        {
            throw new ArgumentException("no database is named", nameof(options));
        }
        return EngineOf(options.Database) == Engine.Postgres
            ? new PostgresDatabase(PostgresDatabase.ConnectionString(options.Database))
            : new SqliteDatabase(options.Database, options.SqliteBusyTimeout);
    }

    public abstract Engine Engine { get; }

    /// <summary>Creates or migrates the schema; run once at start (several instances may start at once).</summary>
    public abstract void Migrate();

    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Runs <paramref name="work"/> as one atomic write; it must only talk to the database.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    /// <summary>Whether <paramref name="e"/> is a unique key refusing a row another write stored first.</summary>
    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>Whether <paramref name="e"/> is the database refusing a value it cannot store (a request's fault, not the service's).</summary>
    public virtual bool IsBadValue(Exception e) => false;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);

    // "Host=..." as a key of a connection string ("key=value;key=value"), not a file that happens to hold the word.
    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex ConnectionStringHost();
}

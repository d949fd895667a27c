using System.Data.Common;
using Dapper;
using Npgsql;

namespace Tessera.Server;

/// <summary>
/// The PostgreSQL engine, for a shared service: pooled connections, and every write straight to the server
/// in a transaction of its own, so several instances on one database write side by side. Whatever must hold
/// across instances is decided by the database (unique keys, conditional updates, an advisory lock for the
/// schema), never by this process.
/// </summary>
internal sealed class PostgresDatabase(string connectionString) : Database
{
    // A write that lost a deadlock or a serialization race is run again, a few times.
    private const int Attempts = 3;

    // The advisory lock held while the schema is migrated, so instances starting together take turns.
    private const long MigrationLock = 0x7465_7373_6572_61;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override Engine Engine => Engine.Postgres;

    /// <summary>
    /// A connection string from a "postgres://user:password@host:port/database?key=value" URL (the keys
    /// are Npgsql's, for example sslmode), or the connection string as given.
    /// </summary>
    public static string ConnectionString(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal))
        {
            return new NpgsqlConnectionStringBuilder(database).ConnectionString;
        }

        var url = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = url.Host,
            Port = url.IsDefaultPort || url.Port < 0 ? 5432 : url.Port,
            Database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/')),
        };
        string[] user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user[0]);
        }
        if (user.Length == 2)
        {
            builder.Password = Uri.UnescapeDataString(user[1]);
        }
        foreach (string pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return builder.ConnectionString;
    }

    public override void Migrate()
    {
        using NpgsqlConnection connection = source.OpenConnection();
        connection.Execute("SELECT pg_advisory_lock(@key)", new { key = MigrationLock });
        try
        {
            Schema.Migrate(connection, Engine);
        }
        finally
        {
            connection.Execute("SELECT pg_advisory_unlock(@key)", new { key = MigrationLock });
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using NpgsqlConnection connection = await source.OpenConnectionAsync().ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (int attempt = 1; ; attempt++)
        {
            await using NpgsqlConnection connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            try
            {
                T result = await work(connection, transaction).ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < Attempts
                && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // Disposing the transaction rolls it back; the next attempt starts afresh.
            }
        }
    }

    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    // Class 22, data exceptions: a NUL or a byte sequence the encoding lacks, a number out of range.
    public override bool IsBadValue(Exception e) => e is PostgresException { SqlState: ['2', '2', ..] };

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            source.Dispose();
        }
    }
}

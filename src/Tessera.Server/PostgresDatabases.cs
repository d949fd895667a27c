using Npgsql;

namespace Tessera.Server;

/// <summary>Fresh databases on a PostgreSQL server, for tests and benchmarks that each want one of their own.</summary>
public static class PostgresDatabases
{
    /// <summary>Creates an empty database named <paramref name="prefix"/> and a random suffix; its connection string.</summary>
    public static async Task<string> CreateAsync(string server, string prefix)
    {
        string name = prefix + "_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(Unpooled(server)))
        {
            await connection.OpenAsync().ConfigureAwait(false);
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    /// <summary>Drops the database of <paramref name="database"/> (a connection string from <see cref="CreateAsync"/>).</summary>
    public static async Task DropAsync(string server, string database)
    {
        string name = new NpgsqlConnectionStringBuilder(database).Database!;
        await using var connection = new NpgsqlConnection(Unpooled(server));
        await connection.OpenAsync().ConfigureAwait(false);
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {new NpgsqlCommandBuilder().QuoteIdentifier(name)} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static string Unpooled(string server) => new NpgsqlConnectionStringBuilder(server) { Pooling = false }.ConnectionString;
}

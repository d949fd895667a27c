using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Tessera.Server;

/// <summary>
/// The SQLite engine, for the embedded single-player service. Reads run side by side on pooled connections under WAL. Writes are
/// queued to one writer, which runs every write waiting at that moment in one transaction (group commit),
/// each inside its own savepoint: a write that throws is undone alone, and each caller hears of its write
/// only once the transaction holding it is committed. SQLite has a single writer anyway; one commit for
/// many writes is what lets it keep up.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    // Enough to absorb every connection's write at once; more would only lengthen the wait for the commit.
    private const int MaxBatch = 64;

    private readonly string path;
    private readonly string connectionString;
    private readonly Channel<IWrite> writes = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writing;

    public SqliteDatabase(string path, TimeSpan busyTimeout)
    {
        this.path = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString();
        writing = Task.Run(WriteLoopAsync);
    }

    public override Engine Engine => Engine.Sqlite;

    /// <summary>
    /// Checks the file, creates or migrates the schema and switches the file to WAL. A damaged file (not a
    /// database, or one whose pages do not hold together) fails as SQLITE_CORRUPT or SQLITE_NOTADB (see
    /// <see cref="SqliteFile.IsDamage"/>) before anything is written to it.
    /// </summary>
    public override void Migrate()
    {
        OwnerOnly(path);
        using SqliteConnection connection = Open();
        // The quick check reads every page once: some milliseconds for a player's file, and a damaged one is
        // refused here rather than by a request long after.
        string check = connection.ExecuteScalar<string>("PRAGMA quick_check(1)") ?? "";
        if (check != "ok")
        {
            throw new SqliteException("the database file is damaged: " + check, SqliteFile.Corrupt);
        }
        connection.Execute("PRAGMA journal_mode = WAL");
        Schema.Migrate(connection, Engine);
    }

    /// <summary>
    /// The file made (when new) and kept readable by its owner only: it holds ids and password hashes. SQLite gives
    /// its -wal and -shm files the database file's mode.
    /// </summary>
    private static void OwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (new FileStream(file, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = ownerOnly }))
            {
            }
            File.SetUnixFileMode(file, ownerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SQLite says why the file cannot be opened, in its own words, just after.
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using SqliteConnection connection = Open();
        return await work(connection).ConfigureAwait(false);
    }

    /// <summary>Work runs on the writer, beside the other writes of its batch, and must only talk to the database.</summary>
    public override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var write = new Write<T>(work);
        if (!writes.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }
        return write.Result;
    }

    public override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 /* SQLITE_CONSTRAINT */ };

    protected override void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }
        writes.Writer.TryComplete();
        writing.Wait(TimeSpan.FromSeconds(10));
        // Pooled connections keep the file open; release them so the file can be moved or deleted.
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private async Task WriteLoopAsync()
    {
        SqliteConnection? writer = null;
        var batch = new List<IWrite>(MaxBatch);
        var done = new List<IWrite>(MaxBatch);
        while (await writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out IWrite? write))
            {
                batch.Add(write);
            }

            try
            {
                if (writer is null)
                {
                    writer = Open();
                    // WAL with NORMAL sync loses no committed data when the program crashes and needs no fsync per commit.
                    writer.Execute("PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON");
                }

                await using DbTransaction transaction = await writer.BeginTransactionAsync().ConfigureAwait(false);
                foreach (IWrite write in batch)
                {
                    await transaction.SaveAsync("write").ConfigureAwait(false);
                    if (await write.RunAsync(writer, transaction).ConfigureAwait(false))
                    {
                        await transaction.ReleaseAsync("write").ConfigureAwait(false);
                        done.Add(write);
                    }
                    else
                    {
                        await transaction.RollbackAsync("write").ConfigureAwait(false);
                        await transaction.ReleaseAsync("write").ConfigureAwait(false);
                    }
                }
                await transaction.CommitAsync().ConfigureAwait(false);
                done.ForEach(w => w.Complete());
            }
#pragma warning disable CA1031 // Whatever broke the transaction is handed to every write it held.
            catch (Exception e)
#pragma warning restore CA1031
            {
                batch.ForEach(w => w.Fail(e));
                writer?.Dispose();
                writer = null;
            }
            batch.Clear();
            done.Clear();
        }
        writer?.Dispose();
    }

    private interface IWrite
    {
        /// <summary>Runs the work; false (with the failure kept for the caller) when it threw.</summary>
        Task<bool> RunAsync(DbConnection connection, DbTransaction transaction);

        void Complete();

        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work) : IWrite
    {
        private readonly TaskCompletionSource<T> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? value;

        public Task<T> Result => result.Task;

        public async Task<bool> RunAsync(DbConnection connection, DbTransaction transaction)
        {
            try
            {
                value = await work(connection, transaction).ConfigureAwait(false);
                return true;
            }
#pragma warning disable CA1031 // The caller gets the exception; the writer goes on with the next write.
            catch (Exception e)
#pragma warning restore CA1031
            {
                result.TrySetException(e);
                return false;
            }
        }

        public void Complete() => result.TrySetResult(value!);

        public void Fail(Exception e) => result.TrySetException(e);
    }
}

/*
 * Checks how SqliteFile treats a database file that cannot be used: moving it aside under a dated
 * name, and telling damage from other SQLite errors. The first test works on plain text files,
 * since only names and contents matter there. The second builds a real database through
 * EmbeddedServer, overwrites part of it and expects the next start to fail with an error that
 * IsDamage accepts. The last feeds bare error codes to IsDamage.
 */
using Microsoft.Data.Sqlite;
using Tessera.Server;

public sealed class SqliteFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-sqlite-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AFileSetAsideTakesItsWalAndSharedMemoryAlongAndASecondInTheSameSecondGetsANameOfItsOwn()
    {
        string path = Path.Combine(folder, "server.db");
        // The name carries UTC: 03:04:05 on 2 January at +09:00 is 18:04:05 on 1 January, hence
        // 20270101T180405Z.
        var now = new DateTimeOffset(2027, 1, 2, 3, 4, 5, TimeSpan.FromHours(9));
        // Both rounds pass the same time, so the second finds its name taken and gets "-2".
        foreach (string expected in new[] { "server.db.broken-20270101T180405Z", "server.db.broken-20270101T180405Z-2" })
        {
            File.WriteAllText(path, "db " + expected);
            File.WriteAllText(path + "-wal", "wal " + expected);
            File.WriteAllText(path + "-shm", "shm " + expected);
            string aside = SqliteFile.SetAside(path, now);
            Assert.Equal(Path.Combine(folder, expected), aside);
            // Each file was written with its round's expected name inside; removing that name
            // leaves the bare prefix only if the right file landed under the right suffix.
            Assert.Equal(["db ", "wal ", "shm "], new[] { "", "-wal", "-shm" }.Select(suffix => File.ReadAllText(aside + suffix).Replace(expected, "", StringComparison.Ordinal)));
        }
        Assert.DoesNotContain(Directory.GetFiles(folder, "server.db*"), file => !file.Contains(".broken-", StringComparison.Ordinal));

        // Without companions, the file alone.
        File.WriteAllText(path, "alone");
        Assert.Equal("alone", File.ReadAllText(SqliteFile.SetAside(path, now.AddSeconds(1))));
    }

    [Fact]
    public async Task AFileWhoseSchemaReadsButWhosePagesDoNotHoldTogetherIsRefusedAtStartAsDamage()
    {
        string path = Path.Combine(folder, "server.db");
        // Starting and stopping once leaves a complete database with its schema.
        await using (await EmbeddedServer.StartAsync(path))
        {
        }
        // Without pooling, disposing closes the file handle before the raw write below.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand fill = connection.CreateCommand();
            // A table of its own at the file's end, written into the file itself (no WAL left beside it).
            fill.CommandText = """
                CREATE TABLE filler (data BLOB);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO filler SELECT randomblob(100) FROM n;
                PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;
                """;
            // 2000 blobs of 100 bytes take about 50 pages of 4096 bytes, far more than the three
            // touched below.
            fill.ExecuteNonQuery();
        }
        // Scribble over the filler's last pages: the schema and the version table are still whole.
        await using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            // Starts three pages before the end and writes two, so the last page and the file's
            // length stay as they were.
            file.Seek(-3 * 4096, SeekOrigin.End);
            await file.WriteAsync(Enumerable.Repeat((byte)0x5A, 2 * 4096).ToArray());
        }

        SqliteException refused = await Assert.ThrowsAsync<SqliteException>(() => EmbeddedServer.StartAsync(path));
        Assert.True(SqliteFile.IsDamage(refused), refused.Message);
    }

    /// <summary>
    /// An extended code keeps its primary code in the low byte: 779 = 3 * 256 + 11, so it counts
    /// like 11.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(26, true)]
    // SQLITE_CORRUPT_INDEX, an extended code of the same.
    [InlineData(779, true)]
    // Busy, locked, cannot open, read-only: the file is fine, it is out of reach.
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(14, false)]
    [InlineData(8, false)]
    public void OnlyACorruptFileOrOneThatIsNoDatabaseCountsAsDamage(int code, bool damage) =>
        Assert.Equal(damage, SqliteFile.IsDamage(new SqliteException("failure", code)));
}

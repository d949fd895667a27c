using Microsoft.Data.Sqlite;

namespace Tessera.Server;

/// <summary>
/// A SQLite database file as the program that owns it sees it: whether a failure says the file is damaged (as
/// opposed to held by another process or out of reach), and moving a damaged one aside with its WAL and shared
/// memory files, so that a fresh one can be made in its place and the damaged one is still there to look at.
/// </summary>
public static class SqliteFile
{
    /// <summary>SQLITE_CORRUPT: the file's pages do not hold together.</summary>
    public const int Corrupt = 11;

    /// <summary>SQLITE_NOTADB: the file is not a database at all.</summary>
    public const int NotADatabase = 26;

    /// <summary>The files SQLite keeps beside a database in WAL mode.</summary>
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>Whether <paramref name="e"/> says the database file itself is damaged.</summary>
    public static bool IsDamage(Exception e) =>
        e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is Corrupt or NotADatabase;

    /// <summary>
    /// Renames <paramref name="path"/> and its companions to <c>PATH.broken-TIME</c> (with -wal and -shm after
    /// it); the new path of the database file. A companion that is missing is skipped.
    /// </summary>
    public static string SetAside(string path, DateTimeOffset now)
    {
        string aside = DataFolder.SetAsideName(path, now);
        // The companions first: should this be cut short, the fresh file never meets the damaged one's WAL.
        foreach (string suffix in Companions)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        File.Move(path, aside);
        return aside;
    }
}

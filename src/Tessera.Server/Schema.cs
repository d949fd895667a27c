using System.Data.Common;
using Dapper;

namespace Tessera.Server;

/// <summary>
/// The schema, as numbered migrations applied in order at start; `schema_version` holds the last one
/// applied. A change to the schema is a new migration at the end, never an edit of an old one.
/// Seed rows (remote settings, turn budgets, incentives, the ad list, a welcome present) are written once,
/// by the migration that made their table; operators edit them in place afterwards.
/// </summary>
internal static class Schema
{
    private static readonly Action<DbConnection, DbTransaction>[] Migrations = [CreateTables, CreateAnalyticsHits];

    /// <summary>
    /// Applies the missing migrations, each in its own transaction that first reads the version again, so
    /// two services starting on one file never apply a step twice.
    /// </summary>
    public static void Migrate(DbConnection connection)
    {
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        while (true)
        {
            using DbTransaction transaction = connection.BeginTransaction();
            int current = connection.ExecuteScalar<int?>("SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
            if (current > Migrations.Length)
            {
                throw new InvalidOperationException($"the database has schema version {current}; this service knows up to {Migrations.Length}");
            }
            if (current == Migrations.Length)
            {
                return;
            }

            Migrations[current](connection, transaction);
            connection.Execute("INSERT INTO schema_version (version) VALUES (@version)", new { version = current + 1 }, transaction);
            transaction.Commit();
        }
    }

    private static void CreateTables(DbConnection c, DbTransaction t)
    {
        string[] tables =
        [
            """
            CREATE TABLE users (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL UNIQUE, public_id TEXT NOT NULL UNIQUE,
                language TEXT NOT NULL, name TEXT NOT NULL, referrer_type INTEGER NOT NULL,
                app_ver TEXT NOT NULL, model TEXT NOT NULL, login_count INTEGER NOT NULL, last_login_datetime TEXT,
                insert_datetime TEXT NOT NULL, update_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE user_logins (
                id INTEGER PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES users (id),
                app_ver TEXT NOT NULL, model TEXT NOT NULL, login_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE takeovers (
                id INTEGER PRIMARY KEY, uid TEXT NOT NULL UNIQUE, user_id INTEGER, name TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL, data TEXT NOT NULL,
                failed_attempts INTEGER NOT NULL, attempt_window_start TEXT,
                insert_datetime TEXT NOT NULL, update_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE rankings (
                id INTEGER PRIMARY KEY, user_id INTEGER NOT NULL UNIQUE REFERENCES users (id),
                country_code TEXT NOT NULL, user_name TEXT NOT NULL,
                rate INTEGER NOT NULL, g_rate INTEGER NOT NULL, f_rate INTEGER NOT NULL,
                insert_datetime TEXT NOT NULL, update_datetime TEXT NOT NULL)
            """,
            "CREATE INDEX rankings_rate ON rankings (rate DESC, id)",
            "CREATE INDEX rankings_g_rate ON rankings (g_rate DESC, id)",
            "CREATE INDEX rankings_f_rate ON rankings (f_rate DESC, id)",
            """
            CREATE TABLE ranking_days (
                id INTEGER PRIMARY KEY, day TEXT NOT NULL, user_id INTEGER NOT NULL REFERENCES users (id),
                country_code TEXT NOT NULL, user_name TEXT NOT NULL,
                rate INTEGER NOT NULL, g_rate INTEGER NOT NULL, f_rate INTEGER NOT NULL,
                insert_datetime TEXT NOT NULL, update_datetime TEXT NOT NULL, UNIQUE (day, user_id))
            """,
            "CREATE INDEX ranking_days_rate ON ranking_days (day, rate DESC, id)",
            "CREATE INDEX ranking_days_g_rate ON ranking_days (day, g_rate DESC, id)",
            "CREATE INDEX ranking_days_f_rate ON ranking_days (day, f_rate DESC, id)",
            """
            CREATE TABLE boards (
                id INTEGER PRIMARY KEY, boarddata TEXT NOT NULL, answerrate INTEGER NOT NULL,
                answerstring TEXT NOT NULL, source TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE daily_challenges (
                day TEXT PRIMARY KEY, board_id INTEGER NOT NULL UNIQUE REFERENCES boards (id),
                insert_datetime TEXT NOT NULL)
            """,
            "CREATE TABLE challenge_turns (id INTEGER PRIMARY KEY, min INTEGER NOT NULL, max INTEGER NOT NULL)",
            """
            CREATE TABLE play_statuses (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, stage_level INTEGER NOT NULL, mode INTEGER NOT NULL,
                user_level INTEGER NOT NULL, play_time INTEGER NOT NULL, result INTEGER NOT NULL,
                move_count INTEGER NOT NULL, hint INTEGER NOT NULL, back INTEGER NOT NULL, pair INTEGER NOT NULL,
                challenge_count INTEGER NOT NULL, debug INTEGER NOT NULL, app_ver TEXT NOT NULL,
                day TEXT NOT NULL, daily_board_id INTEGER, insert_datetime TEXT NOT NULL)
            """,
            "CREATE INDEX play_statuses_day ON play_statuses (day, mode)",
            "CREATE INDEX play_statuses_user ON play_statuses (generate_id, mode)",
            """
            CREATE TABLE player_settings (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, appVer TEXT NOT NULL, model TEXT NOT NULL,
                level INTEGER NOT NULL, g_level INTEGER NOT NULL, f_level INTEGER NOT NULL,
                rate INTEGER NOT NULL, g_rate INTEGER NOT NULL, f_rate INTEGER NOT NULL,
                totle_time INTEGER NOT NULL, totle_play_count INTEGER NOT NULL, totle_login INTEGER NOT NULL,
                name TEXT NOT NULL, gold INTEGER NOT NULL, settingData TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE login_bonuses (
                user_id INTEGER NOT NULL REFERENCES users (id), day TEXT NOT NULL, insert_datetime TEXT NOT NULL,
                PRIMARY KEY (user_id, day))
            """,
            """
            CREATE TABLE login_gets (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, get_num INTEGER NOT NULL, gold INTEGER NOT NULL,
                insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE diamond_gets (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, type_name TEXT NOT NULL, type_id INTEGER NOT NULL,
                get_num INTEGER NOT NULL, rest_num INTEGER NOT NULL, sub_int INTEGER NOT NULL, sub_string TEXT NOT NULL,
                debug INTEGER NOT NULL, app_ver TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE diamond_uses (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, type_name TEXT NOT NULL, type_id INTEGER NOT NULL,
                use_num INTEGER NOT NULL, rest_num INTEGER NOT NULL, daily_num INTEGER NOT NULL,
                hint_retracting_id INTEGER NOT NULL, shoter_num INTEGER NOT NULL, sub_int INTEGER NOT NULL,
                sub_string TEXT NOT NULL, debug INTEGER NOT NULL, app_ver TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE video_histories (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, type_name TEXT NOT NULL, type_id INTEGER NOT NULL,
                get_type INTEGER NOT NULL, get_num INTEGER NOT NULL, mode INTEGER NOT NULL, play_level INTEGER NOT NULL,
                play_count INTEGER NOT NULL, debug INTEGER NOT NULL, sub_int INTEGER NOT NULL, sub_string TEXT NOT NULL,
                app_ver TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE lap_histories (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, mode INTEGER NOT NULL, lap INTEGER NOT NULL,
                totle_rate INTEGER NOT NULL, debug INTEGER NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE notification_histories (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, notification_id INTEGER NOT NULL,
                estimate_time TEXT NOT NULL, active_frag INTEGER NOT NULL, unsend_frag INTEGER NOT NULL,
                insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE user_data_daily_histories (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, normal INTEGER NOT NULL, gravity INTEGER NOT NULL,
                frame INTEGER NOT NULL, daily INTEGER NOT NULL, active_count INTEGER NOT NULL,
                active_time INTEGER NOT NULL, logon_count INTEGER NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE feedbacks (
                id INTEGER PRIMARY KEY, generate_id TEXT NOT NULL, type INTEGER NOT NULL, comment TEXT NOT NULL,
                app_ver TEXT NOT NULL, insert_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE generals (
                id INTEGER PRIMARY KEY, active INTEGER NOT NULL,
                int1 INTEGER NOT NULL, int2 INTEGER NOT NULL, int3 INTEGER NOT NULL, int4 INTEGER NOT NULL, int5 INTEGER NOT NULL,
                string1 TEXT NOT NULL, string2 TEXT NOT NULL, string3 TEXT NOT NULL, string4 TEXT NOT NULL, string5 TEXT NOT NULL,
                common TEXT NOT NULL, start_text TEXT NOT NULL, end_text TEXT NOT NULL)
            """,
            """
            CREATE TABLE incentives (
                id INTEGER PRIMARY KEY, spot INTEGER NOT NULL, active INTEGER NOT NULL, language TEXT NOT NULL,
                first_view INTEGER NOT NULL, last_only INTEGER NOT NULL, repeat_interval INTEGER NOT NULL,
                incentive_type INTEGER NOT NULL, incentive_volume INTEGER NOT NULL, title TEXT NOT NULL,
                message TEXT NOT NULL, text_ok TEXT NOT NULL, text_ng TEXT NOT NULL, image_name TEXT NOT NULL,
                url TEXT NOT NULL, app_ver TEXT NOT NULL, start_text TEXT NOT NULL, end_text TEXT NOT NULL)
            """,
            """
            CREATE TABLE presents (
                id INTEGER PRIMARY KEY, user_id INTEGER REFERENCES users (id), item_id INTEGER NOT NULL,
                count INTEGER NOT NULL, title TEXT NOT NULL, description TEXT NOT NULL,
                start_datetime TEXT NOT NULL, end_datetime TEXT NOT NULL)
            """,
            """
            CREATE TABLE present_claims (
                present_id INTEGER NOT NULL REFERENCES presents (id), user_id INTEGER NOT NULL REFERENCES users (id),
                claim_datetime TEXT NOT NULL, PRIMARY KEY (present_id, user_id))
            """,
            """
            CREATE TABLE ads (
                id INTEGER PRIMARY KEY, spot INTEGER NOT NULL, type INTEGER NOT NULL, active INTEGER NOT NULL,
                percent INTEGER NOT NULL, reward INTEGER NOT NULL, language TEXT NOT NULL)
            """,
            "CREATE TABLE advertising_ids (advertising_id TEXT PRIMARY KEY, insert_datetime TEXT NOT NULL)",
        ];
        foreach (string sql in tables)
        {
            c.Execute(sql, transaction: t);
        }
        Seed.Write(c, t);
    }

    /// <summary>The analytics hits the game reports when no outside collector is named.</summary>
    private static void CreateAnalyticsHits(DbConnection c, DbTransaction t) => c.Execute("""
        CREATE TABLE analytics_hits (
            id INTEGER PRIMARY KEY, hit_type TEXT NOT NULL, client_id TEXT NOT NULL, tracking_id TEXT NOT NULL,
            app_version TEXT NOT NULL, language TEXT NOT NULL, screen_resolution TEXT NOT NULL,
            screen_name TEXT NOT NULL, event_category TEXT NOT NULL, event_action TEXT NOT NULL, insert_datetime TEXT NOT NULL)
        """, transaction: t);
}

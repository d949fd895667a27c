using System.Data.Common;
using Dapper;
using Kesto.Ad;
using Kesto.General;
using Kesto.Incentive;

namespace Tessera.Server;

/// <summary>
/// The rows a new database starts with. The remote settings repeat the game's own defaults, so a fresh
/// service changes nothing on the device until an operator edits them.
/// </summary>
internal static class Seed
{
    public const string WelcomeTitle = "ようこそ";

    private static readonly GeneralDto[] Generals =
    [
        // Aids: undos (int1), hints (int4) and videos (int3) per day.
        new() { id = 1, active = true, int1 = 3, int3 = 10, int4 = 1 },
        // Update prompt: version, message, show (int1), lower version (int3), force (int4); off.
        new() { id = 2, active = true, string1 = "1.0.0", string2 = "更新があります" },
        // Review prompt: after int1 games and int2 wins, with its five texts.
        new()
        {
            id = 3, active = true, int1 = 3, int2 = 1, string1 = "レビューのお願い",
            string2 = "少しでもよいアプリになるように\n日々改善をおこなっております。\n★５レビューで応援して頂けると\n開発者一同、大変励みになります",
            string3 = "応援する", string4 = "あとで", string5 = "しない",
        },
        // The exit dialog's extra button: off.
        new() { id = 4, active = true },
        // The plain return reminder: after int1 seconds, with its text.
        new() { id = 5, active = true, int1 = 86400, string1 = "Tesseraで遊びませんか？" },
        new() { id = 6, active = false },
        // The daily challenge's wait between two free starts, in seconds.
        new() { id = 7, active = true, int1 = 3600 },
        // Rating boost: offer chance (int1 %), length (int2 s), first offer after int3 games, multiplier.
        new() { id = 8, active = true, int1 = 10, int2 = 900, int3 = 5, string1 = "1.3" },
        // First interstitial after this many games.
        new() { id = 9, active = true, int1 = 10 },
        // Return boost: absence (int1 s), length (int2 s), notification version (int3), multiplier, text.
        new() { id = 10, active = true, int1 = 172800, int2 = 900, int3 = 0, string1 = "1.2", string2 = "Tesseraに復帰しませんか？" },
    ];

    private static readonly IncentiveDto Incentive = new()
    {
        id = 1,
        spot = 0,
        active = false,
        firstView = 3,
        last = true,
        interval = 5,
        title = "お知らせ",
        message = "新しいお知らせがあります。",
        textOk = "見る",
        textNg = "閉じる",
    };

    // One candidate per place, always shown: spot 0 the banner, 1 the result interstitial, 2 the rewarded video.
    private static readonly AdParameter[] Ads =
    [
        new() { id = 1, spot = 0, type = 0, active = true, percent = 100 },
        new() { id = 2, spot = 1, type = 0, active = true, percent = 100 },
        new() { id = 3, spot = 2, type = 0, active = true, percent = 100 },
    ];

    public static void Write(DbConnection c, DbTransaction t)
    {
        c.Execute("""
            INSERT INTO generals (id, active, int1, int2, int3, int4, int5, string1, string2, string3, string4, string5,
                common, start_text, end_text)
            VALUES (@id, @active, @int1, @int2, @int3, @int4, @int5, @string1, @string2, @string3, @string4, @string5,
                @common, @start, @end)
            """, Generals.Select(FieldParameters.Of), t);

        c.Execute("INSERT INTO challenge_turns (id, min, max) VALUES (@id, @min, @max)",
            BoardCreation.challengeTrunDataMin.Select((min, level) =>
                new { id = level + 1, min, max = BoardCreation.challengeTrunDataMax[level] }), t);

        c.Execute("""
            INSERT INTO incentives (id, spot, active, language, first_view, last_only, repeat_interval, incentive_type,
                incentive_volume, title, message, text_ok, text_ng, image_name, url, app_ver, start_text, end_text)
            VALUES (@id, @spot, @active, @language, @firstView, @last, @interval, @incentiveType,
                @incentiveVolume, @title, @message, @textOk, @textNg, @imageName, @url, @appVer, @start, @end)
            """, FieldParameters.Of(Incentive), t);

        c.Execute("""
            INSERT INTO ads (id, spot, type, active, percent, reward, language)
            VALUES (@id, @spot, @type, @active, @percent, @reward, @language)
            """, Ads.Select(FieldParameters.Of), t);

        // A present for every player (no user): ten gold, open from the first daily day on.
        c.Execute("""
            INSERT INTO presents (user_id, item_id, count, title, description, start_datetime, end_datetime)
            VALUES (NULL, 1, 10, @title, 'Tesseraへようこそ！ゴールドをどうぞ。', '2017-07-25 00:00:00', '9999-12-31 23:59:59')
            """, new { title = WelcomeTitle }, t);
    }
}

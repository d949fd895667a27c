using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// A row of recent results: the level, 成功 or 失敗, and the play time. Rows of records are list rows, so the
/// arrow keys walk a page's list and bring every row into view.
/// </summary>
public static class RecodeNode
{
    /// <summary>The texts of a result of <paramref name="ladder"/> (the first ladder, whose results the page lists, when none is named).</summary>
    public static (string level, string result, string time) SetInfo(int level, int result, int time, Ladder? ladder = null) =>
        (LevelName(ladder ?? Ladders.All[0], level), result == 0 ? "成功" : "失敗", GameController.ClockText(time));

    /// <summary>The name of a level of <paramref name="ladder"/>.</summary>
    public static string LevelName(Ladder ladder, int level)
    {
        List<StageDataClass> rows = StageData.instance.Rows(ladder);
        return rows[Math.Clamp(level, 0, rows.Count - 1)].level;
    }

    /// <summary>Where the columns sit across a row (the page's heading uses them too).</summary>
    public static readonly float[] ResultColumns = [-128, 0, 128];

    public static readonly string[] ResultHeadings = ["段位", "結果", "時間"];

    public static GameObject Create(GameObject parent, Vector2 position, Ladder ladder, int level, int result, int time)
    {
        var (name, outcome, clock) = SetInfo(level, result, time, ladder);
        Image back = UiKit.Panel(parent, "Result", position, new Vector2(396, 44), Palette.Secondary, 10);
        back.gameObject.AddComponent<ListRow>();
        float[] x = ResultColumns;
        UiKit.Label(back.gameObject, "Level", name, new Vector2(x[0], 0), new Vector2(120, 36), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(back.gameObject, "Outcome", outcome, new Vector2(x[1], 0), new Vector2(100, 36), TypeSize.Body, result == 0 ? Palette.Gain : Palette.Loss);
        UiKit.Label(back.gameObject, "Time", clock, new Vector2(x[2], 0), new Vector2(110, 36), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleRight);
        return back.gameObject;
    }
}

/// <summary>A row of per-level statistics: wins, losses and the win percentage.</summary>
public static class LevelRecodeNode
{
    public static (string level, string wins, string losses, string rate) SetInfo(int level, int wincount, int losecount, Ladder? ladder = null) =>
        (RecodeNode.LevelName(ladder ?? Ladders.All[0], level), wincount.ToString(CultureInfo.InvariantCulture), losecount.ToString(CultureInfo.InvariantCulture),
            (wincount + losecount == 0 ? 0 : wincount * 100.0 / (wincount + losecount)).ToString("0.0", CultureInfo.InvariantCulture) + "%");

    public static readonly float[] LevelColumns = [-138, -38, 44, 138];

    public static readonly string[] LevelHeadings = ["段位", "勝ち", "負け", "勝率"];

    public static GameObject Create(GameObject parent, Vector2 position, Ladder ladder, int level, int wincount, int losecount)
    {
        var (name, wins, losses, rate) = SetInfo(level, wincount, losecount, ladder);
        Image back = UiKit.Panel(parent, "Level" + level, position, new Vector2(396, 44), level % 2 == 0 ? Palette.Secondary : Palette.Card, 10);
        back.gameObject.AddComponent<ListRow>();
        float[] x = LevelColumns;
        UiKit.Label(back.gameObject, "Level", name, new Vector2(x[0], 0), new Vector2(100, 36), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(back.gameObject, "Wins", wins + "勝", new Vector2(x[1], 0), new Vector2(76, 36), TypeSize.Body, Palette.SecondaryText);
        UiKit.Label(back.gameObject, "Losses", losses + "敗", new Vector2(x[2], 0), new Vector2(76, 36), TypeSize.Body, Palette.SecondaryText);
        UiKit.Label(back.gameObject, "Rate", rate, new Vector2(x[3], 0), new Vector2(96, 36), TypeSize.Body, Palette.Primary, TextAnchor.MiddleRight);
        return back.gameObject;
    }
}

/// <summary>
/// One rated ladder: its mode number (stored and sent), its name on the screens, how its store keys are
/// named, its board rules, its column in the rankings and its level table.
/// </summary>
/// <param name="KeyName">The ladder's word in the day-counter keys ("DayGravityCountSave").</param>
/// <param name="KeySuffix">What the ladder adds to a progress key's base name ("NowRate" + "Gravity" + "Save"); empty for the first ladder.</param>
/// <param name="HasRing">An always-empty ring of cells lets lines run around the tiles.</param>
/// <param name="Gravity">Columns fall after each removal.</param>
/// <param name="Challenge">Its games have the bonus challenge.</param>
/// <param name="RankingColumn">Its score's field in the ranking records ("g_rate"); today's is "day_" + this.</param>
public sealed record Ladder(Mode Mode, string Name, string KeyName, string KeySuffix, bool HasRing, bool Gravity, bool Challenge,
    string RankingColumn, string[] StageTable);

/// <summary>
/// The rated ladders, in the order the title shows them. Everything that tells one ladder from another
/// reads this table; a new ladder is a row here plus what the table cannot know (the player document's
/// fields, the service's schema, the art).
/// </summary>
public static class Ladders
{
    public static readonly IReadOnlyList<Ladder> All =
    [
        new(Mode.Normal, "ノーマル", "Normal", "", HasRing: true, Gravity: false, Challenge: true, "rate", StageData.NormalStageTable),
        new(Mode.Gravity, "重力", "Gravity", "Gravity", HasRing: true, Gravity: true, Challenge: false, "g_rate", StageData.GravityStageTable),
        new(Mode.Frame, "額縁", "Frame", "Frame", HasRing: false, Gravity: false, Challenge: false, "f_rate", StageData.FrameStageTable),
    ];

    public static int Count => All.Count;

    /// <summary>
    /// The highest rating a ladder's lap reaches and the highest gain a day records: a result that would pass it
    /// stops there. Scores above it cannot come from play.
    /// </summary>
    public const int RateCap = 9_999_999;

    /// <summary>The ladder of a mode; none for the daily challenge.</summary>
    public static Ladder? Of(Mode mode) => Of((int)mode);

    /// <summary>The ladder of a stored or sent mode number; none for a number that names no ladder.</summary>
    public static Ladder? Of(int mode)
    {
        foreach (Ladder ladder in All)
        {
            if ((int)ladder.Mode == mode)
            {
                return ladder;
            }
        }
        return null;
    }

    /// <summary>The ladder of a stored mode number; a number below or above every ladder's reads as the first or the last.</summary>
    public static Ladder Nearest(int mode) => Of(mode) ?? (mode < (int)All[0].Mode ? All[0] : All[^1]);

    /// <summary>Where a ladder stands in <see cref="All"/>.</summary>
    public static int IndexOf(Ladder ladder)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] == ladder)
            {
                return i;
            }
        }
        throw new ArgumentException("not a ladder of the table", nameof(ladder));
    }
}

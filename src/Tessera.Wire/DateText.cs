using System.Globalization;

/// <summary>
/// The text forms of moments and days, one invariant form on every machine so a moment reads back the
/// same whatever the system culture: the store keeps them, and the game and its service send them.
/// </summary>
public static class DateText
{
    /// <summary>A moment in local time: "yyyy/MM/dd HH:mm:ss".</summary>
    public const string DateTimeFormat = "yyyy/MM/dd HH:mm:ss";

    /// <summary>A day: "yyyy/MM/dd".</summary>
    public const string DayFormat = "yyyy/MM/dd";

    /// <summary>The zero (unset) date-time, also the earliest one.</summary>
    public static readonly DateTime ZeroDateTime = DateTime.MinValue;

    public static string DateTimeToText(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a date-time text; also takes other invariant forms, as a document from another device may hold.</summary>
    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>The day form (2019/03/07); the zero date-time gives the empty text.</summary>
    public static string DayText(DateTime date) =>
        date == ZeroDateTime ? "" : date.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a day text of exactly the day form.</summary>
    public static bool TryParseDay(string? text, out DateTime day) =>
        DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}

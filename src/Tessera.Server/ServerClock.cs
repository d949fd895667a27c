using System.Globalization;

namespace Tessera.Server;

/// <summary>The service's time in its zone, and the text forms it stores and sends.</summary>
public sealed class ServerClock(ServerOptions options)
{
    /// <summary>Stored moments: sortable, and readable by any SQL database.</summary>
    public const string StoredFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Stored calendar days.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Now in the service's time zone (see <see cref="ServerOptions.TimeZone"/>).</summary>
    public DateTime Now => options.TimeZone is { } zone
        ? TimeZoneInfo.ConvertTime(options.Time.GetUtcNow(), zone).DateTime
        : options.Time.GetLocalNow().DateTime;

    public DateOnly Today => DateOnly.FromDateTime(Now);

    /// <summary>Now in the game's date-time text form, as replies carry it.</summary>
    public string WireNow => Wire(Now);

    public static string Stored(DateTime moment) => moment.ToString(StoredFormat, CultureInfo.InvariantCulture);

    public static string Day(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>A moment as the game writes its date-time texts.</summary>
    public static string Wire(DateTime moment) => DateText.DateTimeToText(moment);

    /// <summary>A stored moment in the game's date-time text form; other texts are sent as they are.</summary>
    public static string WireFromStored(string stored) =>
        DateTime.TryParseExact(stored, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime moment)
            ? Wire(moment) : stored;

    /// <summary>A stored moment's calendar day in the game's key date form ("2017/07/25").</summary>
    public static string WireDayFromStored(string stored) =>
        DateTime.TryParseExact(stored, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime moment)
            ? DateText.DayText(moment) : "";

    public static DateTime ParseStored(string stored) =>
        DateTime.ParseExact(stored, StoredFormat, CultureInfo.InvariantCulture);

    /// <summary>The yyyymmdd number that names a day on the wire.</summary>
    public static int DayId(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;
}

using System.Globalization;

public partial class GameController
{
    /// <summary>The key date form "yyyy/MM/dd" (2019/03/07); the zero date-time gives the empty text.</summary>
    public static string GetDateString(DateTime date) =>
        date == SaveData.ZeroDateTime ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{date.Year}/{date.Month:00}/{date.Day:00}");
}

public partial class GameController
{
    /// <summary>The key date form "yyyy/MM/dd" (2019/03/07); the zero date-time gives the empty text.</summary>
    public static string GetDateString(DateTime date) => DateText.DayText(date);
}

internal static partial class EnglishTexts
{
    /// <summary>The title, the level list, records, rankings, the calendar and the daily challenge, the login bonus and the gift box.</summary>
    private static readonly (string, string)[] Title =
    [
    ];
}

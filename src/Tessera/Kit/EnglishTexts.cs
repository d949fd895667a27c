/// <summary>
/// The game's texts in English, each beside the Japanese it stands for, in one table kept in a file per part of
/// the game. A Japanese text with numbered holes ("{0}段") is a pattern: it matches a whole text put together in
/// code, and its parts are translated in turn. Terms kept throughout: Hint, Undo, Give up, Daily Challenge, gold
/// (G), and the ranks, Kyu 10 (beginner) up to Dan 10 (master).
/// </summary>
internal static partial class EnglishTexts
{
    public static (string Japanese, string English)[] Entries => [.. Common, .. Title, .. Game, .. Services];

    /// <summary>Texts every part of the game shows.</summary>
    private static readonly (string, string)[] Common =
    [
        ("閉じる", "Close"),
        ("{0}級", "Kyu {0}"),
        ("{0}段", "Dan {0}"),
    ];
}

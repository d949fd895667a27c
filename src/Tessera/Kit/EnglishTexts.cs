/// <summary>
/// The game's texts in English, each beside the Japanese it stands for. A Japanese text with numbered holes
/// ("{0}段") is a pattern: it matches a whole text put together in code, and its parts are translated in turn.
/// Terms kept throughout: Hint, Undo, Give up, Daily Challenge, gold (G), and the ranks, Kyu 10 (beginner) up to
/// Dan 10 (master).
/// </summary>
internal static class EnglishTexts
{
    public static readonly (string Japanese, string English)[] Entries =
    [
        // Settings
        ("設定", "Settings"),
        ("音楽", "Music"),
        ("効果音", "Sound effects"),
        ("自動ズーム", "Auto zoom"),
        ("お知らせ通知", "Reminders"),
        ("大きな文字", "Large text"),
        ("省電力", "Power saving"),
        ("詰みのお知らせ", "Dead-end notice"),
        ("牌に数字と文字", "Tile labels"),
        ("言語", "Language"),
        ("お問い合わせ", "Contact us"),
        ("閉じる", "Close"),

        // Ranks
        ("{0}級", "Kyu {0}"),
        ("{0}段", "Dan {0}"),
    ];
}

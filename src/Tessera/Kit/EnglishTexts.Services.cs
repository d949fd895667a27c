internal static partial class EnglishTexts
{
    /// <summary>Settings, save transfer, the shop, ads and prompts, the mail form and its mail, reminders, the exit dialog, and the messages of the window.</summary>
    private static readonly (string, string)[] Services =
    [
        ("設定", "Settings"),
        ("言語", "Language"),
        ("音楽", "Music"),
        ("効果音", "Sound effects"),
        ("自動ズーム", "Auto zoom"),
        ("お知らせ通知", "Reminders"),
        ("大きな文字", "Large text"),
        ("省電力", "Power saving"),
        ("詰みのお知らせ", "Dead-end notice"),
        ("牌に数字と文字", "Tile labels"),
        ("お問い合わせ", "Contact us"),
    ];
}

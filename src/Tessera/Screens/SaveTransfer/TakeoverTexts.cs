using Kesto;

/// <summary>The length rule of save-transfer names and passwords.</summary>
public static class InputLimit
{
    public const int MinNum = 4;
    public const int MaxNum = 8;

    /// <summary>
    /// Shortest password of a new registration or a new password: short ones fall to patient guessing. Older
    /// registrations keep their shorter ones, which <see cref="Passes"/> still lets through where a current
    /// password is asked for.
    /// </summary>
    public const int PasswordMinNum = 8;

    /// <summary>Longest password the fields take: room above the shortest, well inside what the service keeps (64).</summary>
    public const int PasswordMaxNum = 32;

    /// <summary>Whether <paramref name="text"/> will do as an ID: from <see cref="MinNum"/> to <see cref="MaxNum"/> characters.</summary>
    public static bool Passes(string? text) => text is { Length: >= MinNum and <= MaxNum };

    /// <summary>Whether <paramref name="text"/> can be a current password (an older registration's may be as short as <see cref="MinNum"/>).</summary>
    public static bool PassesPassword(string? text) => text is { Length: >= MinNum and <= PasswordMaxNum };

    /// <summary>Whether <paramref name="text"/> will do as a new password: from <see cref="PasswordMinNum"/> to <see cref="PasswordMaxNum"/> characters.</summary>
    public static bool PassesNewPassword(string? text) => text is { Length: >= PasswordMinNum and <= PasswordMaxNum };
}

/// <summary>
/// The save-transfer screens' texts: each comes in Japanese and English, and the stored language flag
/// "isJapanese" picks one (0, the default, is Japanese; any other value English).
/// </summary>
public static class TakeoverTexts
{
    public static bool Japanese => SaveData.IsJapanese == 0;

    /// <summary>The text of the current language.</summary>
    public static string T(string japanese, string english) => Japanese ? japanese : english;

    /// <summary>Message <paramref name="index"/> of the current language's list.</summary>
    public static string Pick(string[] japanese, string[] english, int index) => (Japanese ? japanese : english)[index];

    public static string Completion => T("完了しました。", "Completed.");

    public static string Close => T("閉じる", "Close");

    /// <summary>How long the service pauses password checks of a registration after too many wrong ones (its default window).</summary>
    public const int PasswordPauseMinutes = 15;

    /// <summary>How long the service pauses password checks from one address that sent too many at once (its window).</summary>
    public const int BurstPauseMinutes = 1;

    /// <summary>What the player is told of a failed transfer: what happened, and whether waiting will help.</summary>
    public static string Failure(TakeoverFailure why) => why switch
    {
        TakeoverFailure.Paused => ChecksPaused(BurstPauseMinutes),
        TakeoverFailure.PasswordsLocked => ChecksPaused(PasswordPauseMinutes),
        TakeoverFailure.PasswordsLockedToday => T("このIDのパスワードの確認は本日はできません。\n明日もう一度お試しください。",
            "Password checks for this ID are paused for today.\nPlease try again tomorrow."),
        TakeoverFailure.NameChecksPaused => T($"IDの確認を一時停止しています。\n{PasswordPauseMinutes}分ほどおいてからお試しください。",
            $"ID checks are paused.\nPlease try again in about {PasswordPauseMinutes} minutes."),
        TakeoverFailure.NameTaken => T("そのIDは既に使用されています。\n別のIDでお試しください。", "That ID is already in use.\nPlease try another ID."),
        TakeoverFailure.WrongPassword => T("パスワードが一致していません。\n入力を確かめてください。", "The password does not match.\nPlease check what you entered."),
        TakeoverFailure.Refused => T("サーバーに受け付けられませんでした。\n入力内容を確かめてください。", "The server refused the request.\nPlease check what you entered."),
        TakeoverFailure.Unreadable => T("データを読み込めませんでした。\nこの端末のデータはそのままです。", "The data could not be read.\nThis device's data is unchanged."),
        TakeoverFailure.NotRegistered => T("この端末の登録が見つかりません。\nもう一度登録してください。", "This device is not registered.\nPlease register again."),
        _ => T("通信に失敗しました。\n時間をおいてもう一度お試しください。", "Communication failed.\nPlease try again later."),
    };

    /// <summary>Said when the service refuses password checks for a while (HTTP 429) instead of judging the password, with how long.</summary>
    private static string ChecksPaused(int minutes) =>
        T($"パスワードの確認を一時停止しています。\n{minutes}分ほどおいてからお試しください。",
            $"Password checks are paused.\nPlease try again in about {minutes} minute{(minutes == 1 ? "" : "s")}.");

    public static string Id => T("ID", "ID");

    public static string Password => T("パスワード", "Password");

    public static string LengthRule => T($"{InputLimit.MinNum}〜{InputLimit.MaxNum}文字の英数字", $"{InputLimit.MinNum} to {InputLimit.MaxNum} letters or digits");

    /// <summary>The rule of a new password.</summary>
    public static string PasswordRule =>
        T($"{InputLimit.PasswordMinNum}〜{InputLimit.PasswordMaxNum}文字", $"{InputLimit.PasswordMinNum} to {InputLimit.PasswordMaxNum} characters");

    /// <summary>The registered ID, or that there is none yet (before the first registration).</summary>
    public static string CurrentId(string? name) =>
        string.IsNullOrEmpty(name) ? T("IDはまだ登録されていません", "No ID registered yet") : T("現在のID : ", "Current ID : ") + name;
}

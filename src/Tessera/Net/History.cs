/*
 * Posts the player's gold, video, lap, notification and daily-activity records to the web service,
 * one form request per call. Each insert method builds a `JsonController` and starts it at once,
 * so the form's texts are fixed during the call and later changes to `SaveData` do not reach it.
 * The returned controller is already running, and calling `Start` on it again does nothing. Both
 * callbacks are optional; without them a failure shows only in the log and on the controller.
 * `OnceWrites` lists none of these paths, so a lost reply is not sent again.
 */
using Kesto.Json;

namespace Kesto.History;

/// <summary>Gold earned: "/DiamondGetHistory/".</summary>
public static class DiamondGetHistory
{
    /// <summary>
    /// Values start at 1 and index `DiamondGetTitleArray` after subtracting 1: `LoginVideo` is 3,
    /// so `Got` takes title 2, "ログイン動画". A new member needs its title at the matching place, or
    /// `Got` throws for an index past the end.
    /// </summary>
    public enum DiamondGetType
    {
        Purchase = 1,
        Login = 2,
        LoginVideo = 3,
        Lap = 4,
    }

    /// <summary>Titles by category: entry `type_id` − 1.</summary>
    public static readonly string[] DiamondGetTitleArray = ["購入", "ログイン", "ログイン動画", "周回"];

    /// <summary>
    /// `rest_num` is the gold left after the gain; `Got` fills it from `SaveData.Gold` when called,
    /// so the gain must be stored first. An empty `sub_string` is still posted as an empty field,
    /// whereas null would drop the field from the form.
    /// </summary>
    public static JsonController<JsonBase> InsertDiamondGet(string type_name, int type_id, int get_num, int rest_num,
        int sub_int, string sub_string, Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.DiamondGetHistory("InsertDiamondGet"), success, failure,
            "generate_id", User.User.GenerateId,
            "type_name", type_name,
            "type_id", type_id,
            "get_num", get_num,
            "rest_num", rest_num,
            "sub_int", sub_int,
            "sub_string", sub_string,
            "debug", ClientInfo.Debug,
            "app_ver", ClientInfo.AppVersion).Start();

    /// <summary>Gold of <paramref name="type"/> just earned, with the gold now held and empty sub fields.</summary>
    public static JsonController<JsonBase> Got(DiamondGetType type, int amount) =>
        InsertDiamondGet(DiamondGetTitleArray[(int)type - 1], (int)type, amount, SaveData.Gold, 0, "");
}

/// <summary>Gold spent: "/DiamondUseHistory/".</summary>
public static class DiamondUseHistory
{
    /// <summary>
    /// Numbered apart from `VideoType`: `Hint` is 1 here but 2 there, so a number means something
    /// only within its own history.
    /// </summary>
    public enum DiamondUseType
    {
        Hint = 1,
        Matta = 2,
        DailyTime = 3,
        RateUp = 4,
        DailyOld = 5,
    }

    /// <summary>
    /// Titles in the order of `DiamondUseType`, at value − 1: `DailyOld` (5) is at index 4.
    /// </summary>
    public static readonly string[] DiamondUseTitleArray = ["ヒント", "待った", "デイリー時短", "レート上昇効果付与", "過去問挑戦"];

    /// <summary>
    /// The caller passes name and number separately and nothing checks that they agree. Six int
    /// arguments follow `type_id`, so a swapped pair still compiles and posts wrong figures; named
    /// arguments help.
    /// </summary>
    public static JsonController<JsonBase> InsertDiamondUse(string type_name, int type_id, int use_num, int rest_num, int daily_num,
        int hint_retracting_id, int shoter_num, int sub_int, string sub_string, Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.DiamondUseHistory("InsertDiamondUse"), success, failure,
            "generate_id", User.User.GenerateId,
            "type_name", type_name,
            "type_id", type_id,
            "use_num", use_num,
            "rest_num", rest_num,
            "daily_num", daily_num,
            "hint_retracting_id", hint_retracting_id,
            "shoter_num", shoter_num,
            "sub_int", sub_int,
            "sub_string", sub_string,
            "debug", ClientInfo.Debug,
            "app_ver", ClientInfo.AppVersion).Start();
}

/// <summary>Rewarded videos watched: "/VideoHistory/".</summary>
public static class VideoHistory
{
    public enum VideoType
    {
        LoginBonus = 1,
        Hint = 2,
        Matta = 3,
        DailyTime = 4,
        Answer = 5,
        RateUp = 6,
    }

    /// <summary>
    /// Titles in the order of `VideoType`, at value − 1: `Answer` (5) is at index 4, "正解".
    /// </summary>
    public static readonly string[] VideoTitleArray = ["ログインボーナス", "ヒント", "待った", "デイリー時短", "正解", "レート上昇効果付与"];

    public static JsonController<JsonBase> InsertVideoHistory(string type_name, int type_id, int get_type, int get_num, int mode,
        int play_level, int play_count, int sub_int, string sub_string, Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.VideoHistory("InsertVideoHistory"), success, failure,
            "generate_id", User.User.GenerateId,
            "type_name", type_name,
            "type_id", type_id,
            "get_type", get_type,
            "get_num", get_num,
            "mode", mode,
            "play_level", play_level,
            "play_count", play_count,
            "debug", ClientInfo.Debug,
            "sub_int", sub_int,
            "sub_string", sub_string,
            "app_ver", ClientInfo.AppVersion).Start();
}

/// <summary>New laps: "/LapHistory/".</summary>
public static class LapHistory
{
    /// <summary>
    /// Unlike the gold and video records, this one posts no `app_ver`.
    /// </summary>
    public static JsonController<JsonBase> InsertLapHst(int mode, int lap, int totle_rate, Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.LapHistory("InsertLapHst"), success, failure,
            "generate_id", User.User.GenerateId, "mode", mode, "lap", lap, "totle_rate", totle_rate, "debug", ClientInfo.Debug).Start();
}

/// <summary>Return notifications scheduled: "/NotificationHistory/".</summary>
public static class NotificationHistory
{
    /// <summary>
    /// `notification_id` is read from `SaveData.NotificationVer` during the call, so the store must
    /// already hold the value meant for this record.
    /// </summary>
    public static JsonController<JsonBase> Insert(string estimate_time, int active_frag, int unsend_frag,
        Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.NotificationHistory("Insert"), success, failure,
            "generate_id", User.User.GenerateId,
            "notification_id", SaveData.NotificationVer,
            "estimate_time", estimate_time,
            "active_frag", active_frag,
            "unsend_frag", unsend_frag).Start();
}

/// <summary>The day's activity counters: "/UserDataDailyHistory/", with every value from the local store.</summary>
public static class UserDataDailyHistory
{
    /// <summary>
    /// Counters are read during the call, so a reset for a new day must come after it.
    /// `logon_count` takes `TotalLogin`, not a `Day` counter.
    /// </summary>
    public static JsonController<JsonBase> Insert(Action<JsonBase>? success = null, Action? failure = null) =>
        new JsonController<JsonBase>(Url.UserDataDailyHistory("Insert"), success, failure,
            "generate_id", User.User.GenerateId,
            "normal", SaveData.DayNormalCount,
            "gravity", SaveData.DayGravityCount,
            "frame", SaveData.DayFrameCount,
            "daily", SaveData.DayDailyCount,
            "active_count", SaveData.DayActiveCount,
            "active_time", SaveData.DayActiveTimeCount,
            "logon_count", SaveData.TotalLogin).Start();
}

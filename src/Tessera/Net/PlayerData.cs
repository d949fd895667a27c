using System.Globalization;
using Kesto.Json;
using Kesto.User;

namespace Kesto.PlayerData;

/// <summary>
/// The "/PlayerData/" requests: the settings report, whose reply decides the day's login bonus, and the
/// login-gold record. Both reply with a <see cref="UserJson"/>.
/// </summary>
public static class PlayerDataManager
{
    /// <summary>The settings report, with every value from the local store.</summary>
    public static JsonController<UserJson> SendAddSettingData(Action<UserJson>? success = null, Action? failure = null) =>
        new JsonController<UserJson>(Url.PlayerData("SendAddSettingData"), success, failure,
            "generate_id", User.User.GenerateId,
            "appVer", ClientInfo.AppVersion,
            "model", ClientInfo.Model,
            "level", SaveData.NowLevel,
            "g_level", SaveData.NowLevelGravity,
            "f_level", SaveData.NowLevelFrame,
            "rate", SaveData.NowRate,
            "g_rate", SaveData.NowRateGravity,
            "f_rate", SaveData.NowRateFrame,
            "totle_time", SaveData.TotalPlayTime,
            "totle_play_count", SaveData.TotalPlayCount,
            "totle_login", SaveData.TotalLogin,
            "name", SaveData.Store.GetString(SaveData.RankingUserNameKey, ""),
            "gold", SaveData.Gold,
            "settingData", SettingData()).Start();

    /// <summary>The login bonus just granted: its amount and the gold now.</summary>
    public static JsonController<UserJson> LoginGetSend(int get_num, Action<UserJson>? success = null, Action? failure = null) =>
        new JsonController<UserJson>(Url.PlayerData("LoginGetSend"), success, failure,
            "generate_id", User.User.GenerateId, "get_num", get_num, "gold", SaveData.Gold).Start();

    /// <summary>The two volumes as decimal numbers, then auto zoom, return notices and large font, joined by ",".</summary>
    public static string SettingData() => string.Join(",",
        SaveData.BgmVolume.ToString(CultureInfo.InvariantCulture),
        SaveData.SeVolume.ToString(CultureInfo.InvariantCulture),
        SaveData.AutoZoom.ToString(CultureInfo.InvariantCulture),
        SaveData.NoticeReturnConfig.ToString(CultureInfo.InvariantCulture),
        SaveData.LargeFont.ToString(CultureInfo.InvariantCulture));
}

/*
 * Sends the record of one game to the play status service. A caller takes a record from Create,
 * which fills in only the user id, debug flag and app version, sets the game's own values on it,
 * then passes it to Send. That overload unpacks the record into the field-by-field one, which
 * builds the request and starts it.
 */
using Kesto.Json;

namespace Kesto.PlayStatus;

/// <summary>The "/PlayStatus/" request: sends a game's record (the method is "Send2").</summary>
public static class PlayStatusManager
{
    /// <summary>A record carrying the user id, debug flag and app version of this moment.</summary>
    public static PlayStatus Create() =>
        new() { generate_id = User.User.GenerateId, debug = ClientInfo.Debug, app_ver = ClientInfo.AppVersion };

    /// <summary>
    /// The trailing arguments alternate field name and value, so each pair must be added or removed
    /// together.
    /// </summary>
    public static JsonController<PlayStatusJson> Send(string generate_id, int stage_level, int mode, int user_level, int play_time,
        int result, int move_count, int hint, int back, int pair, int challenge_count, int debug, string app_ver,
        Action<PlayStatusJson>? success = null, Action? failure = null) =>
        new JsonController<PlayStatusJson>(Url.PlayStatus("Send2"), success, failure,
            "generate_id", generate_id,
            "stage_level", stage_level,
            "mode", mode,
            "user_level", user_level,
            "play_time", play_time,
            "result", result,
            "move_count", move_count,
            "hint", hint,
            "back", back,
            "pair", pair,
            "challenge_count", challenge_count,
            "debug", debug,
            "app_ver", app_ver).Start();

    /// <summary>
    /// The record's values are read during this call, so changing the record afterwards does not
    /// alter the request.
    /// </summary>
    public static JsonController<PlayStatusJson> Send(PlayStatus status, Action<PlayStatusJson>? success = null, Action? failure = null)
    {
        // A null record throws here, to the caller, before any request exists; the failure
        // callback is not run.
        ArgumentNullException.ThrowIfNull(status);
        // Arguments match by position, and most are ints: swapping hint and back would still
        // compile, but send each under the other's name.
        return Send(status.generate_id, status.stage_level, status.mode, status.user_level, status.play_time, status.result,
            status.move_count, status.hint, status.back, status.pair, status.challenge_count, status.debug, status.app_ver,
            success, failure);
    }
}

using Kesto.Json;

namespace Kesto.PlayStatus;

/// <summary>The record of one game, made when the game screen starts and filled by its result.</summary>
public class PlayStatus
{
    public string generate_id = "";
    public int stage_level;
    public int mode;
    public int user_level;
    public int play_time;

    /// <summary>0 cleared, 1 no removable pair left, 2 retired.</summary>
    public int result;
    public int move_count;
    public int hint;
    public int back;
    public int pair;
    public int challenge_count;
    public int debug;
    public string app_ver = "";
}

public class PlayStatusJson : JsonBase
{
    /// <summary>Carried, not read.</summary>
    public int result;
}

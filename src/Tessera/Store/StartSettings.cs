using Tessera.Engine;

/// <summary>
/// How the next game starts, written by the title, the daily screens and the host before the game screen
/// opens, and read through the static members of <see cref="GameController"/>. One per world.
/// </summary>
public sealed class StartSettings
{
    private static readonly PerWorld<StartSettings> current = new(() => new StartSettings { Tutorial = GameServices.Current.Start.Tutorial });

    public static StartSettings Current => current.Value;

    public Mode mode = Mode.Normal;
    public bool Tutorial;

    /// <summary>The bonus challenge runs in this game (Normal mode).</summary>
    public bool challemgMode = true;

    /// <summary>The daily board to play and the day it is the board of.</summary>
    public int DifficultBoardDataID = -1;
    public DateTime ChallengeDate = DateText.ZeroDateTime;

    /// <summary>The service's id of a past day played from the calendar; 0 for today's board.</summary>
    public int DifficultDayID;

    /// <summary>Play records and lap records are not sent.</summary>
    public bool DataNotSend;

    /// <summary>Debug: a tapped tile goes alone.</summary>
    public bool DebugDestroyMode;
}

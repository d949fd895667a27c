public sealed partial class GameController
{
    public int answerrate;

    /// <summary>The day's players and clear percentage, asked for once the board stands; missing when the list was empty.</summary>
    public int dailyTotle;
    public double dailyWinRate;
    public bool dailyWinRateMissing;

    internal DailyGame daily = null!;

    /// <summary>
    /// Opens the game screen on daily board <paramref name="boardId"/> of <paramref name="date"/>: every daily
    /// board has the size of the ladder's last level.
    /// </summary>
    public static void StartDaily(int boardId, DateTime date, int dayId = 0)
    {
        mode = Mode.Difficult;
        DifficultBoardDataID = boardId;
        ChallengeDate = date;
        DifficultDayID = dayId;
        SaveData.DifficultLevel = StageData.instance.Rows(SaveData.NowMode).Count - 1;
        SceneChange.FadeInOut(GameScenes.Game);
    }
}

using Tessera.Engine;

/// <summary>
/// The run's activity counters: total play time and today's active time, counted every frame, and the
/// day's activity record sent whenever the game goes to the background or quits.
/// </summary>
public sealed class PlayerDataSend : Component
{
    private float totalPlayTime, dayActiveTime;

    protected override void Start()
    {
        SaveData.DayActiveCount += 1;
        totalPlayTime = SaveData.TotalPlayTime;
        dayActiveTime = SaveData.DayActiveTimeCount;
    }

    protected override void Update()
    {
        // A login bonus starts the day's counters again during the run: count on from there, not over it.
        if (SaveData.DayActiveTimeCount < (int)dayActiveTime)
        {
            dayActiveTime = SaveData.DayActiveTimeCount;
        }
        float seconds = Time.unscaledDeltaTime;
        totalPlayTime += seconds;
        dayActiveTime += seconds;
        SaveData.TotalPlayTime = (int)totalPlayTime;
        SaveData.DayActiveTimeCount = (int)dayActiveTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Send();
        }
        else
        {
            SaveData.DayActiveCount += 1;
        }
    }

    protected override void OnApplicationQuit() => Send();

    private static void Send()
    {
        if (!StartSettings.Current.DataNotSend)
        {
            Kesto.History.UserDataDailyHistory.Insert();
        }
    }
}

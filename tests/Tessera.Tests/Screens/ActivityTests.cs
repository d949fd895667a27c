using Tessera.Engine;

/// <summary>The run's activity counters and the day's activity record.</summary>
[Collection("Screens")]
public sealed class ActivityTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingClient client = new();

    public ActivityTests()
    {
        SaveData.Store = new MemoryStore();
        GameHttp.Client = client;
        GameScenes.Register(GameScenes.Rule);
    }

    public void Dispose()
    {
        GameController.DataNotSend = false;
        GameHttp.Client = null!;
    }

    [Fact]
    public void PlayTimeAndActiveTimeCountOnAndTheRecordGoesOutInTheBackground()
    {
        SaveData.TotalPlayTime = 100;
        host.LoadScene(0);
        host.RunSeconds(2.5f);
        Assert.Equal((102, 2, 1), (SaveData.TotalPlayTime, SaveData.DayActiveTimeCount, SaveData.DayActiveCount));

        host.Pause();
        Dictionary<string, string> record = Assert.Single(client.Sent("/UserDataDailyHistory/Insert"));
        Assert.Equal(("1", "2"), (record["active_count"], record["active_time"]));
        host.Resume();
        Assert.Equal(2, SaveData.DayActiveCount);

        // A login bonus starts the day again: today's time counts on from zero, the total goes on.
        SaveData.ResetDayCounters(GameClock.Now);
        host.RunSeconds(1.2f);
        Assert.Equal((103, 1), (SaveData.TotalPlayTime, SaveData.DayActiveTimeCount));

        host.Quit();
        Assert.Equal(2, client.Sent("/UserDataDailyHistory/Insert").Count);
    }

    [Fact]
    public void WithSendingOffTheCountersStillCountButNothingIsSent()
    {
        GameController.DataNotSend = true;
        host.LoadScene(0);
        host.RunSeconds(1.1f);
        host.Pause();
        host.Quit();
        Assert.Equal(1, SaveData.DayActiveTimeCount);
        Assert.Empty(client.Sent("/UserDataDailyHistory/Insert"));
    }
}

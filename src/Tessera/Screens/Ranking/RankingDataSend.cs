using Kesto.Json;
using Kesto.Ranking;
using Tessera.Engine;

/// <summary>
/// Sends the player's scores once when its screen object starts (the title screen hosts it), then refreshes
/// the ranking cache so the lists show the scores just sent. Nothing goes out while data sending is off or
/// before the player has chosen a ranking name.
/// </summary>
public sealed class RankingDataSend : Component
{
    protected override void Start()
    {
        if (StartSettings.Current.DataNotSend || RankingManager.RankingUserName.Length == 0)
        {
            return;
        }
        // Ended either way: a failed send still leaves lists worth showing.
        Send(_ => RankingListCreate.StartUp(), RankingListCreate.StartUp);
    }

    /// <summary>
    /// The score record, built the same way wherever it is sent: the ratings of all laps per mode and
    /// today's gains. Gains stored on an earlier day are not today's and go as 0. A ladder never played goes as
    /// 0 too, and is named as unplayed, so that it shows no score rather than a score of 0.
    /// </summary>
    public static JsonController<RankingJson> Send(Action<RankingJson>? success, Action? failure)
    {
        bool today = SaveData.Today == SaveData.DateTimeToText(GameClock.Now.Date);
        return RankingServerManager.InsertRanking2List(Kesto.User.User.GenerateId, ClientInfo.SystemLanguage, RankingManager.RankingUserName,
            Total(SaveData.NowRate, SaveData.LapTotleRate), Total(SaveData.NowRateGravity, SaveData.LapTotleRateGravity),
            Total(SaveData.NowRateFrame, SaveData.LapTotleRateFrame),
            today ? SaveData.DataRate : 0, today ? SaveData.DataRateGravity : 0, today ? SaveData.DataRateFrame : 0,
            success, failure, [.. ModeProgress.All.Where(progress => !progress.Played).Select(progress => (int)progress.Ladder.Mode)]);
    }

    // Many laps of high ratings can pass the largest int; the service takes no more anyway.
    private static int Total(int rate, int lapTotal) => (int)Math.Clamp((long)rate + lapTotal, 0, int.MaxValue);
}

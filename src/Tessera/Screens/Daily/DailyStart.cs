using Kesto.History;

/// <summary>
/// The ways into a daily game, one set of rules and prices for the title's daily dialog, the calendar's
/// past-day dialog and another try from a daily result: today's board is free once the wait is over, during
/// the wait it costs a video or <see cref="Prices.DailyRetryPrice"/> gold, and not at all once cleared;
/// a past day costs <see cref="Prices.PastDailyPrice"/> gold.
/// </summary>
public static class DailyStart
{
    public enum TodayOffer
    {
        /// <summary>The wait is over: the next try is free.</summary>
        Free,

        /// <summary>The wait runs: a video or gold.</summary>
        Waiting,

        /// <summary>Today's board is cleared: nothing more to try today.</summary>
        Cleared,
    }

    public static TodayOffer Today(DateTime now) =>
        SaveData.DifficultClearLoad(now) == 0 ? TodayOffer.Cleared
        : DailyManager.WaitText(now).waiting ? TodayOffer.Waiting
        : TodayOffer.Free;

    /// <summary>Starts today's board; this start begins the next wait.</summary>
    public static void Free()
    {
        DateTime now = GameClock.Now;
        SaveData.DailyTime = SaveData.DateTimeToText(now);
        GameController.StartDaily(SaveData.BoardDataID, now);
    }

    /// <summary>Today's board during the wait, once a video was watched.</summary>
    public static void ByVideo() => RewardVideoManager.VideoButton(() =>
    {
        VideoHistory.InsertVideoHistory(VideoHistory.VideoTitleArray[3], (int)VideoHistory.VideoType.DailyTime, 0, 1, -1, 0, 0, 0, "");
        Free();
    });

    /// <summary>Today's board during the wait for gold; false (nothing spent) when gold is short.</summary>
    public static bool ByGold()
    {
        int price = Prices.Current.DailyRetryPrice;
        if (SaveData.Gold < price)
        {
            return false;
        }
        SaveData.Gold -= price;
        int elapsed = SaveData.TryParseDateTime(SaveData.DailyTime, out DateTime last) ? (int)(GameClock.Now - last).TotalSeconds : 0;
        DiamondUseHistory.InsertDiamondUse(DiamondUseHistory.DiamondUseTitleArray[2], (int)DiamondUseHistory.DiamondUseType.DailyTime,
            price, SaveData.Gold, SaveData.BoardDataID, -1, SaveData.DailyCoolTime - elapsed, 0, "");
        Free();
        return true;
    }

    /// <summary>A past day's board for gold; false (nothing spent) when gold is short. The wait of today is not touched.</summary>
    public static bool PastDay(int dayId, int boardId, DateTime date)
    {
        int price = Prices.Current.PastDailyPrice;
        if (SaveData.Gold < price)
        {
            return false;
        }
        SaveData.Gold -= price;
        DiamondUseHistory.InsertDiamondUse(DiamondUseHistory.DiamondUseTitleArray[4], (int)DiamondUseHistory.DiamondUseType.DailyOld,
            price, SaveData.Gold, dayId, -1, 0, 0, "");
        GameController.StartDaily(boardId, date, dayId);
        return true;
    }
}

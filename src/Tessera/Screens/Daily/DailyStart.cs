using System.Globalization;
using Kesto.History;
using Tessera.Engine;

/// <summary>
/// The ways into a daily game, one set of rules and prices for the title's daily dialog, the calendar's
/// past-day dialog and another try from a daily result: today's board is free once the wait is over, during
/// the wait it costs a video or <see cref="Prices.DailyRetryPrice"/> gold, and not at all once cleared;
/// a past day costs <see cref="Prices.PastDailyPrice"/> gold. A start is paid only once its board is in hand
/// (<see cref="Pay"/>): a board that never comes costs no gold and starts no wait.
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

    /// <summary>Where today's daily stands: the one value every daily text and start button is derived from.</summary>
    /// <param name="SecondsLeft">Whole seconds of the wait still to run (rounded up); 0 unless waiting.</param>
    public readonly record struct TodayState(TodayOffer Offer, long SecondsLeft)
    {
        /// <summary>The state in words: cleared, playable now, or the wait as hh:mm:ss (hours only when there are any).</summary>
        public string Text => Offer switch
        {
            TodayOffer.Cleared => "本日はクリア済みです",
            TodayOffer.Free => "今すぐ挑戦できます",
            _ => "次の挑戦まであと\n" + (SecondsLeft >= 3600
                ? string.Create(CultureInfo.InvariantCulture, $"{SecondsLeft / 3600:00}:{SecondsLeft / 60 % 60:00}:{SecondsLeft % 60:00}")
                : string.Create(CultureInfo.InvariantCulture, $"{SecondsLeft / 60:00}:{SecondsLeft % 60:00}")),
        };
    }

    /// <summary>Today's state at <paramref name="now"/>: a clear today outranks the wait; an unreadable start time is no wait.</summary>
    public static TodayState Today(DateTime now)
    {
        if (SaveData.DifficultClearLoad(now) == 0)
        {
            return new TodayState(TodayOffer.Cleared, 0);
        }
        if (!SaveData.TryParseDateTime(SaveData.DailyTime, out DateTime last))
        {
            last = SaveData.ZeroDateTime;
        }
        TimeSpan remaining = last.AddSeconds(SaveData.DailyCoolTime) - now;
        return remaining > TimeSpan.Zero
            ? new TodayState(TodayOffer.Waiting, (long)Math.Ceiling(remaining.TotalSeconds))
            : new TodayState(TodayOffer.Free, 0);
    }

    /// <summary>What a start costs, paid when its board is in hand.</summary>
    /// <param name="Gold">The gold it costs (0: free).</param>
    /// <param name="Use">What the gold-use record calls the spend.</param>
    /// <param name="DailyNum">The gold-use record's daily number: today's board id, or a past day's id.</param>
    /// <param name="StartsWait">Playing it starts today's wait.</param>
    public sealed record Charge(int Gold, DiamondUseHistory.DiamondUseType Use, int DailyNum, bool StartsWait);

    /// <summary>The charge of the start on its way to the game screen, which takes it as it opens.</summary>
    private static readonly PerWorld<Charge?> pending = new(() => null);

    /// <summary>The start's charge, for the game screen that opens on it; none when the screen was opened otherwise.</summary>
    public static Charge? TakeCharge()
    {
        Charge? charge = pending.Value;
        pending.Value = null;
        return charge;
    }

    /// <summary>
    /// The board of a start is in hand: its gold comes off and its wait starts now, in one durable write, and the
    /// service is told of the gold. False (nothing paid) when the gold is no longer there.
    /// </summary>
    public static bool Pay(Charge? charge)
    {
        if (charge is null)
        {
            return true;
        }
        if (SaveData.Gold < charge.Gold)
        {
            return false;
        }
        DateTime now = GameClock.Now;
        int shorter = charge.Use == DiamondUseHistory.DiamondUseType.DailyTime && SaveData.TryParseDateTime(SaveData.DailyTime, out DateTime last)
            ? SaveData.DailyCoolTime - (int)(now - last).TotalSeconds : 0;
        SaveData.Gold -= charge.Gold;
        if (charge.StartsWait)
        {
            SaveData.DailyTime = SaveData.DateTimeToText(now);
        }
        SaveData.Flush();
        if (charge.Gold > 0)
        {
            DiamondUseHistory.InsertDiamondUse(DiamondUseHistory.DiamondUseTitleArray[(int)charge.Use - 1], (int)charge.Use,
                charge.Gold, SaveData.Gold, charge.DailyNum, -1, shorter, 0, "");
        }
        return true;
    }

    /// <summary>Starts today's board; playing it begins the next wait.</summary>
    public static void Free() => Start(new Charge(0, DiamondUseHistory.DiamondUseType.DailyTime, SaveData.BoardDataID, StartsWait: true));

    /// <summary>
    /// Today's board during the wait, once a video was watched. The video ends the wait there and then, durably:
    /// it cannot be given back, so should the board not come, the next start is free.
    /// </summary>
    public static void ByVideo() => RewardVideoManager.VideoButton(() =>
    {
        VideoHistory.InsertVideoHistory(VideoHistory.VideoTitleArray[3], (int)VideoHistory.VideoType.DailyTime, 0, 1, -1, 0, 0, 0, "");
        SaveData.DailyTime = SaveData.DateTimeToText(SaveData.ZeroDateTime);
        SaveData.Flush();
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
        Start(new Charge(price, DiamondUseHistory.DiamondUseType.DailyTime, SaveData.BoardDataID, StartsWait: true));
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
        pending.Value = new Charge(price, DiamondUseHistory.DiamondUseType.DailyOld, dayId, StartsWait: false);
        GameController.StartDaily(boardId, date, dayId);
        return true;
    }

    private static void Start(Charge charge)
    {
        pending.Value = charge;
        GameController.StartDaily(SaveData.BoardDataID, GameClock.Now);
    }
}

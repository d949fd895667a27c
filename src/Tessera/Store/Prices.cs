using Kesto.General;
using Tessera.Engine;

/// <summary>
/// Every price and gift size of the game, in gold, in one table (the login bonus cycle is the bonus screen's own:
/// no setting changes it). The static members named after them
/// (<see cref="GameController.HintPrice"/>, <see cref="TitleManager.DailyRetryPrice"/>, ...) read and write it;
/// each world has its own copy, so the remote settings may change a price for the run (<see cref="Override"/>)
/// and a test may change one without touching another test's.
/// </summary>
public sealed class Prices
{
    /// <summary>The remote settings' entry that overrides the prices: no entry, no change.</summary>
    public const int GeneralId = 11;

    private static readonly PerWorld<Prices> current = new(() => new Prices());

    /// <summary>The current world's table.</summary>
    public static Prices Current => current.Value;

    /// <summary>One hint.</summary>
    public int HintPrice = 4;

    /// <summary>One undo.</summary>
    public int MattaPrice = 4;

    /// <summary>The rating boost.</summary>
    public int RateUPPrice = 2;

    /// <summary>A daily-challenge attempt during the wait.</summary>
    public int DailyRetryPrice = 10;

    /// <summary>A past day's daily board.</summary>
    public int PastDailyPrice = 5;

    /// <summary>Granted for starting a new lap of a ladder.</summary>
    public int LapGetPrice = 20;

    /// <summary>Granted for the video after a login bonus.</summary>
    public int LoginVideoGetPrice = 1;

    /// <summary>Granted once to players who had bonus days before the cycle was counted.</summary>
    public int OnlyAlreadyLoginGift = 10;

    /// <summary>
    /// The one place the remote settings change prices: the entry's int1 is a hint's, int2 an undo's, int3 the
    /// rating boost's, int4 a daily retry's and int5 a past daily board's; 0 or less keeps a price.
    /// </summary>
    public void Override(GeneralDto entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        HintPrice = Or(entry.int1, HintPrice);
        MattaPrice = Or(entry.int2, MattaPrice);
        RateUPPrice = Or(entry.int3, RateUPPrice);
        DailyRetryPrice = Or(entry.int4, DailyRetryPrice);
        PastDailyPrice = Or(entry.int5, PastDailyPrice);
    }

    private static int Or(int remote, int price) => remote > 0 ? remote : price;
}

using Tessera.Engine;

/// <summary>
/// Every price and gift size of the game, in gold, in one table. The spec-named members
/// (<see cref="GameController.HintPrice"/>, <see cref="TitleManager.DailyRetryPrice"/>, ...) read and write it;
/// each world has its own copy, so the remote settings (applied in <see cref="GeneralController.Apply"/>) may
/// change a price for the run by writing it here, and a test may change one without touching another test's.
/// </summary>
public sealed class Prices
{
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

    /// <summary>The login bonus cycle: each day's gift, ten gold in seven days.</summary>
    public List<DLB> LoginBonusSchedule =
    [
        new(LoginBonusManager.GiftType.Gold1, 1), new(LoginBonusManager.GiftType.Gold1, 1), new(LoginBonusManager.GiftType.Gold2, 2),
        new(LoginBonusManager.GiftType.Gold1, 1), new(LoginBonusManager.GiftType.Gold1, 1), new(LoginBonusManager.GiftType.Gold1, 1),
        new(LoginBonusManager.GiftType.Gold3, 3),
    ];
}

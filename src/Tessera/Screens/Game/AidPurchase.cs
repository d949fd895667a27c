using System.Globalization;
using Kesto.History;
using Tessera.Engine;

/// <summary>
/// One aid of the game screen that the player pays for, by a rewarded video or by gold from its offer
/// dialog: the payment is reported to the service and the aid given. Short of gold, the shop opens instead
/// and nothing is spent.
/// </summary>
/// <param name="price">The aid's gold price now (the price table may change it).</param>
/// <param name="offer">The dialog that offers the aid for gold; a payment closes it.</param>
/// <param name="give">Gives the aid once it is paid.</param>
/// <param name="allowanceSpent">What a watched video takes from the game's free allowance, if anything.</param>
public sealed class AidPurchase(GameController game, VideoHistory.VideoType video, DiamondUseHistory.DiamondUseType goldUse,
    Func<int> price, Func<DialogAnimation> offer, Action give, Action? allowanceSpent = null)
{
    /// <summary>The offer's video button, shown only while a video can pay for the aid.</summary>
    public Button? videoButton;

    /// <summary>
    /// A video pays for the next use while the game's allowance (<paramref name="allowance"/> uses left) lasts
    /// and today's video budget is not spent.
    /// </summary>
    public static bool VideoNext(int allowance) => allowance >= 1 && SaveData.TotleVideo < SaveData.TotleVideoMax;

    /// <summary>What the aid's button says the next use costs: "動画x1" while videos pay for it, else the gold price ("4G").</summary>
    public string CostLabel(int allowance) => VideoNext(allowance)
        ? "動画x" + allowance.ToString(CultureInfo.InvariantCulture)
        : price().ToString(CultureInfo.InvariantCulture) + "G";

    /// <summary>The aid's button: the offer, with its video button while a video can pay; nothing plays before the player chooses.</summary>
    public void Press(int allowance)
    {
        videoButton?.gameObject.SetActive(VideoNext(allowance));
        offer().Open();
    }

    public void ByVideo()
    {
        offer().Close();
        RewardVideoManager.VideoButton(() =>
        {
            allowanceSpent?.Invoke();
            game.SendVideoHistory(video);
            give();
        });
    }

    public void ByGold()
    {
        int cost = price();
        offer().Close();
        if (SaveData.Gold < cost)
        {
            game.shopDialog.Open();
            return;
        }
        SaveData.Gold -= cost;
        give();
        SendGoldUse(cost);
    }

    /// <summary>Tells the service gold was spent: the gold left, and the daily board or the mode it was spent in.</summary>
    private void SendGoldUse(int cost)
    {
        bool rateUp = goldUse == DiamondUseHistory.DiamondUseType.RateUp;
        DiamondUseHistory.InsertDiamondUse(DiamondUseHistory.DiamondUseTitleArray[(int)goldUse - 1], (int)goldUse,
            cost, SaveData.Gold, GameController.mode == Mode.Difficult && !rateUp ? SaveData.BoardDataID : 0, rateUp ? -1 : (int)GameController.mode, 0, 0, "");
    }
}

using System.Globalization;
using System.Numerics;
using Kesto.History;
using Tessera.Engine;

/// <summary>
/// One aid of the game screen that the player pays for, by a rewarded video or by gold from its offer
/// dialog, and given once paid. Short of gold, the shop opens instead and nothing is spent.
/// </summary>
/// <param name="price">The aid's gold price now (the price table may change it).</param>
/// <param name="offer">The dialog that offers the aid for gold; a payment closes it.</param>
/// <param name="give">Gives the aid once it is paid.</param>
public sealed class AidPurchase(GameController game, VideoHistory.VideoType video, DiamondUseHistory.DiamondUseType goldUse,
    Func<int> price, Func<DialogAnimation> offer, Action give)
{
    /// <summary>The offer's video button, shown only while a video can pay for the aid.</summary>
    public Button? videoButton;

    /// <summary>
    /// A video pays for the next use while the game's allowance (<paramref name="allowance"/> uses left) lasts,
    /// today's video budget is not spent and the screen shows videos at all.
    /// </summary>
    public bool VideoNext(int allowance) => allowance >= 1 && SaveData.TotleVideo < SaveData.TotleVideoMax && game.VideoOffered;

    /// <summary>What the aid's button says the next use costs: "動画x1" while videos pay for it, else the gold price ("4G").</summary>
    public string CostLabel(int allowance) => VideoNext(allowance)
        ? "動画x" + allowance.ToString(CultureInfo.InvariantCulture)
        : price().ToString(CultureInfo.InvariantCulture) + "G";

    /// <summary>The aid's button: the offer, with its video button while a video can pay; nothing plays before the player chooses.</summary>
    public void Press(int allowance) => Open(VideoNext(allowance));

    /// <summary>The offer of an aid that a video pays for whenever the screen shows videos (the rating boost: no allowance, no budget).</summary>
    public void Offer() => Open(game.VideoOffered);

    private void Open(bool byVideo)
    {
        videoButton?.gameObject.SetActive(byVideo);
        offer().Open();
    }

    public void ByVideo()
    {
        offer().Close();
        GameOutcomes.PlayVideo(() =>
        {
            GameOutcomes.VideoWatched(video, game.moveCount);
            give();
        });
    }

    public void ByGold()
    {
        int cost = price();
        offer().Close();
        if (GameOutcomes.TryPayGold(goldUse, cost))
        {
            give();
        }
        else
        {
            game.shopDialog.Open();
        }
    }

    /// <summary>An aid's offer: a video (its button shown only while a video can pay), gold, or nothing.</summary>
    public static DialogAnimation Offer<TPrice>(GameObject root, string name, string title, string goldMessage, Action video, Action gold, out Button videoButton)
        where TPrice : PriceText, new()
    {
        DialogAnimation offer = null!;
        offer = UiKit.Dialog(root, name, title, "", new Vector2(420, 380),
            ("動画を見て使う", video, true, once: true, DialogRole.Main), ("", gold, true, once: true), ("やめる", () => offer.Close(), false, once: false, DialogRole.Cancel));
        PriceText.On<TPrice>(UiKit.TextAt(offer.card!, "Message"), goldMessage);
        PriceText.On<TPrice>(UiKit.TextAt(offer.card!, "Button1/Caption"), "{0}ゴールドで使う");
        videoButton = offer.card!.FindChild("Button0")!.GetComponent<Button>()!;
        return offer;
    }
}

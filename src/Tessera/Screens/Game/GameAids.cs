using System.Numerics;
using Kesto.History;
using Tessera.Engine;

/// <summary>The game screen's aids: the game's free allowance, and the hint, the undo and the rating boost bought by video or gold.</summary>
public sealed class GameAids(GameController game)
{
    public Button hintButton = null!, mattaButton = null!;
    public Text hintCountText = null!, mattaCostText = null!;
    public DialogAnimation hintDialog = null!, rateUpOfferDialog = null!, rateUpStartedDialog = null!;
    public Button hintVideoButton = null!, rateUpVideoButton = null!;

    private AidPurchase hintPurchase = null!, mattaPurchase = null!, rateUpPurchase = null!;
    private Routine? hintShownRoutine;

    /// <summary>The hint and undo buttons, first in the bar's <paramref name="row"/>; the undo shows once a move was made.</summary>
    public void BuildButtons(GameObject row, float captionWidth)
    {
        hintButton = UiKit.IconButton(row, "HintButton", "icon/hint", "ヒント", Vector2.Zero, 64, HintPressed, captionWidth: captionWidth);
        hintCountText = CostBadge(hintButton);
        mattaButton = UiKit.IconButton(row, "MattaButton", "icon/undo", "待った", Vector2.Zero, 64, MattaPressed, captionWidth: captionWidth);
        mattaCostText = CostBadge(mattaButton);
        mattaButton.gameObject.SetActive(false);
    }

    /// <summary>
    /// What an aid's next use costs, on a gold tab pinned to its button's upper right edge; it takes no presses.
    /// It grows with large text as a whole, so its text keeps its room on the tab.
    /// </summary>
    private static Text CostBadge(Button aid)
    {
        Image badge = UiKit.Panel(aid.gameObject, "Cost", new Vector2(28, 28), new Vector2(66, 24), Palette.Gold, 12);
        badge.raycastTarget = false;
        LargeFontScale.Grow(badge.gameObject, UiKit.LargePictureFactor);
        return UiKit.Label(badge.gameObject, "Count", "", Vector2.Zero, new Vector2(58, 22), TypeSize.Small * 0.85f, Palette.SecondaryText, grows: false);
    }

    /// <summary>The rating boost's offer and its notice, and the hint's offer.</summary>
    public void BuildOffers(GameObject root)
    {
        rateUpOfferDialog = UiKit.Dialog(root, "RateUpOffer", "レート上昇チャンス", "15分間、クリアで得られるレートが増えます。", new Vector2(440, 340),
            ("動画を見て使う", RateUPVideo, true, once: true, DialogRole.Main), ($"{GameController.RateUPPrice}ゴールドで使う", RateUPGold, true, once: true),
            ("閉じる", () => rateUpOfferDialog.Close(), false, once: false, DialogRole.Cancel));
        PriceText.On<RateUPPriceText>(UiKit.TextAt(rateUpOfferDialog.card!, "Button1/Caption"), "{0}ゴールドで使う");
        rateUpVideoButton = rateUpOfferDialog.card!.FindChild("Button0")!.GetComponent<Button>()!;
        rateUpStartedDialog = UiKit.Dialog(root, "RateUpStarted", "レートUP開始", "", new Vector2(420, 300), ("OK", () => rateUpStartedDialog.Close(), true));

        hintDialog = AidPurchase.Offer<HintPriceText>(root, "HintDialog", "ヒント", "{0}ゴールドでヒントを表示しますか？", HintButon, GoldUseHintButton, out hintVideoButton);
    }

    /// <summary>Each aid with its price and offer; the undo's offer is the record bar's, built after the bar.</summary>
    public void Connect()
    {
        hintPurchase = new AidPurchase(game, VideoHistory.VideoType.Hint, DiamondUseHistory.DiamondUseType.Hint, () => GameController.HintPrice, () => hintDialog, Hint);
        mattaPurchase = new AidPurchase(game, VideoHistory.VideoType.Matta, DiamondUseHistory.DiamondUseType.Matta, () => GameController.MattaPrice, () => game.recordBar.mattaDialog, game.recordBar.FreeRedo);
        hintPurchase.videoButton = hintVideoButton;
        mattaPurchase.videoButton = game.recordBar.mattaVideoButton;
        rateUpPurchase = new AidPurchase(game, VideoHistory.VideoType.RateUp, DiamondUseHistory.DiamondUseType.RateUp, () => GameController.RateUPPrice, () => rateUpOfferDialog, RateUP)
        {
            videoButton = rateUpVideoButton,
        };
    }

    /// <summary>The aid buttons while the game runs: the hint always, the undo once a move was made, each with what its next use costs.</summary>
    public void ShowCosts()
    {
        mattaButton.gameObject.SetActive(game.moveCount != 0);
        hintCountText.text = hintPurchase.CostLabel(SaveData.Hint);
        mattaCostText.text = mattaPurchase.CostLabel(SaveData.Matta);
    }

    /// <summary>
    /// The hint button (and the H key): the hint's offer, by video while one can pay, else by gold. While the hint
    /// already marks every removable pair another would show nothing new: it is not offered, and a short note says so.
    /// </summary>
    public void HintPressed()
    {
        if (game.gameEnd || !game.boardReady)
        {
            return;
        }
        if (HintShowing)
        {
            game.StopRoutine(hintShownRoutine);
            hintShownRoutine = game.StartRoutine(GameController.ShowFor(game.hintShownMessage, 1f));
            return;
        }
        hintPurchase.Press(SaveData.Hint);
    }

    /// <summary>Every pair that can be removed now has both its tiles marked by a hint (marks go with their tiles; tiles made again have none).</summary>
    public bool HintShowing => !game.board.ForEachSameKindPair((first, second) => !game.board.Joins(first, second) || (HintMarked(first) && HintMarked(second)));

    private bool HintMarked(Vector2Int cell) => game.Tile(cell) is { } hai && hai.hintImage.gameObject.activeSelf;

    /// <summary>The video hint: watched, it spends one of the game's hints and shows the hint.</summary>
    public void HintButon() => hintPurchase.ByVideo();

    public void GoldUseHintButton() => hintPurchase.ByGold();

    public void Hint()
    {
        SoundManager.PlaySe("hint");
        game.play.Hint();
    }

    /// <summary>The undo button: the undo's offer, by video while one can pay, else by gold; then the record steps back.</summary>
    public void MattaPressed()
    {
        if (!game.gameEnd && game.moveCount != 0)
        {
            mattaPurchase.Press(SaveData.Matta);
        }
    }

    /// <summary>The free (video) undo.</summary>
    public void RedoButon() => mattaPurchase.ByVideo();

    public void GoldUseRedoButton() => mattaPurchase.ByGold();

    /// <summary>The rating boost offered after a clear: by video while the screen shows videos, and by gold.</summary>
    public void OfferBoost() => rateUpPurchase.Offer();

    /// <summary>Buys the rating boost with gold, or opens the shop when gold is short.</summary>
    public void RateUPGold() => rateUpPurchase.ByGold();

    /// <summary>Buys the rating boost with a video.</summary>
    public void RateUPVideo() => rateUpPurchase.ByVideo();

    /// <summary>Starts the rating boost now.</summary>
    public void RateUP()
    {
        GameOutcomes.BoostStarted();
        rateUpOfferDialog.Close();
        game.boostMarker.SetActive(true);
        UiKit.TextAt(rateUpStartedDialog.card!, "Message").text = Boosts.StartedMessage;
        rateUpStartedDialog.Open();
    }
}

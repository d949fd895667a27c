using Kesto.History;
using Tessera.Engine;

/// <summary>The game screen's aids: the game's free allowance, and the hint, the undo and the rating boost bought by video or gold.</summary>
public sealed class GameAids(GameController game)
{
    private AidPurchase hintPurchase = null!, mattaPurchase = null!, rateUpPurchase = null!;
    private Routine? hintShownRoutine;

    public void Build()
    {
        hintPurchase = new AidPurchase(game, VideoHistory.VideoType.Hint, DiamondUseHistory.DiamondUseType.Hint, () => GameController.HintPrice, () => game.hintDialog, Hint);
        mattaPurchase = new AidPurchase(game, VideoHistory.VideoType.Matta, DiamondUseHistory.DiamondUseType.Matta, () => GameController.MattaPrice, () => game.recordBar.mattaDialog, game.recordBar.FreeRedo);
        hintPurchase.videoButton = game.hintVideoButton;
        mattaPurchase.videoButton = game.recordBar.mattaVideoButton;
        rateUpPurchase = new AidPurchase(game, VideoHistory.VideoType.RateUp, DiamondUseHistory.DiamondUseType.RateUp, () => GameController.RateUPPrice, () => game.rateUpOfferDialog, RateUP);
    }

    /// <summary>The aid buttons while the game runs: the hint always, the undo once a move was made, each with what its next use costs.</summary>
    public void ShowCosts()
    {
        game.mattaButton.gameObject.SetActive(game.moveCount != 0);
        game.hintCountText.text = hintPurchase.CostLabel(SaveData.Hint);
        game.mattaCostText.text = mattaPurchase.CostLabel(SaveData.Matta);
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

    /// <summary>Buys the rating boost with gold, or opens the shop when gold is short.</summary>
    public void RateUPGold() => rateUpPurchase.ByGold();

    /// <summary>Buys the rating boost with a video.</summary>
    public void RateUPVideo() => rateUpPurchase.ByVideo();

    /// <summary>Starts the rating boost now.</summary>
    public void RateUP()
    {
        GameOutcomes.BoostStarted();
        game.rateUpOfferDialog.Close();
        game.boostMarker.SetActive(true);
        UiKit.TextAt(game.rateUpStartedDialog.card!, "Message").text = Boosts.StartedMessage;
        game.rateUpStartedDialog.Open();
    }
}

/*
 * Builds the game screen in code and holds the references the rest of the controller writes to.
 * Build makes the root, adds the controller to it and runs one builder per area; the fields are
 * null until their builder has run, so nothing may use them earlier. Several builders find
 * children by name or index, which ties them to the names and button order passed to UiKit. The
 * code also has a debug auto-play, which taps pairs through the same SelectTap calls until the
 * game ends or no pair is left, and two small components that size and turn objects.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The game screen's objects, built in code in the game's layout (header, board, bottom bar, dialogs).</summary>
public sealed partial class GameController
{
    // Header and board.
    public Text levelText = null!, timerText = null!, missText = null!;
    public GameObject challengePanel = null!, challengeSuccess = null!, challengeFailed = null!;
    public Image challengePicture = null!;
    public Text challengeTurnText = null!;
    /// <summary>
    /// AutoZoom moves and scales this node. The frame is its child and follows it, while the covers
    /// and the loading sign hang on the root and stay where they are.
    /// </summary>
    public GameObject boardParent = null!;
    public Image frameImage = null!;
    public Hai haiTemplate = null!;
    public LineObj lineTemplate = null!;
    /// <summary>
    /// loading is switched on before a daily request and off in both its reply and its failure
    /// callback.
    /// </summary>
    public GameObject boardCover = null!, pauseCover = null!, loading = null!, debugPanel = null!;
    public GameObject missTapMassege = null!, comboBonusMessage = null!;
    public Text comboText = null!;

    // Bottom bar.
    public Button hintButton = null!, mattaButton = null!, retireButton = null!, pauseButton = null!;
    public Text hintCountText = null!, mattaCostText = null!;
    /// <summary>
    /// hintVideoButton is filled through AidOffer's out parameter when the dialogs are built.
    /// </summary>
    public Button hintVideoButton = null!, mattaVideoButton = null!;

    // Dialogs.
    public DialogAnimation retireDialog = null!, resultDialog = null!, levelDialog = null!, otherModeDialog = null!;
    public DialogAnimation rateUpOfferDialog = null!, rateUpStartedDialog = null!, hintDialog = null!, shopDialog = null!;
    /// <summary>
    /// The daily mode reuses rateText, nextCaption and nextLevelText for the clear rate and the
    /// number of players.
    /// </summary>
    public Text resultTitle = null!, resultTime = null!, rateText = null!, changeText = null!, nextLevelText = null!, nextCaption = null!, gainBreakdown = null!;
    public Text levelDialogTitle = null!, levelDialogText = null!;
    public Button nextButton = null!, answerButton = null!;
    public GameObject boostMarker = null!;

    /// <summary>The "Game" scene.</summary>
    public static GameController Build()
    {
        // Positions count from the centre with y upwards, so the screen runs from -480 to 480 in
        // height and from -270 to 270 in width. The header at 432, 96 high, ends exactly at 480,
        // and the bottom bar at -420, 120 high, ends at -480.
        var root = new GameObject("GameScreen") { size = new Vector2(540, 960) };
        // The controller has to exist before the builders, since they store what they make in its
        // fields.
        GameController game = root.AddComponent<GameController>();
        game.BuildBoard(root);
        game.BuildHeader(root);
        game.BuildBottomBar(root);
        game.BuildMessages(root);
        game.BuildTutorial(root);
        game.BuildDialogs(root);
        game.BuildDailyRetry(root);
        game.BuildRecord(root);
        game.BuildAidPurchases();
        game.BuildResultInterstitial(root);
        ServiceScreens.AddToGame(root);
        return game;
    }

    private void BuildBoard(GameObject root)
    {
        // The size equals the zoom box, 360 by 540, and BoardHome is that box's centre: halfway
        // between -250 and 290 lies 20.
        boardParent = UiKit.Node(root, "BoardParent", BoardHome, new Vector2(360, 540));
        frameImage = UiKit.Panel(boardParent, "Frame", Vector2.Zero, new Vector2(410, 590), Palette.FrameLacquer, 16);
        // The frame, the gold line and the felt are decoration; with raycastTarget off they do not
        // catch taps meant for the tiles.
        frameImage.raycastTarget = false;
        Image inner = UiKit.Panel(frameImage.gameObject, "GoldLine", Vector2.Zero, new Vector2(380, 560), Palette.Gold.WithAlpha(0.9f), 10);
        inner.raycastTarget = false;
        // CopySizeMinus replaces the size given above: 410 by 590 less 14 on every side gives 382
        // by 562. The felt then takes 6 off each side of that, which gives 370 by 550.
        inner.gameObject.AddComponent<CopySizeMinus>().margin = 14;
        UiKit.Panel(inner.gameObject, "Felt", Vector2.Zero, new Vector2(370, 550), Color.FromHex("#23573F"), 8).raycastTarget = false;
        // Index 0 is the felt because it is the first child added to the gold line. A child added
        // before it would get this margin instead.
        inner.gameObject.Children[0].AddComponent<CopySizeMinus>().margin = 6;

        haiTemplate = Hai.CreateTemplate(TileTemplateSize);
        lineTemplate = LineObj.CreateTemplate();

        // Covers the board while the record is stepped through or the game is paused.
        boardCover = UiKit.Panel(root, "BoardCover", BoardHome, new Vector2(540, 640), Color.Clear).gameObject;
        boardCover.SetActive(false);
        pauseCover = UiKit.Panel(root, "PauseCover", BoardHome, new Vector2(540, 660), Palette.Bar).gameObject;
        UiKit.Label(pauseCover, "Paused", "一時停止中", new Vector2(0, 40), new Vector2(400, 60), TypeSize.Title);
        // Resume and the pause button in the bottom bar call the same Pause method, so that method
        // has to handle both directions.
        UiKit.TextButton(pauseCover, "Resume", "再開する", new Vector2(0, -60), new Vector2(220, 64), Pause);
        pauseCover.SetActive(false);

        loading = UiKit.Loading(root, BoardHome);
    }

    private void BuildHeader(GameObject root)
    {
        UiKit.Panel(root, "Header", new Vector2(0, 432), new Vector2(540, 96), Palette.Bar);
        // Left-aligned in a box from -260 to -90, so a longer level name grows towards the clock
        // and keeps its left edge.
        levelText = UiKit.Label(root, "Level", "", new Vector2(-175, 432), new Vector2(170, 44), TypeSize.Header, alignment: TextAnchor.MiddleLeft);
        timerText = UiKit.Label(root, "Clock", "00:00", new Vector2(0, 432), new Vector2(140, 44), TypeSize.Header);
        UiKit.Label(root, "MissCaption", "ミス", new Vector2(165, 432), new Vector2(60, 30), TypeSize.Small, Palette.Muted);
        missText = UiKit.Label(root, "Miss", "0回", new Vector2(225, 432), new Vector2(80, 44), TypeSize.Header, alignment: TextAnchor.MiddleRight);

        challengePanel = UiKit.Panel(root, "Challenge", new Vector2(-185, 345), new Vector2(150, 60), Palette.Bar, 14).gameObject;
        // ShowChallenge swaps this picture for the one of the target kind.
        challengePicture = UiKit.Picture(challengePanel, "Target", "hai/0", new Vector2(-45, 0), new Vector2(36, 45));
        challengeTurnText = UiKit.Label(challengePanel, "Turns", "", new Vector2(22, 0), new Vector2(90, 36), TypeSize.Body);
        // Success takes the same place as the turn count, while the failed mark sits 24 lower, so
        // the count and the failure can be read together.
        challengeSuccess = UiKit.Label(challengePanel, "Success", "達成！", new Vector2(22, 0), new Vector2(90, 36), TypeSize.Body, Palette.Gold).gameObject;
        challengeFailed = UiKit.Label(challengePanel, "Failed", "失敗", new Vector2(22, -24), new Vector2(90, 20), TypeSize.Small, Palette.Loss).gameObject;
        challengePanel.SetActive(false);

        Text boostLabel = UiKit.Label(root, "Boost", RateUPTimer.Marker, new Vector2(185, 345), new Vector2(150, 30), TypeSize.Small, Palette.Gold);
        boostMarker = boostLabel.gameObject;
        // The first state comes from the saved boost flag; Result sets it again and then also asks
        // for progress in the outcome.
        boostMarker.SetActive(SaveData.RateUP == 1);
        // The timer component sits on the root and gets the label handed over, so it does not live
        // on the object that SetActive hides.
        root.AddComponent<RateUPTimer>().label = boostLabel;
        root.AddComponent<NoticeRateUPTimer>();
    }

    /// <summary>
    /// Four buttons stand 120 apart, from -180 to 180. The hint count and the undo cost are
    /// children of their buttons, so hiding a button hides its figure too.
    /// </summary>
    private void BuildBottomBar(GameObject root)
    {
        UiKit.Panel(root, "Bottom", new Vector2(0, -420), new Vector2(540, 120), Palette.Bar);
        hintButton = UiKit.IconButton(root, "HintButton", "icon/hint", "ヒント", new Vector2(-180, -410), 64, HintPressed);
        hintCountText = UiKit.Label(hintButton.gameObject, "Count", "", new Vector2(34, 28), new Vector2(64, 26), TypeSize.Small, Palette.Gold);
        mattaButton = UiKit.IconButton(root, "MattaButton", "icon/undo", "待った", new Vector2(-60, -410), 64, MattaPressed);
        mattaCostText = UiKit.Label(mattaButton.gameObject, "Count", "", new Vector2(34, 28), new Vector2(64, 26), TypeSize.Small, Palette.Gold);
        // The undo button starts hidden, and Result hides it again with the hint button when the
        // game ends.
        mattaButton.gameObject.SetActive(false);
        retireButton = UiKit.IconButton(root, "RetireButton", "icon/giveup", "ギブアップ", new Vector2(60, -410), 64, OpenRetireDialog);
        pauseButton = UiKit.IconButton(root, "PauseButton", "icon/pause", "一時停止", new Vector2(180, -410), 64, Pause);

        BuildDebugPanel(root);
    }

    /// <summary>
    /// The messages are built once and kept hidden, so showing one later takes no more than a
    /// SetActive call. The combo label starts empty, as its text depends on the play.
    /// </summary>
    private void BuildMessages(GameObject root)
    {
        missTapMassege = UiKit.Label(root, "MissMessage", "つながりません", new Vector2(0, 300), new Vector2(360, 40), TypeSize.Header, Palette.Loss).gameObject;
        missTapMassege.SetActive(false);
        comboText = UiKit.Label(root, "Combo", "", new Vector2(150, 300), new Vector2(200, 44), TypeSize.Header, Palette.Gold);
        comboText.gameObject.SetActive(false);
        comboBonusMessage = UiKit.Label(root, "ComboBonus", "コンボボーナス！", new Vector2(0, 250), new Vector2(360, 44), TypeSize.Header, Palette.Gold).gameObject;
        comboBonusMessage.SetActive(false);
    }

    private void BuildDialogs(GameObject root)
    {
        // The closing lambda names the dialog that is still being built. That works because it
        // reads the field when the button is pressed, after the assignment.
        retireDialog = UiKit.Dialog(root, "RetireDialog", "ギブアップしますか？", "レートが下がります。", new Vector2(420, 300),
            ("ギブアップ", Retire, true), ("続ける", () => retireDialog.Close(), false));

        // Title and message are left empty here: ShowResultDialog writes the title for the
        // outcome, and the labels below are placed on the card by hand.
        resultDialog = UiKit.Dialog(root, "ResultDialog", "", "", new Vector2(460, 560),
            ("もう一度", Retry, false), ("ホーム", Home, false));
        GameObject card = resultDialog.card!;
        // The title text exists even for an empty title and is found by its name. FindChild's
        // result is not checked, so a changed child name would fail here while the screen is
        // built.
        resultTitle = card.FindChild("Title")!.GetComponent<Text>()!;
        resultTime = UiKit.Label(card, "Time", "", new Vector2(0, 150), new Vector2(400, 30), TypeSize.Body, Palette.SecondaryText);
        // ShowDailyFigures looks this label up by the name RateCaption to change its text, so the
        // two names must stay equal.
        UiKit.Label(card, "RateCaption", "レート", new Vector2(0, 95), new Vector2(200, 30), TypeSize.Small, Palette.SecondaryText);
        rateText = UiKit.Label(card, "Rate", "0", new Vector2(0, 45), new Vector2(300, 64), TypeSize.Title * 1.3f, Palette.SecondaryText);
        changeText = UiKit.Label(card, "Change", "", new Vector2(0, -8), new Vector2(200, 36), TypeSize.Header, Palette.Gain);
        gainBreakdown = UiKit.Label(card, "Breakdown", "", new Vector2(0, -36), new Vector2(420, 22), TypeSize.Small, Palette.SecondaryText);
        // This caption fits the ladders; in daily mode ShowDailyFigures replaces it, which is why
        // it is kept in a field.
        nextCaption = UiKit.Label(card, "NextCaption", "次の難易度までのレート数", new Vector2(0, -64), new Vector2(400, 26), TypeSize.Small, Palette.SecondaryText);
        nextLevelText = UiKit.Label(card, "NextLevel", "", new Vector2(0, -94), new Vector2(300, 34), TypeSize.Header, Palette.SecondaryText);
        // Result shows this button after a clear below the best level and hides it otherwise.
        nextButton = UiKit.TextButton(card, "NextButton", "次のレベルへ", new Vector2(0, -150), new Vector2(300, 60), NextButton);
        UiKit.TextButton(card, "RecordButton", "棋譜", new Vector2(-150, 230), new Vector2(110, 44), ShowRecord, primary: false);
        // ShowResultDialog hides this button after a clear, so the answer is offered after a
        // stalemate or a give-up.
        answerButton = UiKit.TextButton(card, "AnswerButton", "解答", new Vector2(150, 230), new Vector2(110, 44), AnswerButton, primary: false);

        levelDialog = UiKit.Dialog(root, "LevelDialog", "昇段！", "", new Vector2(420, 300), ("OK", () => levelDialog.Close(), true));
        levelDialogTitle = levelDialog.card!.FindChild("Title")!.GetComponent<Text>()!;
        // The message starts empty and gets the larger title size, because OpenLevelDialog writes
        // the old and new level names into it.
        levelDialogText = levelDialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        levelDialogText.fontSize = TypeSize.Title;

        // The ladders after the first, each with a button that opens its level list.
        Ladder[] others = [.. Ladders.All.Skip(1)];
        // The message joins the names with と: two ladders X and Y give "XモードとYモードでも遊べます。". Each
        // button's lambda captures its own ladder, so it opens the one it is labelled with.
        otherModeDialog = UiKit.Dialog(root, "OtherModeDialog", "新しいモード", string.Join("と", others.Select(l => l.Name + "モード")) + "でも遊べます。",
            new Vector2(440, 340),
            [.. others.Select(l => (l.Name + "モード", (Action)(() => OpenMode(l)), true)), ("閉じる", () => otherModeDialog.Close(), false)]);

        rateUpOfferDialog = UiKit.Dialog(root, "RateUpOffer", "レート上昇チャンス", "15分間、クリアで得られるレートが増えます。", new Vector2(440, 340),
            ("動画を見て使う", RateUPVideo, true), ($"{RateUPPrice}ゴールドで使う", RateUPGold, true), ("閉じる", () => rateUpOfferDialog.Close(), false));
        // Button1 is the second button, as the names count from 0. Moving the gold button in the
        // list above means changing this path, or the price lands on another caption.
        PriceText.On<RateUPPriceText>(UiKit.TextAt(rateUpOfferDialog.card!, "Button1/Caption"), "{0}ゴールドで使う");
        rateUpStartedDialog = UiKit.Dialog(root, "RateUpStarted", "レートUP開始", "", new Vector2(420, 300), ("OK", () => rateUpStartedDialog.Close(), true));

        hintDialog = AidOffer<HintPriceText>(root, "HintDialog", "ヒント", "{0}ゴールドでヒントを表示しますか？", HintButon, GoldUseHintButton, out hintVideoButton);

        shopDialog = UiKit.ShopDialog(root);
    }

    /// <summary>An aid's offer: a video (its button shown only while a video can pay), gold, or nothing.</summary>
    private static DialogAnimation AidOffer<TPrice>(GameObject root, string name, string title, string goldMessage, Action video, Action gold, out Button videoButton)
        where TPrice : PriceText, new()
    {
        // Declared before the dialog is made because the closing lambda captures it. The null is
        // never seen by the lambda, which runs on a press, after the assignment below.
        DialogAnimation offer = null!;
        offer = UiKit.Dialog(root, name, title, "", new Vector2(420, 380),
            ("動画を見て使う", video, true), ("", gold, true), ("やめる", () => offer.Close(), false));
        PriceText.On<TPrice>(UiKit.TextAt(offer.card!, "Message"), goldMessage);
        // The price stands twice, in the message and on the gold button, so each text is bound to
        // TPrice with its own format. The button's caption is left empty above because this fills
        // it.
        PriceText.On<TPrice>(UiKit.TextAt(offer.card!, "Button1/Caption"), "{0}ゴールドで使う");
        // Button0 is the video choice, the first in the list. It goes out to the caller, which can
        // then show or hide it apart from the dialog.
        videoButton = offer.card!.FindChild("Button0")!.GetComponent<Button>()!;
        return offer;
    }

    /// <summary>
    /// Keeps its value after the routine has run out, so Complet asks IsDone as well as null.
    /// </summary>
    private Routine? autoPlay;

    /// <summary>
    /// Debug auto-play, switched on and off: from the first move it plays the answer, one pair every 0.1 s;
    /// after that, or once moves were made, it removes a random connectable pair every 0.5 s.
    /// </summary>
    public void Complet()
    {
        // A routine that has finished counts as switched off, so the next call starts a new one
        // and does not merely clear the old.
        if (autoPlay is { IsDone: false })
        {
            StopRoutine(autoPlay);
            autoPlay = null;
        }
        else if (boardReady && !gameEnd)
        {
            autoPlay = StartRoutine(AutoPlay());
        }
    }

    private System.Collections.IEnumerator AutoPlay()
    {
        // The answer fits the starting board, so it is played only when no move has been made.
        if (moveCount == 0)
        {
            // Loops over a copy, since the loop pauses between moves and a list changed during its
            // enumeration throws.
            foreach (string text in answerList.ToList())
            {
                if (gameEnd)
                {
                    yield break;
                }
                // A move that does not read is skipped, but its wait of 0.1 s still passes.
                if (BoardStrings.TryReadMove(text, stagexMax, stageyMax, Board.PictureCount, out Move move, out _))
                {
                    play.SelectTap(move.First);
                    play.SelectTap(move.Second);
                }
                yield return new WaitForSeconds(0.1f);
            }
        }
        while (!gameEnd)
        {
            var pairs = new List<(Vector2Int a, Vector2Int b)>();
            // Pairs are gathered before any tap, so the board does not change while it is being
            // scanned.
            board.ForEachSameKindPair((a, b) =>
            {
                if (board.Connects(a, b))
                {
                    pairs.Add((a, b));
                }
                return true;
            });
            board.SelectReset();
            // Without a connectable pair the play stops; picking from the empty list would fail.
            if (pairs.Count == 0)
            {
                yield break;
            }
            (Vector2Int first, Vector2Int second) = pairs[EngineRandom.Shared.Range(0, pairs.Count)];
            play.SelectTap(first);
            play.SelectTap(second);
            // The wait also hands control back to the engine. Without it the loop would run
            // through the remaining pairs in a single frame.
            yield return new WaitForSeconds(0.5f);
        }
    }
}

/// <summary>Keeps its object a margin smaller than its parent.</summary>
public sealed class CopySizeMinus : Component
{
    /// <summary>
    /// Counted per side, so the object is twice this smaller in both width and height.
    /// </summary>
    public float margin;

    /// <summary>
    /// Runs in LateUpdate to follow size changes made in the same frame's Update. The object needs
    /// a parent, and its own size is overwritten every frame.
    /// </summary>
    protected override void LateUpdate() => gameObject.size = gameObject.parent!.size - new Vector2(margin * 2);
}

/// <summary>Turns its object round and round (the loading tile).</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Half a turn per second, so a full turn takes 2 s; unscaled time keeps it turning when the
    /// time scale is 0. The remainder keeps the angle below 360: 350 plus 18 becomes 8.
    /// </summary>
    protected override void Update() => gameObject.rotation = (gameObject.rotation + Time.unscaledDeltaTime * 180) % 360;
}

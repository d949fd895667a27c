using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The record bar over the bottom bar: stepping through the game's moves, its solution or the rescue from a dead
/// end, and the undo built on it (the count dialog and the decision that makes the shown position the present).
/// The board is covered while it shows.
/// </summary>
public sealed class RecordBar(GameController game)
{
    public bool answerVideolooked;

    /// <summary>Moves chosen in the undo count dialog.</summary>
    public int back;

    public GameObject node = null!;

    /// <summary>The step buttons (first, back, forward, last) and the buttons for the move count and the result.</summary>
    public Button[] recordSteps = [];
    public Button recordCountButton = null!, recordResultButton = null!;
    public Text moveText = null!;
    public Button decisionButton = null!;
    public DialogAnimation mattaDialog = null!, mattaCountDialog = null!, answerDialog = null!;
    public Text mattaCountText = null!;
    public Button mattaBackButton = null!, mattaForwardButton = null!;
    public Button mattaVideoButton = null!;

    public RecordPlayer player = null!;

    public bool Shown => node.activeSelf;

    /// <summary>The result dialog's record button: step through the game just played.</summary>
    public void ShowRecord()
    {
        game.resultDialog.Close();
        ShowList(GameController.RecodeMode.history);
    }

    /// <summary>Steps through <paramref name="list"/> from the starting board, without the undo decision.</summary>
    public void ShowList(GameController.RecodeMode list)
    {
        player.ChangeMode(list);
        Open(decision: false);
        player.Show();
    }

    /// <summary>The game has a solution to show: a board whose answer did not replay (a damaged daily, say) has none to sell.</summary>
    public bool HasAnswer => game.answerList.Count > 0;

    /// <summary>The solution after a loss: a video first while today's budget lasts, unless already watched.</summary>
    public void AnswerButton()
    {
        if (!HasAnswer)
        {
            return;
        }
        game.zoom.ResetBoardParent();
        if (AnswerNeedsVideo)
        {
            answerDialog.Open();
            return;
        }
        ShowAnswer();
    }

    /// <summary>
    /// The solution costs a video until one was watched for it, while today's budget lasts and the screen shows videos;
    /// then it is free (a player is never left without it because no video can be played).
    /// </summary>
    public bool AnswerNeedsVideo => !answerVideolooked && SaveData.TotleVideo < SaveData.TotleVideoMax && game.VideoOffered;

    /// <summary>The answer button says what the solution costs.</summary>
    public void ShowAnswerCost() => UiKit.TextAt(game.answerButton.gameObject, "Caption").text = AnswerNeedsVideo ? "解答(動画)" : "解答(無料)";

    public void AnswerPlayVideo()
    {
        if (!HasAnswer)
        {
            answerDialog.Close();
            return;
        }
        GameOutcomes.PlayVideo(() =>
        {
            answerVideolooked = true;
            ShowAnswerCost();
            ShowAnswer();
            GameOutcomes.VideoWatched(Kesto.History.VideoHistory.VideoType.Answer, game.moveCount);
        });
    }

    private void ShowAnswer()
    {
        answerDialog.Close();
        game.resultDialog.Close();
        ShowList(GameController.RecodeMode.answer);
    }

    /// <summary>Undo stepping: the board is covered and rebuilt to the present; the record buttons step back.</summary>
    public void FreeRedo()
    {
        game.play.SelectReset();
        player.ChangeMode(GameController.RecodeMode.history);
        player.gameRecode_Created = false;
        Open(decision: true);
        player.Show();
        player.Last();
    }

    /// <summary>
    /// The undo decision: the shown position becomes the present. A count chosen in the count dialog and
    /// not decided there (its cancel, or the back key) takes nothing further back.
    /// </summary>
    public void RedoDecisionButton()
    {
        back = 0;
        Redo();
    }

    /// <summary>
    /// The challenge at the position the undo made the present, however it got there (stepped back or counted):
    /// the turns not yet spent come back, and a failure with turns left again is no failure.
    /// </summary>
    private void RestoreChallenge()
    {
        game.challenge.RestoreTurns(game.moveCount);
        if (game.challenge.Label is { } turns)
        {
            game.challengeTurnText.text = turns;
        }
        if (!game.challenge.Failed)
        {
            game.challengeFailed.SetActive(false);
        }
    }

    /// <summary>The undo decision: the shown position, less the <see cref="back"/> moves counted, becomes the present.</summary>
    public void Redo()
    {
        Close();
        player.gameRecode_Created = false;
        SoundManager.PlaySe("undo");
        game.backCount++;
        for (; back > 0 && game.moveCount > 0; back--)
        {
            player.Back();
            if (game.AutoZoomMode)
            {
                game.zoom.Restart();
            }
        }
        back = 0;
        RestoreChallenge();
        // The moves taken back stay redoable (Ctrl+Y) until the next removal.
        game.play.CutHistory();
        if (game.moveCount == 0)
        {
            game.aids.mattaButton.gameObject.SetActive(false);
        }
        // A paid undo is a move as well: the stored game must not bring the moves taken back again.
        game.StoreForResume();
    }

    public void MattaOpen()
    {
        back = 0;
        ShowMattaCount();
        mattaCountDialog.Open();
    }

    public void ChangeMattaCount(int value)
    {
        back = Math.Clamp(back + value, 0, game.moveCount);
        ShowMattaCount();
    }

    public void MattaCountDecision()
    {
        mattaCountDialog.Close();
        Redo();
    }

    private void ShowMattaCount()
    {
        mattaCountText.text = (game.moveCount - back).ToString(CultureInfo.InvariantCulture) + "手目";
        mattaForwardButton.gameObject.SetActive(back > 0);
        mattaBackButton.gameObject.SetActive(back < game.moveCount);
    }

    private void Open(bool decision)
    {
        game.boardCover.SetActive(true);
        node.SetActive(true);
        decisionButton.gameObject.SetActive(decision);
        recordCountButton.gameObject.SetActive(decision);
        recordResultButton.gameObject.SetActive(!decision);
        moveText.gameObject.SetActive(!decision);
    }

    /// <summary>The position shown, as "12/30": in the replay bar's label, and on the undo bar's 手数 pill, whose label place the decision takes.</summary>
    public void ShowMoves(string moves)
    {
        moveText.text = moves;
        UiKit.TextAt(recordCountButton.gameObject, "Caption").text = "手数 " + moves;
    }

    private void Close()
    {
        game.boardCover.SetActive(false);
        node.SetActive(false);
    }

    public void Build(GameObject root)
    {
        player = new RecordPlayer(game);
        // Over the bottom bar, in the room the banner leaves.
        node = Layer.Set(UiKit.Panel(root, "RecordBar", new Vector2(0, -420), new Vector2(540, 120), Palette.Bar.WithAlpha(1)).gameObject, ScreenLayer.Panels);
        node.AddComponent<AboveBanner>();
        (string caption, Action action)[] steps = [("最初", player.First), ("戻る", player.Back), ("進む", player.Forward), ("最後", player.Last)];
        recordSteps = [.. steps.Select((step, i) =>
            UiKit.TextButton(node, "Step" + i, step.caption, new Vector2(-200 + 92 * i, -15), new Vector2(84, 52), step.action, primary: false))];
        moveText = UiKit.Label(node, "Moves", "0/0", new Vector2(200, -15), new Vector2(110, 40), TypeSize.Header);
        decisionButton = UiKit.TextButton(node, "Decision", "決定", new Vector2(200, -15), new Vector2(110, 52), RedoDecisionButton, once: true);
        recordCountButton = UiKit.TextButton(node, "Count", "手数", new Vector2(200, 40), new Vector2(110, 36), MattaOpen, primary: false);
        recordResultButton = UiKit.TextButton(node, "Result", "結果", new Vector2(200, 40), new Vector2(110, 36), () =>
        {
            Close();
            game.resultDialog.Open();
        }, primary: false);
        node.SetActive(false);

        mattaDialog = AidPurchase.Offer<MattaPriceText>(root, "MattaDialog", "待った", "{0}ゴールドで手を戻しますか？", game.RedoButon, game.GoldUseRedoButton, out mattaVideoButton);
        answerDialog = UiKit.Dialog(root, "AnswerDialog", "解答", "動画を見ると解答を見られます。", new Vector2(420, 300),
            ("動画を見る", AnswerPlayVideo, true, once: true, DialogRole.Main), ("やめる", () => answerDialog.Close(), false, once: false, DialogRole.Cancel));

        mattaCountDialog = UiKit.Dialog(root, "MattaCountDialog", "何手戻しますか？", "", new Vector2(420, 340),
            ("決定", MattaCountDecision, true, once: true, DialogRole.Main), ("やめる", () => mattaCountDialog.Close(), false, once: false, DialogRole.Cancel));
        GameObject card = mattaCountDialog.card!;
        mattaCountText = card.FindChild("Message")!.GetComponent<Text>()!;
        mattaCountText.fontSize = TypeSize.Title;
        mattaBackButton = UiKit.TextButton(card, "Back", "−", new Vector2(-140, 40), new Vector2(70, 60), () => ChangeMattaCount(1), primary: false);
        mattaForwardButton = UiKit.TextButton(card, "Forward", "＋", new Vector2(140, 40), new Vector2(70, 60), () => ChangeMattaCount(-1), primary: false);
    }
}

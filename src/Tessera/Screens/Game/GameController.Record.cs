using System.Globalization;
using System.Numerics;
using Tessera.Engine;

public sealed partial class GameController
{
    /// <summary>Which list the record steps through.</summary>
    public enum RecodeMode
    {
        history = 0,
        answer = 1,

        /// <summary>The game's moves up to its last clearable position, then a solution from there.</summary>
        rescue = 2,
    }

    public bool answerVideolooked;

    /// <summary>Moves chosen in the undo count dialog.</summary>
    public int back;

    // The record bar: the step buttons, the move label and the undo decision.
    public GameObject recordBar = null!;

    /// <summary>The record bar's step buttons (first, back, forward, last) and its buttons for the move count and the result.</summary>
    public Button[] recordSteps = [];
    public Button recordCountButton = null!, recordResultButton = null!;
    public Text moveText = null!;
    public Button decisionButton = null!;
    public DialogAnimation mattaDialog = null!, mattaCountDialog = null!, answerDialog = null!;
    public Text mattaCountText = null!;
    public Button mattaBackButton = null!, mattaForwardButton = null!;

    private RecordPlayer record = null!;

    /// <summary>Builds the record board from the starting board (nothing when it stands already).</summary>
    public void GameRecodeButton() => record.Show();

    public void FirstButton() => record.First();

    public void BeforeButton() => record.Back();

    public void AfterButton() => record.Forward();

    public void LastButton() => record.Last();

    public void ChangeRecodeModeHistory() => record.ChangeMode(RecodeMode.history);

    public void ChangeRecodeModeAnswer() => record.ChangeMode(RecodeMode.answer);

    /// <summary>The result dialog's record button: step through the game just played.</summary>
    public void ShowRecord()
    {
        resultDialog.Close();
        ChangeRecodeModeHistory();
        OpenRecordBar(decision: false);
        GameRecodeButton();
    }

    /// <summary>The solution after a loss: a video first while today's budget lasts, unless already watched.</summary>
    public void AnswerButton()
    {
        ResetBoardParent();
        if (AnswerNeedsVideo)
        {
            answerDialog.Open();
            return;
        }
        ShowAnswer();
    }

    /// <summary>The solution costs a video until one was watched for it, while today's budget lasts; then it is free.</summary>
    public bool AnswerNeedsVideo => !answerVideolooked && SaveData.TotleVideo < SaveData.TotleVideoMax;

    /// <summary>The answer button says what the solution costs.</summary>
    internal void ShowAnswerCost() => UiKit.TextAt(answerButton.gameObject, "Caption").text = AnswerNeedsVideo ? "解答(動画)" : "解答(無料)";

    public void AnswerPlayVideo() => GameOutcomes.PlayVideo(() =>
    {
        answerVideolooked = true;
        ShowAnswerCost();
        ShowAnswer();
        GameOutcomes.VideoWatched(Kesto.History.VideoHistory.VideoType.Answer, moveCount);
    });

    private void ShowAnswer()
    {
        answerDialog.Close();
        resultDialog.Close();
        ChangeRecodeModeAnswer();
        OpenRecordBar(decision: false);
        GameRecodeButton();
    }

    /// <summary>Undo stepping: the board is covered and rebuilt to the present; the record buttons step back.</summary>
    public void FreeRedo()
    {
        play.SelectReset();
        ChangeRecodeModeHistory();
        record.gameRecode_Created = false;
        OpenRecordBar(decision: true);
        GameRecodeButton();
        LastButton();
    }

    /// <summary>
    /// The record bar's undo decision: the shown position becomes the present. A count chosen in the count dialog and
    /// not decided there (its cancel, or the back key) takes nothing further back.
    /// </summary>
    public void RedoDecisionButton()
    {
        back = 0;
        Decide();
    }

    /// <summary>The undo decision: the shown position, less the <see cref="back"/> moves counted, becomes the present.</summary>
    private void Decide()
    {
        challenge.RestoreTurns(moveCount);
        if (challenge.Label is { } turns)
        {
            challengeTurnText.text = turns;
        }
        if (challenge.challengeNowTrun > 0)
        {
            challengeFailed.SetActive(false);
        }
        Redo();
    }

    public void Redo()
    {
        CloseRecordBar();
        record.gameRecode_Created = false;
        SoundManager.PlaySe("undo");
        backCount++;
        for (; back > 0 && moveCount > 0; back--)
        {
            BeforeButton();
            challenge.challengeNowTrun++;
            if (challenge.Label is { } turns)
            {
                challengeTurnText.text = turns;
            }
            if (AutoZoomMode)
            {
                zoom.Restart();
            }
        }
        back = 0;
        historyList.RemoveRange(moveCount, historyList.Count - moveCount);
        if (moveCount == 0)
        {
            mattaButton.gameObject.SetActive(false);
        }
        // A paid undo is a move as well: the stored game must not bring the moves taken back again.
        StoreForResume();
    }

    public void MattaOpen()
    {
        back = 0;
        ShowMattaCount();
        mattaCountDialog.Open();
    }

    public void ChangeMattaCount(int value)
    {
        back = Math.Clamp(back + value, 0, moveCount);
        ShowMattaCount();
    }

    public void MattaCountDecision()
    {
        mattaCountDialog.Close();
        Decide();
    }

    private void ShowMattaCount()
    {
        mattaCountText.text = (moveCount - back).ToString(CultureInfo.InvariantCulture) + "手目";
        mattaForwardButton.gameObject.SetActive(back > 0);
        mattaBackButton.gameObject.SetActive(back < moveCount);
    }

    private void OpenRecordBar(bool decision)
    {
        boardCover.SetActive(true);
        recordBar.SetActive(true);
        decisionButton.gameObject.SetActive(decision);
        recordBar.FindChild("Count")!.SetActive(decision);
        recordBar.FindChild("Result")!.SetActive(!decision);
        moveText.gameObject.SetActive(!decision);
    }

    private void CloseRecordBar()
    {
        boardCover.SetActive(false);
        recordBar.SetActive(false);
    }

    /// <summary>The board parent back at its place and size (out of the auto zoom).</summary>
    internal void ResetBoardParent()
    {
        zoom.Stop();
        boardParent.localPosition = BoardHome;
        boardParent.localScale = Vector2.One;
    }

    private void BuildRecord(GameObject root)
    {
        record = new RecordPlayer(this);
        // Over the bottom bar, in the room the banner leaves.
        recordBar = Layer.Set(UiKit.Panel(root, "RecordBar", new Vector2(0, -420), new Vector2(540, 120), Palette.Bar.WithAlpha(1)).gameObject, ScreenLayer.Panels);
        recordBar.AddComponent<AboveBanner>();
        (string caption, Action action)[] steps = [("最初", FirstButton), ("戻る", BeforeButton), ("進む", AfterButton), ("最後", LastButton)];
        recordSteps = [.. steps.Select((step, i) =>
            UiKit.TextButton(recordBar, "Step" + i, step.caption, new Vector2(-200 + 92 * i, -15), new Vector2(84, 52), step.action, primary: false))];
        moveText = UiKit.Label(recordBar, "Moves", "0/0", new Vector2(200, -15), new Vector2(110, 40), TypeSize.Header);
        decisionButton = UiKit.TextButton(recordBar, "Decision", "決定", new Vector2(200, -15), new Vector2(110, 52), RedoDecisionButton, once: true);
        recordCountButton = UiKit.TextButton(recordBar, "Count", "手数", new Vector2(200, 40), new Vector2(110, 36), MattaOpen, primary: false);
        recordResultButton = UiKit.TextButton(recordBar, "Result", "結果", new Vector2(200, 40), new Vector2(110, 36), () =>
        {
            CloseRecordBar();
            resultDialog.Open();
        }, primary: false);
        recordBar.SetActive(false);

        mattaDialog = AidOffer<MattaPriceText>(root, "MattaDialog", "待った", "{0}ゴールドで手を戻しますか？", RedoButon, GoldUseRedoButton, out mattaVideoButton);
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

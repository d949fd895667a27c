/*
 * Plays the hint, the undo and the rating boost on a real game scene, and checks what each costs,
 * what its button and dialog show, and when the game timer stands still. Each test starts a game
 * through Start, usually removes a move of the known solution, and then taps a button or calls the
 * controller's method for it. StartWith makes a new world with its own store, so SaveData has to
 * be set after it. The last tests use a FlushedStore to compare the values in memory with those
 * already on disk.
 */
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>The hint and the undo as a player buys them, and the game clock while the player cannot play.</summary>
public class AidTests
{
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private HeadlessHost host;

    public AidTests() => host = StartWith(new MemoryStore());

    /// <summary>
    /// The fixed seed and the shared clock make the deal and the day repeatable. Calling it again
    /// replaces the world made by the constructor, and whatever was set in SaveData with it.
    /// </summary>
    private HeadlessHost StartWith(IKeyValueStore store)
    {
        HeadlessHost started = TestGame.Start(seed: 7, clock: clock, store: store);
        GameComposition.Register(GameScenes.Game);
        return started;
    }

    private GameController Start(int level = 1) => GamePlay.Open(host, Mode.Normal, level);

    private static void Remove(GameController game, Move move) => GamePlay.Remove(game, move);

    /// <summary>Today's video budget already used: the stored day is today, so a new game does not refill it.</summary>
    private static void SpendTodaysVideos()
    {
        SaveData.DayChangeCheck(GameClock.Now);
        SaveData.TotleVideo = SaveData.TotleVideoMax;
    }

    /// <summary>
    /// Looks at the whole chain of parents, since a button that is itself active is still unseen
    /// under a hidden panel.
    /// </summary>
    private static bool Shown(Button button) => button.gameObject.activeInHierarchy;

    [Fact]
    public void ASpentUndoAllowanceLeavesTheButtonShowingTheGoldPriceAndItOpensTheGoldOffer()
    {
        SpendTodaysVideos();
        SaveData.Matta = 0;
        SaveData.Gold = 10;
        GameController game = Start();
        // An undo needs a move to take back, so the first move of the solution is played.
        Remove(game, game.answerList[0]);
        host.RunFrames(2);

        Assert.True(Shown(game.aids.mattaButton));
        Assert.Equal(GameController.MattaPrice + "G", game.aids.mattaCostText.text);
        host.Tap(game.aids.mattaButton.gameObject);
        host.RunSeconds(0.6f);
        Assert.True(game.recordBar.mattaDialog.IsOpen);
        // With the day's videos used up the dialog may offer gold alone.
        Assert.False(game.recordBar.mattaVideoButton.gameObject.activeInHierarchy);

        // Paying opens the record bar, where the player then chooses how far to go back; the gold
        // is taken before that choice.
        game.GoldUseRedoButton();
        host.RunFrames(2);
        Assert.True(game.recordBar.Shown);
        Assert.Equal(10 - GameController.MattaPrice, SaveData.Gold);
    }

    [Fact]
    public void ASpentVideoBudgetLeavesTheHintForGold()
    {
        SpendTodaysVideos();
        // One beyond the maximum and not equal to it, so a budget test that looked for equality
        // alone would fail here.
        SaveData.TotleVideo = SaveData.TotleVideoMax + 1;
        GameController game = Start();
        host.RunFrames(2);
        Assert.True(Shown(game.aids.hintButton));
        Assert.Equal(GameController.HintPrice + "G", game.aids.hintCountText.text);
        host.Tap(game.aids.hintButton.gameObject);
        host.RunSeconds(0.6f);
        Assert.True(game.aids.hintDialog.IsOpen);
        Assert.False(game.aids.hintVideoButton.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheLastVideoOfTheDayIsTheLast()
    {
        SpendTodaysVideos();
        SaveData.TotleVideo = SaveData.TotleVideoMax - 1;
        GameController game = Start();
        Assert.Equal("動画x1", game.aids.hintCountText.text);
        // The hint's video uses the last of the day's budget, which the undo shares. The undo then
        // falls back to its gold price.
        game.HintPressed();
        game.HintButon();
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 0.5f);
        Remove(game, game.answerList[0]);
        host.RunFrames(2);
        // The undo's own allowance is left, but not the day's budget.
        Assert.Equal(SaveData.TotleVideoMax, SaveData.TotleVideo);
        Assert.Equal(GameController.MattaPrice + "G", game.aids.mattaCostText.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAidWithAVideoLeftAsksBeforeItPlaysOne(bool hint)
    {
        GameController game = Start();
        Remove(game, game.answerList[0]);
        host.RunFrames(2);
        Button button = hint ? game.aids.hintButton : game.aids.mattaButton;
        Assert.Equal(hint ? "動画x1" : "動画x3", (hint ? game.aids.hintCountText : game.aids.mattaCostText).text);

        host.Tap(button.gameObject);
        // Time enough for a video to have played through if the tap had started one unasked, so a
        // count of 0 shows that the dialog really waits.
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 1);
        Assert.Equal(0, SaveData.TotleVideo);
        Assert.True((hint ? game.aids.hintDialog : game.recordBar.mattaDialog).IsOpen);

        host.Tap((hint ? game.aids.hintVideoButton : game.recordBar.mattaVideoButton).gameObject);
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 1);
        Assert.Equal(1, SaveData.TotleVideo);
        // A hint takes effect at once and is counted, while an undo opens the record bar and
        // leaves the hint count at 0.
        Assert.Equal(hint ? 1 : 0, game.play.hintCount);
        Assert.Equal(!hint, game.recordBar.Shown);
    }

    [Fact]
    public void TheClockStopsWhilePausedBehindADialogAndDuringAVideo()
    {
        GameController game = Start();
        // The extra 0.05 seconds keeps the timer clear of the edge between two whole seconds.
        host.RunSeconds(2.05f);
        Assert.Equal("00:02", game.timerText.text);

        game.Pause();
        host.RunSeconds(3);
        // Pause works as a switch: this second call lets the game go on, and the three seconds
        // between the calls must not show.
        game.Pause();
        host.RunFrames(1);
        Assert.Equal("00:02", game.timerText.text);

        game.HintPressed();
        host.RunSeconds(3);
        Assert.True(game.aids.hintDialog.IsOpen);
        Assert.Equal("00:02", game.timerText.text);

        game.HintButon();
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 0.5f);
        Assert.Equal(1, game.play.hintCount);
        Assert.Equal("00:02", game.timerText.text);

        // Without a move made, giving up ends the game at once and no dialog opens to stop the
        // clock.
        Remove(game, game.answerList[0]);
        game.OpenRetireDialog();
        host.RunSeconds(3);
        Assert.True(game.retireDialog.IsOpen);
        Assert.Equal("00:02", game.timerText.text);

        game.retireDialog.Close();
        // About 2.05 + 1.2 = 3.25 seconds have been played, shown as 00:03. Had one of the
        // three-second waits been counted, the timer would stand at 00:06 or more.
        host.RunSeconds(1.2f);
        Assert.Equal("00:03", game.timerText.text);
    }

    [Theory]
    [InlineData(0, "解答(動画)")]
    [InlineData(10, "解答(無料)")]
    public void TheAnswerButtonSaysWhatTheSolutionCosts(int videosWatched, string caption)
    {
        GameController game = Start();
        // Set after Start, because a new game on a new day refills the budget and would wipe the
        // number out.
        SaveData.TotleVideo = videosWatched;
        Remove(game, game.answerList[0]);
        game.OpenRetireDialog();
        game.Retire();
        host.RunFrames(2);
        Assert.Equal(caption, UiKit.TextAt(game.answerButton.gameObject, "Caption").text);
    }

    /// <summary>
    /// The first three cost gold; the last costs none but uses up one of the day's videos.
    /// </summary>
    public enum Payment
    {
        HintForGold,
        UndoForGold,
        BoostForGold,
        HintForVideo,
    }

    /// <summary>A paid aid is stored as paid at once: a crash right after it leaves the gold or the video spent on disk with it.</summary>
    [Theory]
    [InlineData(Payment.HintForGold)]
    [InlineData(Payment.UndoForGold)]
    [InlineData(Payment.BoostForGold)]
    [InlineData(Payment.HintForVideo)]
    public void APaymentIsDurableAtOnce(Payment payment)
    {
        // This store keeps what was flushed apart from what was merely set, a difference the plain
        // memory store could not show.
        host = StartWith(new FlushedStore());
        SaveData.Gold = 10;
        GameController game = Start();
        Remove(game, game.answerList[0]);
        host.RunFrames(2);
        switch (payment)
        {
            case Payment.HintForGold:
                game.GoldUseHintButton();
                break;
            case Payment.UndoForGold:
                game.GoldUseRedoButton();
                break;
            case Payment.BoostForGold:
                game.RateUPGold();
                break;
            case Payment.HintForVideo:
                game.HintPressed();
                game.HintButon();
                host.RunSeconds(RewardVideoManager.HouseCardSeconds + 1);
                break;
        }
        host.RunFrames(2);

        int price = payment switch
        {
            Payment.HintForGold => GameController.HintPrice,
            Payment.UndoForGold => GameController.MattaPrice,
            Payment.BoostForGold => GameController.RateUPPrice,
            _ => 0,
        };
        Assert.Equal((10 - price, payment == Payment.HintForVideo ? 1 : 0, payment == Payment.BoostForGold ? 1 : 0),
            (SaveData.Gold, SaveData.TotleVideo, SaveData.RateUP));
        // The test itself never flushes, so equal values on disk can come only from the game
        // storing the payment by itself.
        Assert.Equal((SaveData.Gold, SaveData.TotleVideo, SaveData.RateUP),
            FlushedStore.OnDisk(() => (SaveData.Gold, SaveData.TotleVideo, SaveData.RateUP)));
    }

    /// <summary>An undo decided is stored at once: a crash after it does not bring the moves taken back again.</summary>
    [Fact]
    public void AnUndoneMoveStaysUndoneAfterACrash()
    {
        host = StartWith(new FlushedStore());
        SaveData.Gold = 10;
        GameController game = Start();
        Remove(game, game.answerList[0]);
        Remove(game, game.answerList[1]);
        game.GoldUseRedoButton();
        host.RunFrames(2);
        // One step back from two moves, then the decision, which cuts the history to the first
        // move.
        game.BeforeButton();
        game.RedoDecisionButton();
        host.RunFrames(2);

        Assert.Equal([game.answerList[0]], game.historyList);
        // Pre is 1 while an unfinished game is stored, and its history on disk must already lack
        // the undone move.
        Assert.Equal((1, BoardStrings.WriteMoveList(game.historyList)), FlushedStore.OnDisk(() => (SaveData.Pre, SaveData.PreHistory)));
    }
}

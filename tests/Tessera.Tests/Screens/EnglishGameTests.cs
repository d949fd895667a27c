/*
 * Plays games on a seeded headless host with English as its system language and inspects the texts
 * that get drawn. A test picks the text size, starts a game, drives the controller into a state
 * and calls ShowsEnglishThatFits, usually narrowed to the dialog or bar in question. PlayAnswer
 * advances a game by selecting the cells of its answer directly. The tutorial test looks its texts
 * up in the translation instead of drawing them.
 */
using Tessera.Engine;

/// <summary>
/// The game screen in English in the states the screen walk does not reach: a game under way, the undo bar
/// and its count, a clear with its promotion, a give-up with its record, and the tutorial's texts.
/// </summary>
public sealed class EnglishGameTests
{
    private readonly HeadlessHost host = TestGame.Start(seed: 11, systemLanguage: () => "English");

    /// <summary>
    /// The host field is initialised before this body runs, so the world exists when the scene is
    /// registered.
    /// </summary>
    public EnglishGameTests() => GameComposition.Register(GameScenes.Game);

    /// <summary>Every text drawn (inside <paramref name="within"/>) is English and fits its box.</summary>
    private void ShowsEnglishThatFits(string where, GameObject? within = null)
    {
        host.RunFrames(1);
        host.World.BuildDrawList();
        Text[] drawn = [.. host.World.DrawnTexts.Where(t => t.translates && (within is null || t.gameObject.IsInside(within)))];
        // Without this an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(drawn);
        foreach (Text text in drawn)
        {
            string name = $"{where}: \"{text.shownText}\" ({text.gameObject.name})";
            Assert.False(Texts.HasJapanese(text.shownText), name + " is not in English");
            // Large text may take back what it grew, as long as the text keeps most of its authored size.
            float authored = text.fontSize / (ScreenSettings.LargeFont && text.GetComponent<LargeFontText>() is not null ? ScreenSettings.LargeFontFactor : 1);
            // At normal size a text authored at 30 may shrink to 21 but no further; an enlarged
            // text is divided by its factor first, so the same 21 applies.
            Assert.True(text.showsAll && text.fittedFontSize >= 0.7f * authored, name + " does not fit its box");
        }
    }

    private void PlayAnswer(GameController game, int moves)
    {
        foreach (Move move in game.answerList.Take(moves).ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
        }
        host.RunFrames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameUnderWayItsUndoAndItsClearWithAPromotionSpeakEnglish(bool largeText)
    {
        SaveData.LargeFont = largeText ? 1 : 0;
        GameController game = host.StartGame(Mode.Normal);
        PlayAnswer(game, 2);
        ShowsEnglishThatFits("in play");

        game.recordBar.FreeRedo();
        ShowsEnglishThatFits("undo bar", game.recordBar.node);
        game.recordBar.MattaOpen();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        ShowsEnglishThatFits("undo count", game.recordBar.mattaCountDialog.gameObject);
        Assert.Equal(["Move 2"], UiKit.TextAt(game.recordBar.mattaCountDialog.card!, "Message").lines);
        game.recordBar.mattaCountDialog.Close();
        game.recordBar.RedoDecisionButton();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);

        // Takes the answer from its first move again, although two moves already stand; the game
        // must end cleared all the same.
        PlayAnswer(game, game.answerList.Count);
        // The promotion dialog opens only after the rating has rolled, so the wait adds up the
        // delay, the roll and the dialog's opening.
        host.RunSeconds(ResultPanel.RollDelay + ResultPanel.rollTime + DialogAnimation.Duration + 0.5f);
        Assert.True(game.levelDialog.IsOpen);
        ShowsEnglishThatFits("result", game.resultDialog.gameObject);
        ShowsEnglishThatFits("promotion", game.levelDialog.gameObject);
        Assert.Equal(["Kyu 10  →  Kyu 9"], game.levelDialogText.lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGiveUpAndItsRecordSpeakEnglish(bool largeText)
    {
        SaveData.LargeFont = largeText ? 1 : 0;
        GameController game = host.StartGame(Mode.Normal);
        PlayAnswer(game, 3);
        // Gives up directly, without the question that OpenRetireDialog asks after a move.
        game.Retire();
        host.RunSeconds(DialogAnimation.Duration + 0.5f);
        Assert.True(game.resultDialog.IsOpen);
        ShowsEnglishThatFits("given up", game.resultDialog.gameObject);

        game.recordBar.ShowRecord();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        ShowsEnglishThatFits("record", game.recordBar.node);
    }

    [Fact]
    public void TheTutorialsTextsAreInEnglish()
    {
        host.StartGame(Mode.Normal);
        // Flattens the texts of the stages into one list and adds the driver's three lines; only
        // their translation is checked here, not their fit.
        string[] texts = [.. TutorialTextDialog.textData.SelectMany(stage => stage),
            TutorialDriver.TutorialTapFirst, TutorialDriver.TutorialTapPartner, TutorialDriver.TutorialFinishing];
        Assert.All(texts, text => Assert.False(Texts.HasJapanese(Texts.T(text)), text));
    }
}

/*
 * Drives ads, review prompts, the update prompt and the mail form through real game objects in a
 * headless world. The constructor starts a world, and Run can replace it with one that records
 * links or reports another version. StartGame loads the game screen and hands back its controller;
 * Play repeats that for a row of results and writes the prompts seen as a string. Saved counters
 * carry over from game to game within a world, which the review tests rely on. Values a test needs
 * saved are therefore set after Run and before the game starts.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kesto.Ad;
using Tessera.Engine;

/// <summary>The services on the real screens: the result interstitial, the review prompts, the update prompt, the mail form.</summary>
public class ServiceScreenTests
{
    /// <summary>
    /// Assigned by Run, which the constructor calls. After another Run, objects found in the
    /// earlier world no longer belong to this one.
    /// </summary>
    private HeadlessHost host;

    public ServiceScreenTests() => Run();

    /// <summary>A world of its own on the game screen, with the links it opens given to <paramref name="openUrl"/> and the version <paramref name="appVersion"/>.</summary>
    [MemberNotNull(nameof(host))]
    private void Run(Action<string>? openUrl = null, string? appVersion = null)
    {
        host = TestGame.Start(seed: 5, openUrl: openUrl, appVersion: appVersion);
        // The scene is only registered here; StartGame loads it, so a test can change the save
        // data in between.
        GameComposition.Register(GameScenes.Game);
    }

    /// <summary>
    /// Can be called again and again in one world, as Play does. While waiting there may be no
    /// controller yet, hence FirstOrDefault; afterwards Single also proves that the previous game's
    /// controller is gone.
    /// </summary>
    private GameController StartGame()
    {
        SaveData.NowMode = 0;
        SaveData.DifficultLevel = 0;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        return host.FindAll<GameController>().Single();
    }

    /// <summary>
    /// The play count starts at the threshold for ads. The game must wait behind its loading
    /// marker, show the ad, and take the marker away once the ad is closed.
    /// </summary>
    [Fact]
    public void AfterEnoughGamesTheResultShowsTheInterstitialAfterTheMarkerAndLoadsTheNext()
    {
        SaveData.TotalPlayCount = SaveData.AdFirstView;
        GameController game = StartGame();
        // The ad must be loaded before the game ends, or the result would have none to show.
        host.RunUntil(() => game.InterstitialReady);
        game.Result(GameResult.Stalemate);
        Assert.True(game.adLoading!.activeSelf);
        // Brackets the moment the ad appears: nothing 0.2 seconds before the loading time is up,
        // and the ad there 0.2 seconds after it.
        host.RunSeconds(GameControllerBase.loadingTime - 0.2f);
        Assert.Null(host.Find("HouseAd/Interstitial"));
        host.RunSeconds(0.4f);
        GameObject close = host.Find("HouseAd/Interstitial/Card/CloseButton")!;
        host.Tap(close);
        host.RunFrames(2);
        Assert.False(game.adLoading.activeSelf);
        Assert.Null(host.Find("HouseAd/Interstitial"));
        // The first ad has been used up, so being ready again within a second shows that the next
        // one was loaded.
        host.RunUntil(() => game.InterstitialReady, maxSeconds: 1);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    public void AnInterstitialOverAGameHasTheKeysAndStopsTheClockUntilAKeyClosesIt(KeyCode key)
    {
        GameController game = StartGame();
        host.RunUntil(() => game.InterstitialReady);
        // Called without a game result, so the game is still running and its clock can be watched
        // under the ad.
        game.ShowResultInterstitial(null);
        host.RunUntil(() => host.Find("HouseAd/Interstitial") is not null, maxSeconds: 3);
        // With the close button focused, Return presses it; Escape has to close the ad as well.
        Assert.Same(host.Find("HouseAd/Interstitial/Card/CloseButton")!.GetComponent<Button>(), host.World.Keyboard.Focused);
        float timer = game.timer;
        host.RunSeconds(2);
        // Compared exactly: the clock must stand still for the two seconds, not merely slow down.
        Assert.Equal(timer, game.timer);
        // Its opening scales the card alone: the dark cover fills the screen.
        Assert.Equal(Vector2.One, host.Find("HouseAd/Interstitial")!.localScale);

        host.World.PressKey(key);
        host.RunFrames(2);
        Assert.Null(host.Find("HouseAd/Interstitial"));
        // The key that closed the ad must stop there; passed on to the game, it could have paused
        // it.
        Assert.False(game.pauseFlg);
        Assert.False(game.gameEnd);
        host.RunSeconds(1);
        // Only half of the second is asked for, which leaves room for the frames around the
        // closing.
        Assert.True(game.timer > timer + 0.5f);
    }

    [Fact]
    public void ARewardedVideoOverAGameStopsItsClockAndKeepsItsKeys()
    {
        GameController game = StartGame();
        // Lets the game run a little first, so the ad comes over a clock that is already going.
        host.RunSeconds(1);
        bool watched = false;
        GameOutcomes.PlayVideo(() => watched = true);
        host.RunUntil(() => host.Find("HouseAd/RewardedVideo") is not null, maxSeconds: 3);
        float timer = game.timer;
        // Keys are tried one at a time, with frames between them, so the failure message names the
        // one that got through.
        foreach (KeyCode key in (ReadOnlySpan<KeyCode>)[KeyCode.Escape, KeyCode.P, KeyCode.H])
        {
            host.World.PressKey(key);
            host.RunFrames(2);
            Assert.False(game.pauseFlg, $"{key} reached the game under the video");
            // Nothing opened under it either: the video is the top dialog still.
            Assert.Equal("RewardedVideo", host.World.Keyboard.TopDialog?.gameObject.name);
        }
        host.RunSeconds(1);
        Assert.Equal(timer, game.timer);
        // The video has to end by itself and grant its reward, with two seconds to spare over its
        // length.
        host.RunUntil(() => watched, maxSeconds: HouseAds.VideoSeconds + 2);
        Assert.False(game.pauseFlg);
    }

    [Fact]
    public void BeforeTheFirstInterstitialGameTheResultShowsNone()
    {
        // Two short of the threshold: even with this game counted, the total stays one below it.
        SaveData.TotalPlayCount = SaveData.AdFirstView - 2;
        GameController game = StartGame();
        // Waits until an ad is ready, so that its absence below comes from the play count and not
        // from a missing ad.
        host.RunUntil(() => game.InterstitialReady);
        game.Result(GameResult.Clear);
        host.RunSeconds(2);
        Assert.False(game.adLoading!.activeSelf);
        Assert.Null(host.Find("HouseAd/Interstitial"));
    }

    private const string StorePage = "https://store.example/tessera";

    /// <summary>
    /// Plays games by their results ('W' a clear, 'L' a loss) in a build whose page to review the game on is
    /// <paramref name="storePage"/>; the prompt open after each ('E' enjoy, 'R' review, '-' none).
    /// </summary>
    private string Play(string results, string storePage = StorePage)
    {
        AppLinks.StorePage = storePage;
        var shown = new System.Text.StringBuilder();
        foreach (char result in results)
        {
            // Each letter is a game loaded anew in the same world, so the saved counters grow from
            // one to the next.
            GameController game = StartGame();
            game.Result(result == 'W' ? GameResult.Clear : GameResult.Stalemate);
            host.RunFrames(2);
            SecondRateDialog prompts = host.FindAll<SecondRateDialog>().Single();
            // Tells what is open after each game, so the position in the string is the game's
            // number: "--E" means that the third game asked. The enjoy question is looked at first
            // and wins if both are open.
            shown.Append(prompts.enjoyDialog.IsOpen ? 'E' : prompts.rateDialog.IsOpen ? 'R' : '-');
        }
        return shown.ToString();
    }

    /// <summary>
    /// With winsOnly at 1 a row of losses never asks, while with 0 the third loss does. The row of
    /// six wins shows that the question does not come back after the third game.
    /// </summary>
    [Theory]
    [InlineData(1, "LWW", "--E")]
    [InlineData(1, "WWWWWW", "--E---")]
    [InlineData(1, "LLLL", "----")]
    [InlineData(0, "LLL", "--E")]
    public void TheEnjoyQuestionComesOnceFromTheThirdGame(int winsOnly, string results, string prompts)
    {
        GeneralController.RateDialogShowWin = winsOnly;
        Assert.Equal(prompts, Play(results));
        // Each game is counted, lost ones and those after the question too: six results leave a
        // count of 6.
        Assert.Equal(results.Length, SaveData.Store.GetInt(SaveData.SecondAppRateCountKey));
    }

    /// <summary>
    /// Follows one player through three stages in the same world. Answering later sets the flag to
    /// 1 and the count to 0, so the request returns on the third game after that. Refusing sets the
    /// flag to -1, and four more wins bring nothing.
    /// </summary>
    [Fact]
    public void ALaterAnswerBringsTheReviewRequestBackAfterThreeMoreGamesAndARefusalEndsIt()
    {
        Assert.Equal("--E", Play("WWW"));
        SecondRateDialog prompts = host.FindAll<SecondRateDialog>().Single();
        prompts.DialogPositive1();
        host.RunFrames(2);
        Assert.True(prompts.rateDialog.IsOpen);
        Assert.Equal(("レビューのお願い", "応援する", "あとで", "しない"),
            (prompts.rateDialog.title.text, prompts.rateDialog.rateText.text, prompts.rateDialog.laterText.text, prompts.rateDialog.refuseText.text));
        prompts.rateDialog.RateNeutral();
        Assert.Equal((1, 0), (SaveData.AppRateFlg, SaveData.AppRateCount));

        Assert.Equal("--R", Play("WWW"));
        host.FindAll<SecondRateDialog>().Single().rateDialog.RateNegative();
        Assert.Equal(-1, SaveData.AppRateFlg);
        Assert.Equal("----", Play("WWWW"));
    }

    /// <summary>With nowhere to send the player, no review is asked for and nothing is marked: a build with a page asks as usual.</summary>
    [Theory]
    [InlineData(0, "--E")]
    [InlineData(1, "--R")]
    public void WithoutAPageToReviewOnNoReviewIsAskedAndNothingMarked(int rateFlag, string withPage)
    {
        SaveData.AppRateFlg = rateFlag;
        Assert.Equal("-----", Play("WWWWW", storePage: ""));
        // Both flags must be as they were, or a player would count as asked without having seen a
        // prompt.
        Assert.Equal((rateFlag, 0), (SaveData.AppRateFlg, SaveData.Store.GetInt(SaveData.SecondAppRateFlgKey)));

        // The five silent games may have moved the count. From zero, the third game is again the
        // one that asks: the enjoy question for flag 0, the review request for flag 1.
        SaveData.AppRateCount = 0;
        Assert.Equal(withPage, Play("WWW"));
    }

    /// <summary>Runs <paramref name="test"/> with the links it opens recorded instead of opened.</summary>
    private void WithOpenedLinks(Action<List<string>> test)
    {
        // Run comes before the test's own code because it starts a new world; save data set
        // earlier would belong to the one it replaces.
        var opened = new List<string>();
        Run(openUrl: opened.Add);
        test(opened);
    }

    [Fact]
    public void RatingOpensTheStorePageOnce() => WithOpenedLinks(opened =>
    {
        AppLinks.StorePage = "https://store.example/tessera";
        // Flag 1 with a count of 2 is one game short of the request, so a single win brings it up.
        SaveData.AppRateFlg = 1;
        SaveData.AppRateCount = 2;
        Assert.Equal("R", Play("W"));
        host.FindAll<SecondRateDialog>().Single().rateDialog.RatePositive();
        // Comparing the whole list also proves that the page was opened just once.
        Assert.Equal(["https://store.example/tessera"], opened);
        Assert.True(RateDialog.RateSelectFlg);
        // Rating leaves the same -1 as a refusal, the value after which no request comes again.
        Assert.Equal(-1, SaveData.AppRateFlg);
    });

    [Fact]
    public void TheCommentFormSendsNothingWhileEmpty()
    {
        Assert.Equal("--E", Play("WWW"));
        SecondRateDialog prompts = host.FindAll<SecondRateDialog>().Single();
        prompts.Dialognegative1();
        host.RunFrames(2);
        Assert.True(prompts.feedbackDialog.IsOpen);
        // Sent with the field still empty: the form must stay open and no thanks appear. The same
        // call goes through once there is text.
        prompts.DialogPositive2();
        host.RunFrames(2);
        Assert.True(prompts.feedbackDialog.IsOpen);
        Assert.False(prompts.thanksDialog.IsOpen);
        prompts.feedbackField.text = "もっと広い盤がほしい";
        prompts.DialogPositive2();
        host.RunSeconds(1);
        Assert.False(prompts.feedbackDialog.IsOpen);
        Assert.True(prompts.thanksDialog.IsOpen);
    }

    /// <summary>
    /// Builds the prompt on a bare node instead of the game screen. The flags are static and
    /// outlive a world, so they are cleared here; one left set by an earlier test could keep the
    /// prompt shut.
    /// </summary>
    private MarketInduction UpdatePrompt(string running)
    {
        Run(appVersion: running);
        MarketInduction.ShowFlg = MarketInduction.MarketUpdateFlg = false;
        return MarketInduction.Build(UiKit.Node(null, "Screen", Vector2.Zero, new Vector2(540, 960)));
    }

    /// <summary>
    /// Versions are compared number by number: 1.10 is later than 1.9.5 because 10 is more than 9,
    /// though as text it would sort before it. An equal version, one with a part that is no number,
    /// or show at 0 opens nothing.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", 1, 0, "1.2.9", true)]
    [InlineData("1.3.0", 1, 1, "1.2.9", true)]
    [InlineData("1.3.0", 0, 0, "1.2.9", false)]
    [InlineData("1.2.9", 1, 0, "1.2.9", false)]
    [InlineData("1.10", 1, 0, "1.9.5", true)]
    [InlineData("1.3.x", 1, 0, "1.2.9", false)]
    public void TheUpdatePromptOpensForALaterVersionOnlyWhenAskedTo(string server, int show, int force, string running, bool shown)
    {
        MarketInduction prompt = UpdatePrompt(running);
        MarketInduction.DataSet(server, "更新があります", show, 0, force);
        host.RunFrames(2);
        Assert.False(MarketInduction.ShowStart);
        Assert.Equal(shown, prompt.dialog.IsOpen);
        Assert.Equal(shown, MarketInduction.MarketUpdateFlg);
        // The message is filled in even when the prompt stays closed, so this is checked for all
        // rows.
        Assert.StartsWith("更新があります", prompt.subtitle.text, StringComparison.Ordinal);
        if (shown)
        {
            // A forced update has no close button; it is only looked at when the prompt is open.
            Assert.Equal(force == 0, prompt.closeButton.activeSelf);
        }
    }

    /// <summary>
    /// The flags are cleared once, by UpdatePrompt. The second call brings the same data after the
    /// prompt was dismissed, and it must stay closed.
    /// </summary>
    [Fact]
    public void TheUpdatePromptOpensOncePerRun()
    {
        MarketInduction prompt = UpdatePrompt("1.0.0");
        MarketInduction.DataSet("2.0.0", "更新があります", 1, 0, 0);
        host.RunFrames(2);
        prompt.NoButton();
        // Gives the closing animation time to end before the prompt is checked.
        host.RunFrames(40);
        Assert.False(prompt.dialog.IsOpen);
        MarketInduction.DataSet("2.0.0", "更新があります", 1, 0, 0);
        host.RunFrames(2);
        Assert.False(prompt.dialog.IsOpen);
    }

    [Fact]
    public void TheMailFormOpensTheComposedMailOrShowsTheGmailErrorForTwoSeconds() => WithOpenedLinks(opened =>
    {
        host.World.MakeCurrent();
        GameObject screen = UiKit.Node(null, "Screen", Vector2.Zero, new Vector2(540, 960));
        Kesto.FeedBack.FeedBackManager form = Kesto.FeedBack.FeedBackManager.Open(screen);
        host.RunFrames(40);
        Assert.Equal("例：tessera.player@gmail.com", form.exampleLabel.text);
        Assert.Equal("バグ報告", form.dropdown.captionText!.text);

        // Nothing stands before the @, so there is no account name to build an address from.
        form.gmailField.text = "@taro";
        form.OpenMailer();
        host.RunFrames(1);
        // The error takes the place of the description: one shows while the other is hidden.
        Assert.Equal((true, false), (form.errorLabel.gameObject.activeSelf, form.descriptionLabel.gameObject.activeSelf));
        Assert.Equal("Gmailアドレスを入力してください！", form.errorLabel.text);
        host.RunSeconds(1.5f);
        // A second failure at 1.5 seconds must start the two seconds again. At 3.0 the error still
        // shows, though the first showing's time has run out; at 3.7, which is 2.2 after the
        // second, it is gone.
        form.OpenMailer();
        host.RunSeconds(1.5f);
        Assert.True(form.errorLabel.gameObject.activeSelf); // two seconds after its last showing
        host.RunSeconds(0.7f);
        Assert.False(form.errorLabel.gameObject.activeSelf);
        Assert.Empty(opened);

        form.dropdown.value = 1;
        // An address at another provider is not refused: the part before the @ is kept and the
        // Gmail domain put after it, and the field shows the result.
        form.gmailField.text = "taro@yahoo.co.jp";
        // Stored after the form was built, so the form has to read the address when it opens the
        // mail.
        SaveData.Store.SetString(Kesto.FeedBack.FeedBackManager.MailAddressKey, "help@tessera.example");
        form.OpenMailer();
        Assert.Equal("taro@gmail.com", form.gmailField.text);
        // Assert.Single returns the one entry and fails on any other number, so the earlier failed
        // tries and this one make a single link.
        Assert.StartsWith("mailto:help@tessera.example?subject=Tessera%20%E3%80%90%E3%81%9D%E3%81%AE%E4%BB%96%E3%80%91&body=", Assert.Single(opened), StringComparison.Ordinal);
        // The body is percent-encoded, line break included, so the expected line is encoded the
        // same way before it is searched for.
        Assert.Contains(Uri.EscapeDataString("Gmail    : taro@gmail.com\n"), opened[0], StringComparison.Ordinal);
    });
}

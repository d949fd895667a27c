/*
 * Drives the title screen and what opens from it: mode and level choice, records, rules, tutorial,
 * lap gold and gift box. A test sets SaveData first, loads the title scene, acts by taps, drags,
 * keys or direct calls on the managers, and lets the host run frames before it reads texts,
 * objects or saved values. Nothing moves between those runs, so each wait must outlast the
 * animation or scene change before it. SaveData and GameController.mode are static, and the tests
 * use them both to prepare a state and to check the outcome.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The title screen through the headless host: each test runs a world of its own.</summary>
public class TitleScreenTests
{
    /// <summary>
    /// Not readonly, because tests that need their own store or system language replace it, then
    /// register the title scene again before opening it.
    /// </summary>
    private HeadlessHost host = new();

    public TitleScreenTests()
    {
        GameComposition.Register(GameScenes.Title);
    }

    /// <summary>
    /// Loads the title and waits until exactly one TitleManager exists, then gives it two more
    /// frames to settle. SaveData that the title reads while it is built must be set before this
    /// call.
    /// </summary>
    private TitleManager Open()
    {
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        return host.FindAll<TitleManager>().Single();
    }

    [Fact]
    public void ASaveThatCouldNotBeReadIsToldOnceARunWithWhereItWasKept()
    {
        string[] aside = ["/home/player/.local/share/tessera/store.json.broken-20270101-221500", "/home/player/.local/share/tessera/store.json.bak.broken-20270101-221500"];
        host = TestGame.Start(store: new MemoryStore { SetAside = aside });
        GameComposition.Register(GameScenes.Title);
        Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.NotNull(host.FindText(SaveSetAsideDialog.Title));
        // Both paths appear in a single text, joined by a line break in the order the store gave
        // them.
        Assert.NotNull(host.FindText(aside[0] + "\n" + aside[1]));

        host.Tap(host.Find("TitleScreen/SaveSetAsideDialog/Card/Button0")!);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.Null(host.FindText(SaveSetAsideDialog.Title));

        // The title is built again after each game: it is not told twice.
        SceneManager.LoadScene(GameScenes.Title);
        // Waits as long as the first showing needed, so a second dialog would have had time to
        // appear.
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.Null(host.FindText(SaveSetAsideDialog.Title));
    }

    [Fact]
    public void AFreshInstallShowsLevelZeroOfEveryModeWithTheRatingStillNeeded()
    {
        Open();
        // Level numbers count up from 0 while the shown rank counts down: level 0 is 10級 and level
        // 3 is 7級.
        Assert.NotNull(host.FindText("10級"));
        Assert.Contains("5", host.VisibleTexts()); // level 0's threshold, nothing earned yet
        Assert.Contains("6×6  クリアで +5", host.VisibleTexts());
    }

    /// <summary>
    /// Exactly 100 units leaves mode 0. One unit more to the left goes on to mode 1, and to the
    /// right goes back from 0, wrapping to 2.
    /// </summary>
    [Theory]
    [InlineData(-100, 0)]
    [InlineData(-101, 1)]
    [InlineData(101, 2)]
    public void AFlickOfMoreThanAHundredUnitsChangesTheMode(float dx, int mode)
    {
        Open();
        host.Drag(new Vector2(0, 300), new Vector2(dx, 300));
        host.RunSeconds(0.3f);
        Assert.Equal(mode, SaveData.NowMode);
    }

    [Fact]
    public void TheModeButtonsWrapAround()
    {
        TitleManager title = Open();
        // From mode 0, back wraps to 2; the two steps forward then go 2 to 0 to 1, crossing the
        // other end.
        title.BackModeButton();
        Assert.Equal(2, SaveData.NowMode);
        title.NextModeButton();
        title.NextModeButton();
        Assert.Equal(1, SaveData.NowMode);
    }

    [Fact]
    public void ATapOnALevelChoosesItAndAScrollDoesNot()
    {
        // Raises the best level so that levels 1 and 3 are both open; otherwise a refused choice
        // could be mistaken for a scroll.
        SaveData.BestLevel = 5;
        TitleManager title = Open();
        title.StartButton();
        host.RunSeconds(0.6f);
        GameObject row3 = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level3")!;
        host.Tap(row3);
        Assert.Equal((3, 3), (title.chooseButtonStageNumber[0], SaveData.DifficultLevel));
        Assert.NotNull(host.FindText("7級（9×6）"));

        GameObject row1 = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level1")!;
        // The drag starts on the row for level 1 and moves 80 units. Were it taken as a tap, the
        // level would become 1 instead of staying 3.
        host.Drag(row1.position, row1.position + new Vector2(0, 80));
        Assert.Equal(3, SaveData.DifficultLevel);

        title.SelectStartButton();
        // The scene change runs over several frames, so the active scene is read after the loader
        // is done.
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", Mode.Normal, 3), (SceneManager.GetActiveScene().name, GameController.mode, SaveData.DifficultLevel));
    }

    [Theory]
    [InlineData(GameLanguage.English, "Ranks go from Kyu 10 (beginner)\nup to Dan 10 (master).", "Kyu 6 is not open yet.\nIt opens at a rating of 590.")]
    [InlineData(GameLanguage.Japanese, LevelSelectDialog.LadderNote, "6級はまだ選べません\nレート590に届くと開きます")]
    public void TheLevelListExplainsTheRanksAndAClosedLevelSaysWhatOpensIt(GameLanguage language, string note, string closed)
    {
        host = TestGame.Start(systemLanguage: () => language.ToString());
        GameComposition.Register(GameScenes.Title);
        (SaveData.BestLevel, SaveData.Tutorial) = (3, 1);
        // The tutorial is marked as done above, so the start button leads to the level list and
        // not to the tutorial question.
        TitleManager title = Open();
        title.StartButton();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Text below = host.Find("TitleScreen/LevelSelect/Card/Locked")!.GetComponent<Text>()!;
        Assert.Equal(note, below.shownText);

        // With a best level of 3, level 4 is closed: the tap swaps the note for the text that
        // names its rank, 10 - 4 = 6, and the rating that opens it.
        host.Tap(host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level4")!);
        Assert.Equal(closed, below.shownText);

        // An open level chosen again: the note is back.
        host.Tap(host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level2")!);
        Assert.Equal(note, below.shownText);
    }

    [Fact]
    public void ANewPlayerIsAskedAboutTheTutorialAndAWaitingGameIsOffered()
    {
        // Both questions are due at once. They come in turn, tutorial first, then the waiting
        // game, and the level list opens after both are answered.
        SaveData.Tutorial = 0;
        SaveData.Pre = 1;
        TitleManager title = Open();
        title.StartButton();
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("遊び方を練習しますか？"));

        title.TutorialNoButton();
        host.RunSeconds(0.6f);
        Assert.Equal(1, SaveData.Tutorial);
        Assert.NotNull(host.FindText("中断したゲームがあります。"));

        title.RestartCancelButton();
        host.RunSeconds(0.6f);
        // Declining the waiting game clears its flag, so it is not offered again.
        Assert.Equal(0, SaveData.Pre);
        Assert.NotNull(host.FindText("この難易度で始める"));
    }

    /// <summary>
    /// The rate is wins over all games played: 2 of 3 rounds to 66.7%. No games at all must give
    /// 0.0% and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "66.7%")]
    [InlineData(0, 0, "0.0%")]
    [InlineData(3, 0, "100.0%")]
    public void LevelStatisticsShowTheWinPercentage(int wins, int losses, string rate) =>
        Assert.Equal(rate, LevelRecodeNode.SetInfo(0, wins, losses).rate);

    [Fact]
    public void TheRecordPageListsRecentResultsNewestFirstAndTheLevelCounts()
    {
        // The count tells how many records are in use, and the higher index is the newer. Each
        // record is level, outcome (0 won, 1 lost) and seconds.
        SaveData.ResultCount = 2;
        SaveData.ResultRecord(0, "0,1,65");
        SaveData.ResultRecord(1, "1,0,3605");
        SaveData.LevelWinCountRecord(1, 2);
        SaveData.LevelLoseCountRecord(1, 1);
        Open();
        host.Tap(host.FindText("成績")!.gameObject);
        host.RunSeconds(0.6f);
        List<string> texts = host.VisibleTexts();
        Assert.True(texts.IndexOf("成功") < texts.IndexOf("失敗"));
        // 3605 seconds would be an hour and five seconds; the shown time stops at 59:59. The other
        // record's 65 seconds become 01:05.
        Assert.Contains("59:59", texts);
        Assert.Contains("01:05", texts);
        Assert.Equal(("9級", "成功", "59:59"), RecodeNode.SetInfo(1, 0, 3605));
    }

    [Fact]
    public void TheStatisticsPagesShowEveryLadderByItsTabWorkedWithTheKeysAlone()
    {
        // Each ladder gets different numbers at different levels, so a page showing the wrong
        // ladder would fail on its counts. Gravity is the current mode, which decides the tab
        // shown first.
        SaveData.NowMode = (int)Mode.Gravity;
        ModeProgress.Normal.LevelWinCountRecord(1, 2);
        ModeProgress.Gravity.Rate = 3;
        ModeProgress.Gravity.LevelWinCountRecord(0, 3);
        ModeProgress.Gravity.LevelLoseCountRecord(0, 1);
        ModeProgress.Frame.LevelWinCountRecord(19, 7);
        ModeProgress.Frame.LevelWinCountTotleRecord(19, 2);
        ModeProgress.Frame.LapTotleRate = 40;
        Open();
        host.Tap(host.Find("TitleScreen/RecordButton")!);
        host.RunSeconds(0.6f);
        RecodeController pages = host.FindAll<RecodeController>().Single();

        // The statistics open on the current ladder.
        FocusByTab("PageNext");
        Key(KeyCode.Return);
        host.RunSeconds(0.3f);
        Assert.Equal(1, pages.page);
        Assert.Equal(("3勝", "1敗"), Counts(1, 0));
        Assert.NotNull(host.FindText("次の難易度までのレート数  3/" + ModeProgress.Gravity.Rows[0].openRate.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        FocusByTab("LadderTab2");
        Key(KeyCode.Return);
        // This page shows the 7 wins of the running lap and leaves out the 2 stored as totals.
        Assert.Equal(("7勝", "0敗"), Counts(1, 19));
        Assert.Equal([UiKit.TabOther, UiKit.TabOther, UiKit.TabChosen],
            Enumerable.Range(0, 3).Select(l => host.Find($"TitleScreen/RecordDialog/Card/Page1/LadderTab{l}/Tint")!.GetComponent<Image>()!.color));
        // Down the list to the last level, which scrolls into view.
        FocusByTab("Level0");
        // Nineteen steps down from level 0 end on level 19; a skipped or doubled step would leave
        // the focus elsewhere.
        for (int i = 0; i < 19; i++)
        {
            Key(KeyCode.DownArrow);
        }
        host.RunSeconds(0.5f);
        Assert.Equal("Level19", host.World.Keyboard.Focused?.gameObject.name);
        Rect shown = host.Find("TitleScreen/RecordDialog/Card/Page1/Viewport")!.worldRect, last = host.World.Keyboard.Focused!.gameObject.worldRect;
        // The half unit on either side absorbs rounding in the scroll position.
        Assert.True(last.min.Y >= shown.min.Y - 0.5f && last.max.Y <= shown.max.Y + 0.5f, $"the last row {last} is out of the list's view {shown}");

        FocusByTab("PageNext");
        Key(KeyCode.Return);
        host.RunSeconds(0.3f);
        Assert.Equal(2, pages.page);
        // The ladder chosen on the previous page is still chosen here, and this page adds the
        // totals to the running lap: 7 + 2 = 9.
        Assert.Equal(("9勝", "0敗"), Counts(2, 19));
        Assert.NotNull(host.FindText("累計レート数  40"));

        FocusByTab("LadderTab0");
        Key(KeyCode.Return);
        // Normal has no stored totals, so its 2 wins stand alone: 2 + 0.
        Assert.Equal(("2勝", "0敗"), Counts(2, 1));
        Assert.NotNull(host.FindText("累計レート数  0"));
    }

    /// <summary>
    /// Runs frames after the press so that its effect on focus or page is in place before the next
    /// key or check.
    /// </summary>
    private void Key(KeyCode key)
    {
        host.World.PressKey(key);
        host.RunFrames();
    }

    /// <summary>Tabs until the control named <paramref name="name"/> has the focus.</summary>
    private void FocusByTab(string name)
    {
        // The limit of 60 ends the search if the control cannot be reached, and the check below
        // then names what has the focus instead. Nothing is pressed if the control is focused
        // already.
        for (int i = 0; i < 60 && host.World.Keyboard.Focused?.gameObject.name != name; i++)
        {
            Key(KeyCode.Tab);
        }
        Assert.Equal(name, host.World.Keyboard.Focused?.gameObject.name);
    }

    /// <summary>The wins and losses of a level's row on a records page.</summary>
    private (string wins, string losses) Counts(int page, int level)
    {
        // Rows are found by page and level alone, so the counts belong to whichever ladder the
        // tabs have chosen at the time.
        GameObject row = host.Find($"TitleScreen/RecordDialog/Card/Page{page}/Viewport/Content/Level{level}")!;
        return (UiKit.TextAt(row, "Wins").text, UiKit.TextAt(row, "Losses").text);
    }

    [Fact]
    public void TheRecordPagesTurnByADragOfMoreThanAHundredUnitsAndWrapAround()
    {
        Open();
        host.Tap(host.FindText("成績")!.gameObject);
        host.RunSeconds(0.6f);
        RecodeController pages = host.FindAll<RecodeController>().Single();
        // From 50 to -50 is exactly 100 units, which does not turn the page; ending at -51 makes
        // it 101 and does.
        host.Drag(new Vector2(50, 0), new Vector2(-50, 0));
        host.RunSeconds(0.3f);
        Assert.Equal(0, pages.page);
        host.Drag(new Vector2(50, 0), new Vector2(-51, 0));
        host.RunSeconds(0.3f);
        Assert.Equal(1, pages.page);
        Assert.NotNull(host.FindText("10級"));
        // Two steps left from page 1 go to 0 and then wrap to 2.
        pages.LeftButton();
        pages.LeftButton();
        host.RunSeconds(0.3f);
        Assert.Equal(2, pages.page);
        Assert.Equal([false, false, true], pages.indicators.Select(i => i.activeSelf));
        Assert.NotNull(host.FindText("成績(累計)"));
    }

    [Fact]
    public void TheRecordStripFollowsThePagesAndItsButtonTurnsToTheNext()
    {
        Open();
        host.Tap(host.FindText("成績")!.gameObject);
        host.RunSeconds(0.6f);
        RecordScrollManager strip = host.FindAll<RecordScrollManager>().Single();
        RecodeController pages = host.FindAll<RecodeController>().Single();
        Assert.Equal([true, false, false], strip.recordButtons.Select(b => b.activeSelf));

        host.Tap(host.FindText("最近の結果 ›")!.gameObject);
        host.RunSeconds(0.5f);
        Assert.Equal(1, pages.page);
        // Page 1 rests with the strip at -1000, and the button shown is picked from that position.
        Assert.Equal(-1000, strip.Position, 0.01f);
        Assert.Equal([false, true, false], strip.recordButtons.Select(b => b.activeSelf));

        // While a finger is down the shown button stays, even as the strip moves on.
        host.PressAt(new Vector2(0, 400));
        // The page is turned by a direct call, so the held finger is not itself part of a drag.
        pages.RightButton();
        host.RunSeconds(0.5f);
        Assert.Equal([false, true, false], strip.recordButtons.Select(b => b.activeSelf));
        host.ReleaseAt(new Vector2(0, 400));
        // One frame after the release is enough for the button to catch up with the strip.
        host.RunFrames(1);
        Assert.Equal([false, false, true], strip.recordButtons.Select(b => b.activeSelf));
    }

    /// <summary>
    /// The limits lie 600 units either side of the middle page's rest at -1000. Both -400 and -1600
    /// belong to the middle button; -1600.1 is already the last one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-399.9f, 0)]
    [InlineData(-400f, 1)]
    [InlineData(-1600f, 1)]
    [InlineData(-1600.1f, 2)]
    public void TheRecordButtonFollowsTheStripPosition(float position, int button) =>
        Assert.Equal(button, RecordScrollManager.ButtonFor(position));

    [Fact]
    public void TheBackKeyTogglesTheExitDialog()
    {
        Open();
        host.Back();
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("Tessera を終了します。"));
        // The same key closes what it opened; the wait lets the dialog finish going away before
        // its text is looked for.
        host.Back();
        host.RunSeconds(0.6f);
        Assert.Null(host.FindText("Tessera を終了します。"));
    }

    [Fact]
    public void TheRulePagesWrapAround()
    {
        TitleManager title = Open();
        title.RuleOpen();
        // The rules are reached through the scene loader, so their manager is looked up once
        // loading has ended.
        host.RunUntil(() => !SceneLoader.IsActive);
        RuleManager rule = host.FindAll<RuleManager>().Single();
        Assert.NotNull(host.FindText("1/7"));
        // The page index starts at 0 and the label at 1: a step back from index 0 wraps to the
        // last page, shown as 7/7.
        rule.ChangePage(-1);
        host.RunFrames(1);
        Assert.NotNull(host.FindText("7/7"));
        Assert.StartsWith("7.操作", RuleManager.Pages[rule.page]);
        rule.ChangePage(1);
        Assert.Equal(0, rule.page);
    }
}

/// <summary>The tutorial from the title and back.</summary>
public class TutorialTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void TheTutorialLeadsThroughThreePairsAndReturnsToTheTitleWithTheModeRestored()
    {
        SaveData.Tutorial = 0;
        // Differs from the mode 0 that the tutorial runs in, so the check at the end can tell a
        // restored mode from an untouched one.
        SaveData.NowMode = 2;
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunFrames(3);
        TitleManager title = host.FindAll<TitleManager>().Single();
        title.StartButton();
        title.TutorialYesButton();
        // The controller does not exist until the game scene is loaded, hence the null-tolerant
        // condition.
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        GameController game = host.FindAll<GameController>().Single();
        Assert.Equal(TutorialDriver.tutorialBoardData, game.firstHistory);
        Assert.Equal((18, 0, 0), (game.answerList.Count, SaveData.NowMode, SaveData.TotalPlayCount));

        TutorialTextDialog dialog = game.tutorial.tutorialDialog;
        host.RunSeconds(0.5f);
        Assert.NotNull(host.FindText("Tesseraは麻雀牌を使用したパズルゲームです。"));
        for (int i = 0; i < 3; i++)
        {
            host.Tap(dialog.gameObject);
            host.RunSeconds(0.4f);
        }
        Assert.True(game.tutorial.tutorialFilter.activeSelf);

        for (int pair = 0; pair < 3; pair++)
        {
            for (int half = 0; half < 2; half++)
            {
                // The guided tiles lie in one flat list, two per pair: the second tile of pair 1
                // is at 1 * 2 + 1 = 3. The marker count runs along the same index.
                Vector2Int cell = TutorialDriver.tutorialHaiData[pair * 2 + half];
                Assert.Equal(pair * 2 + half, dialog.markerCount);
                Assert.True(dialog.markerObjectArray[dialog.markerCount].activeSelf);
                // The board is indexed row first, so y comes before x.
                Hai tile = game.haiList[cell.y, cell.x]!;
                // The tile to tap next is moved into the tutorial layer, and the first of a pair
                // passes to the chosen layer once tapped.
                Assert.Same(game.tutorial.tutorialLayer, tile.gameObject.parent);
                host.Tap(tile.gameObject);
                if (half == 0)
                {
                    Assert.Same(game.tutorial.tutorialChosenLayer, tile.gameObject.parent);
                }
            }
            // A move is counted per matched pair, not per tap.
            Assert.Equal(pair + 1, game.moveCount);
            host.RunSeconds(0.4f);
            // After the last guided pair the rest of the board is cleared before the last texts.
            host.RunUntil(() => dialog.gameObject.activeSelf);
            host.RunSeconds(0.4f);
            // Offset by one: the texts after pair 0 are entry 1, and those after pair 2 are entry
            // 3.
            int texts = TutorialTextDialog.textData[pair + 1].Length;
            for (int i = 0; i < texts; i++)
            {
                host.Tap(dialog.gameObject);
                host.RunSeconds(0.4f);
            }
        }

        // The scene's name alone is not enough; the loader must have finished as well before the
        // restored state is read.
        host.RunUntil(() => SceneManager.GetActiveScene().name == "Title" && !SceneLoader.IsActive);
        Assert.Equal((2, false), (SaveData.NowMode, GameController.Tutorial));
        // A tutorial game does not count as a play.
        Assert.Equal(0, SaveData.TotalPlayCount);
    }
}

public class LapGoldTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Lap counts start at 1, so finished laps are the count minus one. 1, 1, 1 pays nothing; 3, 2,
    /// 1 makes 2 + 1 + 0 = 3 laps and 60 gold.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, false)]
    [InlineData(3, 2, 1, 60, true)]
    public void TheOneTimeLapGoldPaysForFinishedLapsOnce(int normal, int gravity, int frame, int gold, bool dialog)
    {
        (SaveData.LapCount, SaveData.LapCountGravity, SaveData.LapCountFrame) = (normal, gravity, frame);
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunFrames(3);
        TitleManager title = host.FindAll<TitleManager>().Single();
        host.RunSeconds(0.6f);
        Assert.Equal(dialog, host.FindText("枚獲得") is not null);
        // With nothing to pay, the title marks the gold as taken by itself; otherwise the mark
        // waits for the claim.
        Assert.Equal(dialog ? 0 : 1, SaveData.TitleLapGetGold);
        title.TitleGetLapGold();
        // The second call must add nothing, because the first has set the mark.
        title.TitleGetLapGold();
        Assert.Equal((gold, 1), (SaveData.Gold, SaveData.TitleLapGetGold));
    }
}

public class GiftBoxTests
{
    /// <summary>Answers the gift box's requests as the service would.</summary>
    private sealed class PresentService : IHttpClient
    {
        /// <summary>
        /// Ids of the presents asked for, in order and with repeats, so a doubled request shows up
        /// even if the gold is granted once.
        /// </summary>
        public readonly List<string> claims = [];

        public IHttpTransfer Get(string url) => HttpTransfer.Failed("offline");

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            // Finished before it is returned, so the answer is ready as soon as the caller looks
            // at it.
            var transfer = new HttpTransfer();
            const string head = "\"eof\":true,\"error\":\"\",\"serverDateTime\":\"2026/12/23 10:00:00\"";
            if (url.EndsWith("/Present/LoadPresentList", StringComparison.Ordinal))
            {
                // Present 5 is 30 gold (item 1); present 7 is of another kind (item 2), for the
                // test of the missing claim button.
                transfer.Finish("", "{" + head + ",\"presentList\":[" +
                    "{\"id\":5,\"itemId\":1,\"count\":30,\"title\":\"\",\"description\":\"ようこそ\",\"start\":\"2026/12/01 09:30:00\",\"end\":\"\"}," +
                    "{\"id\":7,\"itemId\":2,\"count\":1,\"title\":\"\",\"description\":\"記念品\",\"start\":\"2026/12/02 00:00:00\",\"end\":\"\"}]}");
            }
            else if (url.EndsWith("/Present/GetPresent", StringComparison.Ordinal))
            {
                // Throws unless the form has exactly one presentId, so a malformed claim fails the
                // test.
                claims.Add(form.Single(f => f.Key == "presentId").Value);
                transfer.Finish("", "{" + head + "}");
            }
            else
            {
                transfer.Finish("offline", "");
            }
            return transfer;
        }
    }

    /// <summary>The title of a player with an id, its gift box opened on the service's presents.</summary>
    private static HeadlessHost OpenGiftBox(PresentService service)
    {
        HeadlessHost host = TestGame.Start(http: service);
        // The player's id is stored before the title loads, so the gift box opens for a known
        // user.
        SaveData.Store.SetString(Kesto.User.UserManager.GenerateIdKey, "user-1");
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunFrames(3);
        host.Tap(host.Find("TitleScreen/GiftButton")!);
        host.RunSeconds(0.6f);
        return host;
    }

    [Fact]
    public void AGoldPresentIsClaimedOnceAndAnotherKindHasNoClaimButton()
    {
        var service = new PresentService();
        HeadlessHost host = OpenGiftBox(service);
        Assert.NotNull(host.FindText("ようこそ"));
        Assert.NotNull(host.FindText("2026/12/01 09:30:00"));
        GameObject gold = host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present5")!;
        GameObject other = host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present7")!;
        Assert.Null(other.FindChild("Claim"));

        host.Tap(gold.FindChild("Claim")!);
        // Gives the claim time to be answered, the gold to be added and the row to be removed.
        host.RunFrames(3);
        Assert.Equal(30, SaveData.Gold);
        Assert.Equal(["5"], service.claims);
        Assert.Null(host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present5"));
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void APresentClaimedTwiceIsAskedForAndGrantedOnce(Twice how)
    {
        var service = new PresentService();
        HeadlessHost host = OpenGiftBox(service);
        GameObject claim = host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present5/Claim")!;
        host.PressTwice(claim.GetComponent<Button>()!, how);
        host.RunFrames(3);
        // A second grant would make 60 gold, and a second request would show in the count even
        // without one.
        Assert.Equal((30, 1), (SaveData.Gold, service.claims.Count));
    }
}

/*
 * Opens screens on a headless host and judges their layout from the engine's draw list, draw order
 * and hit tests. A test sets the save data and canvas first, opens a screen through ScreenWalk,
 * then passes what it finds to TextsFit and NothingDrawnOver. Those helpers read the host field,
 * so a test that needs another world must assign the field before calling them. TextsFit drops the
 * texts that Visible and Covered rule out, checks the rest one by one, then compares them in
 * pairs. Rectangles are centred on the canvas origin, so a 960 high canvas runs from -480 to 480.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>Every text of every screen and dialog fits its box, and nothing of a screen is drawn over its open dialogs.</summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own world. Tests
    /// that need a language or the debug tools replace it.
    /// </summary>
    private HeadlessHost host = ScreenWalk.Host(debug: false);

    /// <summary>
    /// Gives seven rows for each language and text size, so two languages would make 28. The title
    /// and the game come with and without the debug tools, the other screens only without.
    /// </summary>
    public static TheoryData<string, string, bool, bool, GameLanguage> Screens()
    {
        var data = new TheoryData<string, string, bool, bool, GameLanguage>();
        // Read from the enum, so a language added there is checked without a change here.
        foreach (GameLanguage language in Enum.GetValues<GameLanguage>())
        {
            foreach (bool large in new[] { false, true })
            {
                data.Add(GameScenes.Title, "TitleScreen", false, large, language);
                data.Add(GameScenes.Title, "TitleScreen", true, large, language);
                data.Add(GameScenes.Game, "GameScreen", false, large, language);
                data.Add(GameScenes.Game, "GameScreen", true, large, language);
                data.Add(GameScenes.Ranking, "RankingScreen", false, large, language);
                data.Add(GameScenes.Calendar, "CalendarScreen", false, large, language);
                data.Add(GameScenes.Rule, "RuleScreen", false, large, language);
            }
        }
        return data;
    }

    /// <summary>
    /// Checks the bare screen first and then each modal dialog on its own. The text size is saved
    /// before the screen opens, so the screen is laid out with it from the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextFitsItsBoxAndNothingOfTheScreenIsDrawnOverAnOpenDialog(string scene, string rootName, bool debug, bool largeText, GameLanguage language)
    {
        host = ScreenWalk.Host(debug, language);
        SaveData.LargeFont = largeText ? 1 : 0;
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        // Guards the checks below: if the saved size did not reach the settings, the large rows
        // would pass by measuring normal text.
        Assert.Equal(largeText, ScreenSettings.LargeFont);
        TextsFit(null);

        // EachModal calls back a little after the opening animation's duration, so scales and
        // positions are measured at rest.
        ScreenWalk.EachModal(host, root, dialog =>
        {
            NothingDrawnOver(dialog.gameObject);
            TextsFit(dialog.gameObject);
            CardGrownAndOnTheCanvas(dialog, largeText);
        });
    }

    /// <summary>An open dialog's card stands at its grown scale (the opening ends there) and wholly on the canvas.</summary>
    private void CardGrownAndOnTheCanvas(DialogAnimation dialog, bool largeText)
    {
        // A dialog without a card has no scale or edge to measure here and passes.
        if (dialog.card is not { } card)
        {
            return;
        }
        float grown = card.localScale.X;
        if (largeText)
        {
            // As much as the factor says, or as much as the canvas leaves room for.
            bool roomTaken = Math.Max(card.worldRect.size.X - (CanvasFit.CanvasSize.X - 2 * UiKit.CardMargin), card.worldRect.size.Y - (CanvasFit.CanvasSize.Y - 2 * UiKit.CardMargin)) > -0.5f;
            // roomTaken takes the larger excess of width or height over the canvas less a margin
            // on both sides. If 500 units are allowed, a card 499.8 wide gives -0.2 and counts as
            // full, so a smaller factor is accepted. One 490 wide gives -10 and, unless its height
            // fills the canvas, must have the whole factor.
            Assert.True(grown > 1 && (Math.Abs(grown - UiKit.LargeCardFactor) < 0.001f || roomTaken), $"{dialog.gameObject.name}'s card is at {grown} with large text");
        }
        else
        {
            // Compared to three decimals, so float residue from the animation does not fail it.
            Assert.Equal(1, grown, 3);
        }
        Assert.True(Inside(card.worldRect, new Rect(Vector2.Zero, host.World.CanvasSize)), $"{dialog.gameObject.name}'s card {card.worldRect} runs off the canvas");
    }

    /// <summary>In a landscape window every dialog's dim still covers the whole (wider) canvas and lies over everything.</summary>
    [Theory]
    [InlineData(GameScenes.Title, "TitleScreen")]
    [InlineData(GameScenes.Game, "GameScreen")]
    public void InAWideWindowEveryDialogDimsTheWholeCanvas(string scene, string rootName)
    {
        // A 16:9 canvas at the usual height: 960 * 16 / 9 = 1706.67. It is set before the screen
        // opens, so the screen is built at this width.
        host.World.CanvasSize = new Vector2(1706.67f, 960);
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        var canvas = new Rect(Vector2.Zero, host.World.CanvasSize);
        ScreenWalk.EachModal(host, root, dialog =>
        {
            // Compared without tolerance: the dim has to take the canvas's own rectangle, not one
            // near it.
            Assert.Equal(canvas, dialog.gameObject.worldRect);
            NothingDrawnOver(dialog.gameObject);
            TextsFit(dialog.gameObject);
            // The probe lies 5 units inside the left edge, at about x = -848. A dim still 540 wide
            // would end at -270 and let the press through. A press that hits nothing gives null,
            // which fails too.
            Assert.True(host.World.HitTest(new Vector2(canvas.min.X + 5, 0))?.IsInside(dialog.gameObject) == true, "a press at the canvas's left edge passes the dim");
        });
    }

    /// <summary>
    /// Turns through the rules page by page on one open screen, so each page is also measured after
    /// the change from the one before it.
    /// </summary>
    [Theory]
    [InlineData(false, GameLanguage.Japanese)]
    [InlineData(true, GameLanguage.Japanese)]
    [InlineData(false, GameLanguage.English)]
    [InlineData(true, GameLanguage.English)]
    public void EveryRulePageFitsWithItsPictures(bool largeText, GameLanguage language)
    {
        host = ScreenWalk.Host(debug: false, language);
        SaveData.LargeFont = largeText ? 1 : 0;
        GameObject root = ScreenWalk.Open(host, GameScenes.Rule, "RuleScreen");
        var rule = root.GetComponent<RuleManager>()!;
        for (int page = 0; page < RuleManager.Pages.Length; page++)
        {
            // Ties the loop counter to the page on show; without it a page change that did nothing
            // would measure the first page again and again.
            Assert.Equal(page, rule.page);
            TextsFit(null);
            GameObject card = root.FindChild("Card")!;
            // Pages count from zero but the picture nodes from one: page 0 looks for "Pictures1".
            foreach (GameObject picture in card.FindChild("Pictures" + (page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))!.Children)
            {
                Assert.True(Inside(picture.worldRect, card.worldRect), $"page {page + 1}: {picture.name} runs out of the card");
            }
            host.World.BuildDrawList();
            // TextsFit holds a text only to its direct parent, and only when that is a plain
            // panel. This holds it to the card, however deep it is nested.
            foreach (Text text in host.World.DrawnTexts.Where(t => t.gameObject.IsInside(card)))
            {
                Assert.True(Inside(WorldExtent(text), card.worldRect), $"page {page + 1}: \"{text.text}\" runs out of the card");
            }
            rule.ChangePage(1);
            host.RunFrames(1);
        }
    }

    /// <summary>Every page of the title's records, and each ladder of its statistics pages, fits its texts with long numbers in them.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryRecordPageFitsForEveryLadder(bool largeText)
    {
        SaveData.LargeFont = largeText ? 1 : 0;
        // The long numbers go in before the screen opens, so the records are built with them and
        // the widest texts are the ones measured.
        foreach (ModeProgress progress in ModeProgress.All)
        {
            (progress.Rate, progress.NowLevel, progress.LapTotleRate, progress.LapCount) = (9_999_999, 10, 99_999_999, 12);
            for (int level = 0; level < progress.Rows.Count; level++)
            {
                progress.LevelWinCountRecord(level, 999);
                progress.LevelLoseCountTotleRecord(level, 998);
            }
        }
        GameObject root = ScreenWalk.Open(host, GameScenes.Title, "TitleScreen");
        host.Tap(root.FindChild("RecordButton")!);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        // Inactive nodes are searched as well, so the lookup does not depend on which page or
        // dialog is switched on.
        RecordsDialog records = root.GetComponentInChildren<RecordsDialog>(includeInactive: true)!;
        RecodeController pages = root.GetComponentInChildren<RecodeController>(includeInactive: true)!;
        for (int page = 0; page < pages.pages.Length; page++)
        {
            // Goes through all ladders again on each page, because the same ladder puts different
            // texts on different pages.
            for (int ladder = 0; ladder < ModeProgress.All.Count; ladder++)
            {
                records.ShowLadder(ladder);
                host.RunFrames(1);
                TextsFit(records.Dialog.gameObject);
            }
            // Waits out the slide, so the next page is measured at rest and not halfway across the
            // canvas. After the last page the step is taken but nothing is measured.
            pages.RightButton();
            host.RunSeconds(RecodeController.SlideTime + 0.1f);
        }
    }

    /// <summary>The record's stepping bar lies over the bottom bar's buttons, wholly above the banner, in either window shape.</summary>
    [Theory]
    [InlineData(540f, false)]
    [InlineData(540f, true)]
    [InlineData(1706.67f, false)]
    public void TheRecordBarLiesOverTheAidsAndClearOfTheBanner(float canvasWidth, bool largeText)
    {
        SaveData.LargeFont = largeText ? 1 : 0;
        host.World.CanvasSize = new Vector2(canvasWidth, 960);
        GameObject root = ScreenWalk.Open(host, GameScenes.Game, "GameScreen");
        var game = root.GetComponent<GameController>()!;
        host.RunUntil(() => game.boardReady);
        GameObject[] aids = [game.aids.hintButton.gameObject, game.retireButton.gameObject, game.pauseButton.gameObject];
        // Noted while the game is still in play, so the presses below go to where the buttons
        // stood before the bar covered them.
        Vector2[] at = [.. aids.Select(a => a.position)];
        game.Retire();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        game.recordBar.ShowRecord();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.True(game.recordBar.node.activeInHierarchy);
        // With an inset of zero the next check would only compare the bar with the canvas's edge
        // and prove nothing about the banner.
        Assert.True(CanvasArea.bottomInset > 0, "the banner shows");

        Rect bar = game.recordBar.node.worldRect;
        // The canvas is 960 high around its origin, so its bottom is -480. With a banner of 50 the
        // bar may start at -430, or -431 with the tolerance.
        Assert.True(bar.min.Y >= -480 + CanvasArea.bottomInset - Tolerance, $"the record bar {bar} reaches under the banner");
        foreach (Vector2 point in at)
        {
            // The topmost hit must belong to the bar; otherwise a press meant for the record would
            // work a button underneath.
            Assert.True(host.World.HitTest(point)?.IsInside(game.recordBar.node) == true, $"a press at {point} misses the record bar over it");
        }
        foreach (Button button in game.recordBar.node.GetComponentsInChildren<Button>())
        {
            Rect rect = button.gameObject.worldRect;
            Assert.True(Inside(rect, bar), $"{button.gameObject.name} sticks out of the record bar");
            // Lying inside the bar is not enough: something drawn over a button could still take
            // its presses.
            Assert.True(host.World.HitTest(button.gameObject.position)?.IsInside(button.gameObject) == true, $"{button.gameObject.name} does not take its presses");
        }
        TextsFit(game.recordBar.node);
    }

    /// <summary>
    /// Switches the outcome on and off again, with a frame after each change for the screen to
    /// react. TextsFit runs while the outcome shows, so a turn count left under it would also be
    /// caught as two texts running into each other.
    /// </summary>
    [Fact]
    public void TheChallengeOutcomeTakesThePlaceOfTheTurnCount()
    {
        GameObject root = ScreenWalk.Open(host, GameScenes.Game, "GameScreen");
        var game = root.GetComponent<GameController>()!;
        game.challengePanel.SetActive(true);
        host.RunFrames(1);
        Assert.True(game.challengeTurnText.gameObject.activeSelf);
        game.challengeFailed.SetActive(true);
        host.RunFrames(1);
        Assert.False(game.challengeTurnText.gameObject.activeSelf);
        TextsFit(game.challengePanel);
        game.challengeFailed.SetActive(false);
        host.RunFrames(1);
        Assert.True(game.challengeTurnText.gameObject.activeSelf);
    }

    /// <summary>
    /// Loads the scene itself instead of through ScreenWalk.Open, which returns only once the
    /// screen's root stands and would miss the loading mark. The draw list is built before the test
    /// runs a frame.
    /// </summary>
    [Fact]
    public void TheStartUpSceneShowsTheLoadingMarkUntilTheFirstScreenStands()
    {
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.World.BuildDrawList();
        Assert.Contains(host.World.DrawnTexts, t => t.text == "読み込み中");
        Assert.Contains(host.DrawList.Items.ToArray(), item => item.sprite == "hai/back");
        host.RunUntil(() => host.Find("TitleScreen") is not null);
        // The start-up node gets one more frame to go after the screen is found.
        host.RunFrames(1);
        Assert.Null(host.Find("StartUp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePausePanelLiesOverTheWholeGameScreenAndHidesTheTiles(bool largeText)
    {
        SaveData.LargeFont = largeText ? 1 : 0;
        GameObject root = ScreenWalk.Open(host, GameScenes.Game, "GameScreen");
        var game = root.GetComponent<GameController>()!;
        host.RunUntil(() => game.boardReady);
        int tiles = root.GetComponentsInChildren<Hai>().Length;
        int shown = TileFacesDrawn();
        // More faces than tiles may be drawn, since other pictures use the same sprite folder. At
        // least one tile is required, or the comparison while paused would be empty.
        Assert.True(tiles > 0 && shown >= tiles);

        game.Pause();
        host.RunFrames(1);
        NothingDrawnOver(game.pauseCover);
        TextsFit(game.pauseCover);
        Assert.Equal(new Rect(Vector2.Zero, CanvasFit.CanvasSize), game.pauseCover.worldRect);
        // Just the tiles' own faces must go: with 100 tiles and 104 faces drawn, 4 remain during
        // the pause.
        Assert.Equal(shown - tiles, TileFacesDrawn());
        // The same call ends the pause, and the count must return to what it was before.
        game.Pause();
        host.RunFrames(1);
        Assert.Equal(shown, TileFacesDrawn());
    }

    /// <summary>
    /// Counts the pictures from the tile sprite folder that can be seen; fully transparent ones are
    /// left out. The list is rebuilt on each call, so the count fits the present state.
    /// </summary>
    private int TileFacesDrawn()
    {
        host.World.BuildDrawList();
        return host.DrawList.Items.ToArray().Count(item => item.sprite?.StartsWith("hai/", StringComparison.Ordinal) == true && item.color.a > 0);
    }

    /// <summary>Everything with a graphic drawn after <paramref name="top"/> starts belongs to it.</summary>
    private void NothingDrawnOver(GameObject top)
    {
        // The order runs from back to front, so what follows a node in the list is drawn over it.
        List<GameObject> order = host.World.DrawOrder();
        int start = order.IndexOf(top);
        // A missing node gives -1, and the loop below would then start at the first node and blame
        // the wrong one.
        Assert.True(start >= 0, top.name + " is not drawn");
        foreach (GameObject node in order.Skip(start + 1))
        {
            // Layout nodes without an enabled graphic, or with a fully transparent one, may follow
            // the dialog because they put nothing on the screen.
            bool draws = node.GetComponent<Graphic>() is { enabled: true } graphic && graphic.color.a > 0;
            Assert.False(draws && !node.IsInside(top), $"{Path(node)} is drawn over the open {top.name}");
        }
    }

    /// <summary>
    /// The drawn texts (of <paramref name="within"/>, or of the whole screen) show all of their text, lie on the
    /// canvas and inside the panel or button they are written on, and do not run into each other.
    /// </summary>
    private void TextsFit(GameObject? within)
    {
        host.World.BuildDrawList();
        List<GameObject> order = host.World.DrawOrder();
        List<(Text text, Rect rect)> drawn = [];
        foreach (Text text in host.World.DrawnTexts)
        {
            if (within is not null && !text.gameObject.IsInside(within))
            {
                continue;
            }
            Rect rect = WorldExtent(text);
            // Texts the player cannot see are left out of the single checks and the pairs alike.
            if (!Visible(text, rect) || Covered(text, rect, order))
            {
                continue;
            }
            string name = $"\"{text.shownText}\" ({Path(text.gameObject)})";
            Assert.True(text.showsAll, name + " is cut: its box is too small");
            // Large text raises fontSize only on nodes with LargeFontText, so the factor is
            // divided out there. Were it 1.25, a text of 24 would stand at 30 and could still
            // shrink to 0.7 * 24 = 16.8, the same limit as at normal size.
            float authored = text.fontSize / (ScreenSettings.LargeFont && text.GetComponent<LargeFontText>() is not null ? ScreenSettings.LargeFontFactor : 1);
            Assert.True(text.fittedFontSize >= MinimumShrink * authored, $"{name} shrinks to {text.fittedFontSize:0.#} of {text.fontSize:0.#}: its box is too small");
            Assert.True(Inside(rect, new Rect(Vector2.Zero, host.World.CanvasSize)), name + " runs off the canvas");
            // Applies only when the direct parent is a visible image without a sprite, a plain
            // coloured panel whose rectangle is what the player sees.
            if (text.gameObject.parent?.GetComponent<Image>() is { enabled: true, sprite: null } panel && panel.color.a > 0)
            {
                Assert.True(Inside(rect, panel.gameObject.worldRect), $"{name} runs out of {panel.gameObject.name}");
            }
            drawn.Add((text, rect));
        }
        // Compares each pair once. Only texts with the same owner count, so a dialog's text may
        // lie over the screen's but not over another of its own.
        for (int i = 0; i < drawn.Count; i++)
        {
            for (int j = i + 1; j < drawn.Count; j++)
            {
                // Texts of a dialog lie over those of the screen behind it by design.
                if (Owner(drawn[i].text) == Owner(drawn[j].text) && Overlap(drawn[i].rect, drawn[j].rect))
                {
                    Assert.Fail($"\"{drawn[i].text.text}\" ({Path(drawn[i].text.gameObject)}) runs into \"{drawn[j].text.text}\" ({Path(drawn[j].text.gameObject)})");
                }
            }
        }
    }

    /// <summary>On the canvas and, in a scroll list, in its window: carousel pages and rows scrolled away do not count.</summary>
    private bool Visible(Text text, Rect rect)
    {
        // A partial overlap is enough here, so a text half off the canvas stays in and fails the
        // canvas check in TextsFit. An empty text has no width, overlaps nothing and drops out.
        if (!Overlap(rect, new Rect(Vector2.Zero, host.World.CanvasSize)))
        {
            return false;
        }
        ScrollList? list = text.gameObject.GetComponentInParent<ScrollList>();
        // In a scroll list the whole text must be in the window: a row cut by the window's edge is
        // taken as scrolled away, not as a fault.
        return list is null || Inside(rect, list.gameObject.worldRect);
    }

    /// <summary>Hidden under an opaque picture drawn after it (a switch's "ON" face over its "OFF").</summary>
    private static bool Covered(Text text, Rect rect, List<GameObject> order)
    {
        // One later picture must hide the whole text by itself; two that cover half each do not
        // count. The text's own ancestors are passed over.
        int at = order.IndexOf(text.gameObject);
        return order.Skip(at + 1).Any(node => !text.gameObject.IsInside(node) && node.GetComponent<Image>() is { enabled: true } image &&
            image.color.a >= 0.99f && Inside(rect, node.worldRect));
    }

    /// <summary>
    /// Null stands for the screen itself, and null equals null, so the screen's own texts are
    /// compared with each other.
    /// </summary>
    private static DialogAnimation? Owner(Text text) => text.gameObject.GetComponentInParent<DialogAnimation>();

    /// <summary>
    /// Turns the extent from the text's own space into the canvas's: the centre goes through the
    /// transform and the size is multiplied by the scale. An extent of 100 by 20 at scale 1.2
    /// becomes 120 by 24. The absolute value keeps the size positive on a mirrored node.
    /// </summary>
    private static Rect WorldExtent(Text text)
    {
        Rect local = text.drawnExtent;
        Vector2 scale = Vector2.Abs(text.gameObject.worldScale);
        return new Rect(text.gameObject.TransformPoint(local.center), local.size * scale);
    }

    /// <summary>
    /// In canvas units. Inside lets an edge stand out this far, and Overlap ignores a shared strip
    /// no wider than this.
    /// </summary>
    private const float Tolerance = 1;

    /// <summary>Best fit may shrink a text this far below its normal size to keep it in its box; further and it is hard to read.</summary>
    private const float MinimumShrink = 0.7f;

    /// <summary>
    /// With the tolerance, an inner edge at 101 still lies inside an outer edge at 100, but one at
    /// 101.5 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.min.X >= outer.min.X - Tolerance && inner.min.Y >= outer.min.Y - Tolerance &&
        inner.max.X <= outer.max.X + Tolerance && inner.max.Y <= outer.max.Y + Tolerance;

    /// <summary>
    /// Both axes must share more than the tolerance. Spans of 0 to 50 and 49 to 90 share 1 and only
    /// touch; 0 to 50 and 48 to 90 share 2 and overlap if the heights do too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.size.X > 0 && b.size.X > 0 &&
        Math.Min(a.max.X, b.max.X) - Math.Max(a.min.X, b.min.X) > Tolerance &&
        Math.Min(a.max.Y, b.max.Y) - Math.Max(a.min.Y, b.min.Y) > Tolerance;

    /// <summary>
    /// Climbs to the root and joins the names on the way back, such as "Screen/Card/Title", so a
    /// failure message tells nodes of the same name apart.
    /// </summary>
    private static string Path(GameObject node) => node.parent is null ? node.name : Path(node.parent) + "/" + node.name;
}

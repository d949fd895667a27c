/*
 * Checks how a Text component breaks, shrinks, places and draws a string inside the box of its
 * game object. Label builds the object, DrawnLines has the host's world build its draw list and
 * returns the text items, and the tests compare these with the box or with the label's own lines,
 * fittedFontSize and showsAll. The expected figures work out with a Latin letter or space 0.55 of
 * the font size wide, a Japanese character one full size wide and a line one size high. A change
 * to those measures would move many of the breaks expected here.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class TextTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// host and no labels from another; labels made within one case share it.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Gives the extent of a drawn line from its text and size, so the box checks hold only while
    /// it agrees with the measurer the layout uses.
    /// </summary>
    private readonly ApproximateTextMeasurer measurer = new();

    private Text Label(string text, Vector2 box, float fontSize = 22, bool wrap = true, bool bestFit = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The box is centred on this position: at 200 by 100 it runs from -70 to 130 across and
        // from -90 to 10 in height, with y growing upwards.
        var node = new GameObject("label") { size = box, localPosition = new Vector2(30, -40) };
        Text label = node.AddComponent<Text>();
        (label.text, label.fontSize, label.wrap, label.bestFit, label.alignment) = (text, fontSize, wrap, bestFit, alignment);
        return label;
    }

    /// <summary>
    /// The draw list is built anew on each call, so changes made to a label since the last call
    /// show in the result. It covers the whole host, so a test that counts lines needs a single
    /// label alive.
    /// </summary>
    private List<DrawItem> DrawnLines()
    {
        host.World.BuildDrawList();
        return host.Items(DrawKind.Text);
    }

    /// <summary>
    /// Crosses 7 texts with 6 boxes and 4 settings of wrap and best fit, which makes 168 cases at
    /// font size 26. The 30 by 10 box is lower than one line at that size, so the layout must
    /// shrink or drop text there.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> Boxes()
    {
        string[] texts =
        [
            "OK",
            "次の難易度までのレート数",
            "Daily challenge ranking for everyone",
            "ぜんぶで\n3行の\nテキスト",
            "Supercalifragilisticexpialidocious",
            "混ぜた text と 日本語 の長い説明文がここに入ります。とても長いのでどこかで折り返されます。",
            "",
        ];
        (float w, float h)[] boxes = [(200, 40), (120, 30), (60, 200), (400, 100), (30, 10), (540, 960)];
        var data = new TheoryData<string, float, float, float, bool, bool>();
        foreach (string text in texts)
        {
            foreach ((float w, float h) in boxes)
            {
                foreach ((bool wrap, bool bestFit) in new[] { (true, true), (false, true), (true, false), (false, false) })
                {
                    data.Add(text, w, h, 26, wrap, bestFit);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void NoLineIsEverDrawnOutsideItsBox(string text, float width, float height, float fontSize, bool wrap, bool bestFit)
    {
        foreach (TextAnchor alignment in Enum.GetValues<TextAnchor>())
        {
            Text label = Label(text, new Vector2(width, height), fontSize, wrap, bestFit, alignment);
            Rect box = label.gameObject.worldRect;

            // A label that draws no line passes, because the loop then has nothing to check; this
            // test limits where lines go, not whether they appear.
            foreach (DrawItem line in DrawnLines())
            {
                Vector2 size = measurer.Measure(line.text!, line.fontSize);
                // An item's center holds the top left corner of the line, so the right edge is
                // found by adding the width and the bottom edge by subtracting the height. The
                // 0.02 allows for float rounding where a line lies flush with an edge.
                Assert.InRange(line.center.X, box.min.X - 0.02f, box.max.X);
                Assert.InRange(line.center.X + size.X, box.min.X, box.max.X + 0.02f);
                Assert.InRange(line.center.Y, box.min.Y, box.max.Y + 0.02f);
                Assert.InRange(line.center.Y - size.Y, box.min.Y - 0.02f, box.max.Y);
                // Best fit may only shrink. The label is not scaled, so the drawn size can be
                // compared directly with the size asked for.
                Assert.True(line.fontSize <= fontSize);
            }
            // The frame is run after Destroy so that the label is gone before the next alignment
            // is drawn; otherwise its lines would be checked again along with the new ones.
            GameObject.Destroy(label.gameObject);
            host.RunFrames(1);
        }
    }

    /// <summary>
    /// Twelve Japanese characters at 22 need two lines, 44 high: a box 40 high brings them down to
    /// 20. In a box 30 high two lines would allow only 15, while a single line allows 200 / 12 =
    /// 16.7, so the single line wins.
    /// </summary>
    [Theory]
    [InlineData("OK", 200, 40, 22, 1)]
    [InlineData("次の難易度までのレート数", 200, 40, 20, 2)]
    [InlineData("次の難易度までのレート数", 200, 30, 200f / 12, 1)]
    [InlineData("Daily challenge ranking", 200, 80, 22, 2)]
    [InlineData("a\nb\nc", 100, 33, 11, 3)]
    public void BestFitKeepsTheSizeWhenItFitsAndElseShrinksToTheLargestThatDoes(string text, float width, float height, float size, int lines)
    {
        Text label = Label(text, new Vector2(width, height));

        // The last argument compares to one decimal place, which absorbs the inexact end of a
        // fitted size such as 16.666.
        Assert.Equal(size, label.fittedFontSize, 1);
        Assert.Equal(lines, label.lines.Count);
        Assert.Equal(lines, DrawnLines().Count);
    }

    /// <summary>
    /// At size 22 a Latin character takes 12.1, so 140 holds 11 of them: "one two" fits but "one
    /// two three" has 13. A width of 60 holds four, and a word without spaces is cut into fours.
    /// The space at a break belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 140, new[] { "one two", "three four" })]
    [InlineData("あいうえおかきくけこ", 110, new[] { "あいうえお", "かきくけこ" })]
    [InlineData("first\nsecond", 500, new[] { "first", "second" })]
    [InlineData("abcdefghijklmnop", 60, new[] { "abcd", "efgh", "ijkl", "mnop" })]
    public void WrappingBreaksAtSpacesWhenALineHasOneAndElseBetweenCharacters(string text, float width, string[] expected)
    {
        Text label = Label(text, new Vector2(width, 500), fontSize: 22, bestFit: false);

        Assert.Equal(expected, label.lines);
    }

    [Fact]
    public void WithoutBestFitLinesBelowTheBoxAreDroppedAndALongLineIsCut()
    {
        // At size 20 two lines take 40 of the 50 available and a third would need 60, so "c" and
        // "d" are left out.
        Text lines = Label("a\nb\nc\nd", new Vector2(100, 50), fontSize: 20, bestFit: false);
        // Four letters take 48.4 and a fifth would reach 60.5, just past the width of 60.
        Text cut = Label("abcdefghijklmnop", new Vector2(60, 50), fontSize: 22, wrap: false, bestFit: false);

        Assert.Equal(["a", "b"], lines.lines);
        Assert.Equal(["abcd"], cut.lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -70, 10)]
    [InlineData(TextAnchor.UpperCenter, 19, 10)]
    [InlineData(TextAnchor.UpperRight, 108, 10)]
    [InlineData(TextAnchor.MiddleLeft, -70, -30)]
    [InlineData(TextAnchor.MiddleCenter, 19, -30)]
    [InlineData(TextAnchor.LowerRight, 108, -70)]
    public void ALineIsPlacedByItsTopLeftCornerAsTheAlignmentSays(TextAnchor alignment, float left, float top)
    {
        // A 200 × 100 box centred at (30, -40); "OK" at 20 is 22 wide and 20 high.
        Label("OK", new Vector2(200, 100), fontSize: 20, alignment: alignment);

        DrawItem line = Assert.Single(DrawnLines());

        Assert.Equal("OK", line.text);
        Assert.Equal(new Vector2(left, top), line.center);
        Assert.Equal(20, line.fontSize);
    }

    [Fact]
    public void TheLayoutFollowsChangesOfTheTextTheBoxAndTheScale()
    {
        Text label = Label("short", new Vector2(300, 40));
        // Drawing once before the changes gives the label a layout for the first text, so a stale
        // one would show in the checks below.
        Assert.Single(DrawnLines());

        label.text = "a much longer text than before";
        label.gameObject.size = new Vector2(100, 200);
        label.gameObject.localScale = new Vector2(2, 2);
        List<DrawItem> lines = DrawnLines();

        Assert.Equal(label.lines.Count, lines.Count);
        Assert.True(lines.Count > 1);
        // Scale applies to the drawn size alone: fittedFontSize stays in the label's own units,
        // and the item carries it doubled.
        Assert.Equal(label.fittedFontSize * 2, lines[0].fontSize);
        // VisibleTexts gives the label's text whole, not its separate lines.
        Assert.Equal(["a much longer text than before"], host.VisibleTexts());
    }

    [Fact]
    public void EmptyAndTransparentTextsDrawNothing()
    {
        Label("", new Vector2(100, 100));
        Label("hidden", new Vector2(100, 100)).color = Color.White.WithAlpha(0);

        Assert.Empty(DrawnLines());
        Assert.Empty(host.VisibleTexts());
    }

    /// <summary>A closing mark never starts a line, and a centred text ends in a full line rather than a stray word.</summary>
    [Theory]
    [InlineData("ログインボーナスやプレゼントでゴールドがもらえます。", 200, TextAnchor.MiddleCenter)]
    [InlineData("ログインボーナスやプレゼントでゴールドがもらえます。", 200, TextAnchor.UpperLeft)]
    [InlineData("一二三四五六七八九、一二三四五六七八九。", 198, TextAnchor.UpperLeft)]
    public void LinesNeverStartWithAClosingMarkAndCentredOnesComeOutEven(string text, float width, TextAnchor alignment)
    {
        Text label = Label(text, new Vector2(width, 200), alignment: alignment);

        IReadOnlyList<string> lines = label.lines;
        Assert.True(lines.Count > 1);
        Assert.True(label.showsAll);
        // Joining the lines gives back the input only because these texts have no spaces or line
        // breaks, which wrapping would remove.
        Assert.Equal(text, string.Concat(lines));
        Assert.All(lines, line => Assert.DoesNotContain(line[0], "、。！？」ー"));
        float last = measurer.Measure(lines[^1], label.fittedFontSize).X, first = measurer.Measure(lines[0], label.fittedFontSize).X;
        // At size 22 a width of 198 holds nine characters, and in the third case the tenth is a
        // closing mark. The first line must then give up a character to go with it, leaving 8 × 22
        // = 176, above the limit of 198 - 44 = 154.
        if (alignment == TextAnchor.MiddleCenter)
        {
            Assert.True(last >= first / 2, $"the last line \"{lines[^1]}\" is left alone");
        }
        else
        {
            // Less one character at most, for a closing mark carried over.
            Assert.True(first >= width - 2 * label.fittedFontSize, "a line set against an edge fills the box");
        }
    }

    /// <summary>
    /// Used at two sizes in a box 430 wide: 19 characters fit on a line at 22 and 26 at 16.5, which
    /// moves the breaks and saves a line.
    /// </summary>
    private const string RuleSentence = "クリアするとレートが上がり、段位が上がるとさらに難易度の高いステージで遊べます。";
    private const string ShopMessage = "ログインボーナスやプレゼントでゴールドがもらえます。";

    /// <summary>
    /// Lines break where a reader expects: between words, keeping katakana words, numbers with their units and kanji
    /// compounds whole; the last line is never a character or two or a stray word; centred lines come out even and
    /// lines set against an edge fill the box; a line break in the text stays.
    /// </summary>
    [Theory]
    [InlineData(RuleSentence, 430, 22, TextAnchor.UpperLeft, new[] { "クリアするとレートが上がり、段位が上が", "るとさらに難易度の高いステージで", "遊べます。" })]
    [InlineData(RuleSentence, 430, 16.5f, TextAnchor.UpperLeft, new[] { "クリアするとレートが上がり、段位が上がるとさらに", "難易度の高いステージで遊べます。" })]
    [InlineData(ShopMessage, 290, 22, TextAnchor.MiddleCenter, new[] { "ログインボーナスや", "プレゼントで", "ゴールドがもらえます。" })]
    [InlineData("また、消せる牌がなくなった時は「手詰まり」となり、ゲームオーバーとなります。", 430, 25, TextAnchor.UpperLeft,
        new[] { "また、消せる牌がなくなった時は", "「手詰まり」となり、ゲームオーバー", "となります。" })]
    [InlineData("残り時間は00:05、3,000Gで10級に挑戦できます。", 200, 22, TextAnchor.UpperLeft, new[] { "残り時間は00:05、", "3,000Gで10級に", "挑戦できます。" })]
    [InlineData("時間制限やスコアは無いので、ゆっくりと考えてクリアを目指して下さい。", 200, 22, TextAnchor.MiddleCenter,
        new[] { "時間制限やスコアは", "無いので、ゆっく", "りと考えてクリアを", "目指して下さい。" })]
    [InlineData("全ての牌を消すとクリアになります。", 264, 22, TextAnchor.MiddleCenter, new[] { "全ての牌を消すと", "クリアになります。" })]
    [InlineData("全ての牌を消すとクリアになります。", 264, 22, TextAnchor.UpperLeft, new[] { "全ての牌を消すとクリアに", "なります。" })]
    [InlineData("今から30分、\nクリアで得られるレートが増えます。", 200, 22, TextAnchor.MiddleCenter, new[] { "今から30分、", "クリアで得られる", "レートが増えます。" })]
    [InlineData("Daily challenge ranking for everyone", 200, 22, TextAnchor.MiddleCenter, new[] { "Daily challenge", "ranking", "for everyone" })]
    [InlineData("Log-in bonuses and presents give you gold.", 230, 22, TextAnchor.UpperLeft, new[] { "Log-in bonuses and", "presents give", "you gold." })]
    [InlineData("Log-in bonuses and presents give you gold.", 230, 22, TextAnchor.MiddleCenter, new[] { "Log-in bonuses", "and presents", "give you gold." })]
    [InlineData("Watch a short video to see the answer.", 280, 22, TextAnchor.MiddleCenter, new[] { "Watch a short video", "to see the answer." })]
    [InlineData("Supercalifragilisticexpialidocious", 100, 22, TextAnchor.MiddleCenter, new[] { "Superca", "lifragi", "listic", "expiali", "docious" })]
    public void LinesBreakBetweenWordsWithNoOrphanAndCentredOnesEven(string text, float width, float fontSize, TextAnchor alignment, string[] expected)
    {
        // With best fit off the size stays as given, so the breaks depend on width and alignment
        // alone; 300 is high enough that no line is dropped. In a width of 264, twelve characters
        // at 22, the same 17 characters split 12 and 5 when set left but 8 and 9 when centred. The
        // word of 34 letters needs five lines of at most 8, and comes out as 7, 7, 6, 7, 7.
        Text label = Label(text, new Vector2(width, 300), fontSize, bestFit: false, alignment: alignment);

        Assert.Equal(expected, label.lines);
    }

    [Fact]
    public void ATextItsBoxCannotHoldSaysSo()
    {
        // One line at 22 is already higher than this box of 10, and the 17 characters are far
        // wider than 40.
        Text label = Label("とても長いテキストがここに入ります", new Vector2(40, 10), bestFit: false);
        Assert.False(label.showsAll);
        label.text = "OK";
        label.gameObject.size = new Vector2(100, 40);
        // showsAll follows the new text and box without a draw in between: "OK" takes 24.2 by 22
        // and fits in 100 by 40.
        Assert.True(label.showsAll);
    }
}

/*
 * Checks what adapts the picture to window, settings and canvas. CanvasFit is plain arithmetic
 * between window pixels and canvas points and is tested without a host. The other classes build
 * small object trees in a headless world: some effects, such as the large font setting and layers,
 * show at once, while copying, filling the canvas and making room for the banner need a frame to
 * run first. Canvas coordinates have their origin in the middle with y pointing up, and an
 * object's position is its centre.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class CanvasFitTests
{
    /// <summary>Portrait windows show the 540 × 960 canvas between bars; wider ones widen the canvas to their shape.</summary>
    [Theory]
    [InlineData(540, 960, 540, 1, 0, 0)]
    [InlineData(1080, 1920, 540, 2, 0, 0)]
    [InlineData(540, 1200, 540, 1, 0, 120)]
    [InlineData(270, 960, 540, 0.5f, 0, 240)]
    [InlineData(1280, 960, 1280, 1, 0, 0)]
    [InlineData(1920, 1080, 1706.6667f, 1.125f, 0, 0)]
    [InlineData(1280, 720, 1706.6667f, 0.75f, 0, 0)]
    [InlineData(960, 960, 960, 1, 0, 0)]
    public void TheCanvasIs960HighAndFillsAnyWindowWiderThan9By16(float width, float height, float canvasWidth, float scale, float left, float top)
    {
        // The scale is the smaller of height / 960 and width / 540. At 1920 by 1080 it is 1.125,
        // and the canvas widens to 1920 / 1.125 = 1706.67. At 540 by 1200 the width limits it to
        // 1, and the spare 240 pixels become bars of 120 above and below.
        var fit = new CanvasFit(width, height);

        Assert.Equal(canvasWidth, fit.canvasSize.X, 3);
        Assert.Equal(960, fit.canvasSize.Y);
        Assert.Equal(scale, fit.scale, 4);
        Near(new Vector2(left, top), fit.offset);
        // Window pixels run down from the top left corner while canvas points run up from the
        // middle, so the canvas corner at -width / 2, 480 lands on the offset.
        Near(new Vector2(left, top), fit.ToWindow(new Vector2(-canvasWidth / 2, 480)));
        Near(new Vector2(width - left, height - top), fit.ToWindow(new Vector2(canvasWidth / 2, -480)));
        Near(new Vector2(width / 2, height / 2), fit.ToWindow(Vector2.Zero));
        Near(new Vector2(canvasWidth, 960) * scale, fit.canvasPixels);
    }

    [Theory]
    [InlineData(1280, 960)]
    [InlineData(540, 1200)]
    [InlineData(777, 333)]
    public void WindowPixelsAndCanvasPointsConvertBothWaysAndBarsAreOffTheCanvas(float width, float height)
    {
        var fit = new CanvasFit(width, height);

        // These points lie within 540 by 960, the smallest canvas there is, so they are on the
        // canvas in any window.
        foreach (Vector2 point in new[] { Vector2.Zero, new Vector2(-270, 480), new Vector2(100, -300), new Vector2(269, 479) })
        {
            Near(point, fit.ToCanvas(fit.ToWindow(point)));
            Assert.True(fit.OnCanvas(fit.ToWindow(point)));
        }
        // The pixel next to the window's corner is off the canvas just when there are bars. Of
        // these windows only 540 by 1200 has them.
        Assert.Equal(fit.offset.X > 0 || fit.offset.Y > 0, !fit.OnCanvas(new Vector2(1, 1)));
        // Going from the window's middle to its top edge must point along positive y on the
        // canvas, which proves the axis is flipped.
        Assert.Equal(new Vector2(0, 1), Vector2.Normalize(fit.ToCanvas(new Vector2(width / 2, 0)) - fit.ToCanvas(new Vector2(width / 2, height / 2))));
    }
}

public class LargeFontTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void TheLargeFontSettingGrowsTextBoxesAndScaledElementsAndSwitchingBackRestoresThem()
    {
        var label = new GameObject("label") { size = new Vector2(200, 40) };
        label.AddComponent<Text>().fontSize = 22;
        label.AddComponent<LargeFontText>();
        var icon = new GameObject("icon") { localScale = new Vector2(1, 2) };
        icon.AddComponent<LargeFontScale>().factor = 1.5f;
        // An inactive object must follow the setting as well, or it would show at the wrong size
        // when switched on later.
        icon.SetActive(false);
        Assert.False(ScreenSettings.LargeFont);

        ScreenSettings.LargeFont = true;
        // Text boxes and fonts grow by 1.3: 40 becomes 52 and 22 becomes 28.6. The icon uses its
        // own factor of 1.5 on both axes.
        Assert.Equal(52, label.size.Y, 3);
        Assert.Equal(28.6f, label.GetComponent<Text>()!.fontSize, 3);
        Assert.Equal(new Vector2(1.5f, 3), icon.localScale);

        ScreenSettings.LargeFont = false;
        // Compared without tolerance: switching back must bring the exact old values, with no
        // rounding left behind.
        Assert.Equal((40f, 22f), (label.size.Y, label.GetComponent<Text>()!.fontSize));
        Assert.Equal(new Vector2(1, 2), icon.localScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADialogsOpeningScalesFromItsCardsGrownSizeAndEndsThere(bool largeAlready)
    {
        // Covers a card that grows as soon as Grow is called and one that grows only when the
        // setting changes later; both must reach 2 × 1.25 = 2.5.
        ScreenSettings.LargeFont = largeAlready;
        var dim = new GameObject("dim");
        dim.SetActive(false);
        var card = new GameObject("card", dim) { localScale = new Vector2(2, 2) };
        LargeFontScale.Grow(card, 1.25f);
        DialogAnimation dialog = dim.AddComponent<DialogAnimation>();
        dialog.card = card;
        // Switched while the dialog is hidden, so the opening has to work from the card's scale at
        // that moment.
        ScreenSettings.LargeFont = true;

        dialog.Open();
        host.RunFrames(1);
        // One frame in, the card is between 80 % of its final scale and the full one: at least 2
        // and below 2.5.
        Assert.True(card.localScale.X < 2.5f && card.localScale.X >= 2.5f * 0.8f);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.Equal(new Vector2(2.5f), card.localScale);

        dialog.Close();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        // The setting changes between two openings. The second must end at 2; a final scale
        // remembered from the first would leave the card at 2.5.
        ScreenSettings.LargeFont = false;
        dialog.Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.Equal(new Vector2(2), card.localScale);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100 - 30)]
    [InlineData(TextAnchor.MiddleCenter, 100)]
    [InlineData(TextAnchor.LowerRight, 100 + 30)]
    public void ABoxOfTextSetAgainstAnEdgeKeepsThatEdgeAsItGrows(TextAnchor alignment, float grownY)
    {
        var page = new GameObject("page") { size = new Vector2(300, 200), localPosition = new Vector2(5, 100) };
        page.AddComponent<Text>().alignment = alignment;
        page.AddComponent<LargeFontText>();

        // The height grows from 200 to 260. To keep its top edge the centre moves down by half the
        // difference, 30; to keep its bottom edge it moves up by 30; centred text stays put.
        ScreenSettings.LargeFont = true;
        Assert.Equal(new Vector2(5, grownY), page.localPosition);
        page.localPosition += new Vector2(0, 10); // moved by other code meanwhile
        // Going back undoes only the shift that growing caused, from wherever the object is now.
        // The move by 10 survives: 110, not 100.
        ScreenSettings.LargeFont = false;
        Assert.Equal(new Vector2(5, 110), page.localPosition);
    }

    [Fact]
    public void AnElementMadeWhileLargeFontsAreOnStartsLargeAndTheSettingIsPerWorld()
    {
        ScreenSettings.LargeFont = true;
        GameObject template = GameObject.CreateTemplate("label");
        template.size = new Vector2(100, 50);
        template.AddComponent<Text>().fontSize = 20;
        template.AddComponent<LargeFontText>();

        // Only the copy grows, 50 to 65 and 20 to 26, while the template keeps its size. A
        // template that grew would pass the enlargement on to copies, which would then grow twice.
        GameObject copy = GameObject.Instantiate(template);

        Assert.Equal(65, copy.size.Y, 3);
        Assert.Equal(26, copy.GetComponent<Text>()!.fontSize, 3);
        Assert.Equal(50, template.size.Y);
        // Making another host is enough to change which world the static setting speaks for, and
        // the new world starts with normal fonts.
        new HeadlessHost();
        Assert.False(ScreenSettings.LargeFont);
    }
}

public class CopyTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void CopyComponentsFollowTheirSourceEveryFrame()
    {
        var source = new GameObject("source") { size = new Vector2(10, 20) };
        Text sourceText = source.AddComponent<Text>();
        Image sourceImage = new GameObject("image source").AddComponent<Image>();
        var target = new GameObject("target");
        Text targetText = target.AddComponent<Text>();
        Image targetImage = target.AddComponent<Image>();
        // The links are made while the sources are still blank; the values set below reach the
        // target only when a frame runs.
        target.AddComponent<CopySize>().source = source;
        target.AddComponent<CopyText>().source = sourceText;
        target.AddComponent<CopyImage>().source = sourceImage;

        (sourceText.text, sourceImage.sprite, sourceImage.color) = ("3COMBO", "hai/12", Color.Black);
        host.RunFrames(1);
        Assert.Equal((new Vector2(10, 20), "3COMBO", "hai/12", Color.Black), (target.size, targetText.text, targetImage.sprite, targetImage.color));

        (source.size, sourceText.text) = (new Vector2(5, 5), "4COMBO");
        // A second change after the first copy shows that the components keep following and do not
        // copy just once.
        host.RunFrames(1);
        Assert.Equal((new Vector2(5, 5), "4COMBO"), (target.size, targetText.text));
    }
}

public class LayerTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Gives the object an Image, which makes it something to draw and to hit; a plain object only
    /// groups others.
    /// </summary>
    private static Image Box(GameObject? parent, string name, Vector2 at, Vector2 size)
    {
        Image image = new GameObject(name, parent) { localPosition = at, size = size }.AddComponent<Image>();
        return image;
    }

    /// <summary>
    /// A dialog built early in the tree, under a panel, is still drawn and hit above the bar built after it,
    /// and a banner lies between the bar and the panel whatever the tree order says.
    /// </summary>
    [Fact]
    public void LayersOrderDrawingAndHitsAcrossTheTreeAndKeepTreeOrderWithinALayer()
    {
        var screen = new GameObject("screen") { size = new Vector2(540, 960) };
        Image dialog = Box(screen, "dialog", Vector2.Zero, new Vector2(540, 960));
        // The dialog is built first and would lie at the very back in tree order; only its layer
        // brings it to the front.
        Layer.Set(dialog.gameObject, ScreenLayer.Dialogs);
        Image inDialog = Box(dialog.gameObject, "inDialog", Vector2.Zero, new Vector2(100, 100));
        Image panel = Box(screen, "panel", new Vector2(0, -420), new Vector2(540, 120));
        Layer.Set(panel.gameObject, ScreenLayer.Panels);
        // A lower layer inside a higher one stays with its parent.
        Image panelChild = Box(panel.gameObject, "panelChild", Vector2.Zero, new Vector2(50, 50));
        Layer.Set(panelChild.gameObject, ScreenLayer.Content);
        Image bar = Box(screen, "bar", new Vector2(0, -420), new Vector2(540, 120));
        Layer.Set(bar.gameObject, ScreenLayer.Bars);
        Image content = Box(screen, "content", Vector2.Zero, new Vector2(300, 300));
        // Stands outside the screen's tree and has no image itself, so the layer has to work
        // across roots and carry over to the strip inside it.
        var banner = new GameObject("banner");
        Layer.Set(banner, ScreenLayer.Banner);
        Box(banner, "strip", new Vector2(0, -455), new Vector2(540, 50));

        List<string> order = [.. host.World.DrawOrder().Select(n => n.name)];
        Assert.Equal(["screen", "content", "bar", "banner", "strip", "panel", "panelChild", "dialog", "inDialog"], order);
        Assert.Equal(inDialog.gameObject, host.World.HitTest(Vector2.Zero));
        // The panel is here too, but the dialog covers the whole canvas above it and takes the
        // hit.
        Assert.Equal(dialog.gameObject, host.World.HitTest(new Vector2(0, -420)));

        dialog.gameObject.SetActive(false);
        // The panel's child spans -445 to -395, so it takes the hit at -420. At -455 the panel
        // itself is on top, above both the strip and the bar.
        Assert.Equal(panelChild.gameObject, host.World.HitTest(new Vector2(0, -420)));
        Assert.Equal(panel.gameObject, host.World.HitTest(new Vector2(0, -455)));
        Assert.Equal(content.gameObject, host.World.HitTest(Vector2.Zero));
        host.World.BuildDrawList();
        // One item each for content, bar, strip, panel and its child. The screen and the banner
        // have no image, and the dialog is off along with what it holds.
        Assert.Equal(5, host.DrawList.Count);
    }

    [Fact]
    public void AFullCanvasDimAndAStripFollowTheCanvasAndBottomObjectsMakeRoomForTheBanner()
    {
        var screen = new GameObject("screen") { size = new Vector2(540, 960) };
        // The offset and doubled scale must be cancelled out by FillCanvas, as the expected
        // rectangle is in canvas coordinates.
        var scaled = new GameObject("scaled", screen) { localPosition = new Vector2(100, 50), localScale = new Vector2(2) };
        GameObject dim = Box(scaled, "dim", Vector2.Zero, Vector2.One).gameObject;
        dim.AddComponent<FillCanvas>();
        GameObject strip = Box(screen, "strip", new Vector2(30, -455), new Vector2(540, 50)).gameObject;
        // Fills only the width: the strip is centred sideways, from 30 to 0, and keeps its height
        // of 50 and its y.
        strip.AddComponent<FillCanvas>().height = false;
        GameObject bar = Box(screen, "bar", new Vector2(0, -420), new Vector2(540, 120)).gameObject;
        bar.AddComponent<AboveBanner>();

        // Lower than 960 on purpose: the dim follows the width of 1706 but never gets smaller than
        // 540 by 960, so its height stays 960.
        host.World.CanvasSize = new Vector2(1706, 500);
        CanvasArea.bottomInset = 50;
        host.RunFrames(1);

        Assert.Equal(new Rect(Vector2.Zero, new Vector2(1706, 960)), dim.worldRect);
        Assert.Equal(new Rect(new Vector2(0, -455), new Vector2(1706, 50)), strip.worldRect);
        // The bar is lifted by the inset of 50, from -420 to -370.
        Assert.Equal(new Vector2(0, -370), bar.localPosition);
        Assert.True(CanvasArea.landscape);

        // Place sets a new resting position, to which the inset is added. With the inset at 0 the
        // bar ends exactly there and not at its old place.
        bar.GetComponent<AboveBanner>()!.Place(new Vector2(300, -100));
        CanvasArea.bottomInset = 0;
        host.World.CanvasSize = new Vector2(100, 960);
        host.RunFrames(1);
        Assert.Equal(new Vector2(300, -100), bar.localPosition);
        // The canvas is now only 100 wide, so here the least width of 540 applies.
        Assert.Equal(new Vector2(540, 960), dim.worldRect.size);
        Assert.False(CanvasArea.landscape);
    }
}

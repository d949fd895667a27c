using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 1, 0, 0)]
    [InlineData(1080, 1920, 2, 0, 0)]
    [InlineData(1280, 960, 1, 370, 0)]
    [InlineData(1920, 1080, 1.125f, 656.25f, 0)]
    [InlineData(540, 1200, 1, 0, 120)]
    [InlineData(270, 960, 0.5f, 0, 240)]
    public void The_canvas_is_scaled_to_fit_and_centred_between_bars(float width, float height, float scale, float left, float top)
    {
        var fit = new CanvasFit(width, height);

        Assert.Equal(scale, fit.scale, 4);
        Near(new Vector2(left, top), fit.offset);
        Near(new Vector2(left, top), fit.ToWindow(new Vector2(-270, 480)));
        Near(new Vector2(width - left, height - top), fit.ToWindow(new Vector2(270, -480)));
        Near(new Vector2(width / 2, height / 2), fit.ToWindow(Vector2.Zero));
        Near(new Vector2(540, 960) * scale, fit.canvasPixels);
    }

    [Theory]
    [InlineData(1280, 960)]
    [InlineData(540, 1200)]
    [InlineData(777, 333)]
    public void Window_pixels_and_canvas_points_convert_both_ways_and_bars_are_off_the_canvas(float width, float height)
    {
        var fit = new CanvasFit(width, height);

        foreach (Vector2 point in new[] { Vector2.Zero, new Vector2(-270, 480), new Vector2(100, -300), new Vector2(269, 479) })
        {
            Near(point, fit.ToCanvas(fit.ToWindow(point)));
            Assert.True(fit.OnCanvas(fit.ToWindow(point)));
        }
        Assert.Equal(fit.offset.X > 0 || fit.offset.Y > 0, !fit.OnCanvas(new Vector2(1, 1)));
        Assert.Equal(new Vector2(0, 1), Vector2.Normalize(fit.ToCanvas(new Vector2(width / 2, 0)) - fit.ToCanvas(new Vector2(width / 2, height / 2))));
    }
}

public class LargeFontTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void The_large_font_setting_grows_text_boxes_and_scaled_elements_and_switching_back_restores_them()
    {
        var label = new GameObject("label") { size = new Vector2(200, 40) };
        label.AddComponent<Text>().fontSize = 22;
        label.AddComponent<LargeFontText>();
        var icon = new GameObject("icon") { localScale = new Vector2(1, 2) };
        icon.AddComponent<LargeFontScale>().factor = 1.5f;
        icon.SetActive(false);
        Assert.False(ScreenSettings.LargeFont);

        ScreenSettings.LargeFont = true;
        Assert.Equal(52, label.size.Y, 3);
        Assert.Equal(28.6f, label.GetComponent<Text>()!.fontSize, 3);
        Assert.Equal(new Vector2(1.5f, 3), icon.localScale);

        ScreenSettings.LargeFont = false;
        Assert.Equal((40f, 22f), (label.size.Y, label.GetComponent<Text>()!.fontSize));
        Assert.Equal(new Vector2(1, 2), icon.localScale);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100 - 30)]
    [InlineData(TextAnchor.MiddleCenter, 100)]
    [InlineData(TextAnchor.LowerRight, 100 + 30)]
    public void A_box_of_text_set_against_an_edge_keeps_that_edge_as_it_grows(TextAnchor alignment, float grownY)
    {
        var page = new GameObject("page") { size = new Vector2(300, 200), localPosition = new Vector2(5, 100) };
        page.AddComponent<Text>().alignment = alignment;
        page.AddComponent<LargeFontText>();

        ScreenSettings.LargeFont = true;
        Assert.Equal(new Vector2(5, grownY), page.localPosition);
        page.localPosition += new Vector2(0, 10); // moved by other code meanwhile
        ScreenSettings.LargeFont = false;
        Assert.Equal(new Vector2(5, 110), page.localPosition);
    }

    [Fact]
    public void An_element_made_while_large_fonts_are_on_starts_large_and_the_setting_is_per_world()
    {
        ScreenSettings.LargeFont = true;
        GameObject template = GameObject.CreateTemplate("label");
        template.size = new Vector2(100, 50);
        template.AddComponent<Text>().fontSize = 20;
        template.AddComponent<LargeFontText>();

        GameObject copy = GameObject.Instantiate(template);

        Assert.Equal(65, copy.size.Y, 3);
        Assert.Equal(26, copy.GetComponent<Text>()!.fontSize, 3);
        Assert.Equal(50, template.size.Y);
        new HeadlessHost();
        Assert.False(ScreenSettings.LargeFont);
    }
}

public class CopyTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Copy_components_follow_their_source_every_frame()
    {
        var source = new GameObject("source") { size = new Vector2(10, 20) };
        Text sourceText = source.AddComponent<Text>();
        Image sourceImage = new GameObject("image source").AddComponent<Image>();
        var target = new GameObject("target");
        Text targetText = target.AddComponent<Text>();
        Image targetImage = target.AddComponent<Image>();
        target.AddComponent<CopySize>().source = source;
        target.AddComponent<CopyText>().source = sourceText;
        target.AddComponent<CopyImage>().source = sourceImage;

        (sourceText.text, sourceImage.sprite, sourceImage.color) = ("3COMBO", "hai/12", Color.Black);
        host.RunFrames(1);
        Assert.Equal((new Vector2(10, 20), "3COMBO", "hai/12", Color.Black), (target.size, targetText.text, targetImage.sprite, targetImage.color));

        (source.size, sourceText.text) = (new Vector2(5, 5), "4COMBO");
        host.RunFrames(1);
        Assert.Equal((new Vector2(5, 5), "4COMBO"), (target.size, targetText.text));
    }
}

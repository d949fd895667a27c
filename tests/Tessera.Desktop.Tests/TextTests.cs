/*
 * Checks FontSet, which measures and draws text from glyph atlases and loads missing characters on
 * demand, and the measurer and renderer that use it. Most tests compare pictures: DrawText draws
 * white on black, DrawOver draws translucent gold on the felt's colour, and Difference counts the
 * pixels that differ clearly. Drawing and disposing go through the shared Window to the thread
 * with the GL context, while measuring can also run elsewhere. Tests that depend on the state of
 * an atlas make their own FontSet and dispose of it in a finally block; the others share
 * window.Fonts.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using Color = Tessera.Engine.Color;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextTests(Window window)
{
    [Theory]
    [InlineData("読み込み中")]
    [InlineData("10級 難しい")]
    [InlineData("5COMBO ７ターン")]
    public void JapaneseTextDrawsVisibleGlyphs(string text)
    {
        Pixels pixels = DrawText(text, 40);
        int width = (int)window.Run(() => window.Fonts.Measure(text, 40).X);
        int inked = pixels.CountUnlike(0, 0, width, 40, "#000000", 60);
        // The bound is a twentieth of the box of width x 40, which is 2 x width: a text 200 wide
        // needs more than 400 inked pixels, so blank glyphs fail.
        Assert.True(inked > 40 * width / 20, $"{inked} inked pixels over {width} x 40");
    }

    [Theory]
    [InlineData("読")]
    [InlineData("ア")]
    [InlineData("ー")]
    [InlineData("級")]
    public void LoadedCharactersAreNotDrawnAsTheFallback(string character)
    {
        Pixels glyph = DrawText(character, 48);
        // A character that the set lacks would come out as '?', so each one is compared with a
        // real '?' of the same size.
        Pixels fallback = DrawText("?", 48);
        Assert.True(Difference(glyph, fallback) > 200, $"'{character}' looks like '?'");
    }

    [Fact]
    public void TheFullWidthSpaceIsOneEmOfNothing()
    {
        Pixels space = DrawText("\u3000", 40);
        Assert.Equal(0, space.CountUnlike(0, 0, 40, 40, "#000000", 60));
        // Measured between two kanji, whose width without the space is then taken away, so that
        // only the space's own advance is left.
        float width = window.Run(() => window.Fonts.Measure("年\u3000月", 40).X - window.Fonts.Measure("年月", 40).X);
        Assert.InRange(width, 36, 44);
    }

    [Fact]
    public void ACharacterOutsideTheLoadedSetIsLoadedWhenFirstDrawn()
    {
        const string rare = "鬱";
        // Guards the test itself: if this character joined the start set, nothing would be
        // reloaded and the log line expected below would be missing.
        Assert.DoesNotContain((int)rare[0], FontSet.StartCodepoints(withKanji: true));
        Pixels glyph = DrawText(rare, 30);
        Pixels fallback = DrawText("?", 30);
        Assert.True(Difference(glyph, fallback) > 200);
        Assert.Contains(window.LogLines, line => line.Contains("reloaded", StringComparison.Ordinal) && line.Contains(rare, StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartSetHoldsAsciiKanaPunctuationAndTheJisLevel1Kanji()
    {
        int[] all = FontSet.StartCodepoints(withKanji: true);
        // The set with kanji less the set without leaves the kanji alone. Except also drops
        // duplicates, so 2965, the size of JIS level 1, counts distinct characters.
        int[] kanji = [.. all.Except(FontSet.StartCodepoints(withKanji: false))];
        Assert.Equal(2965, kanji.Length);
        Assert.All(kanji, c => Assert.InRange(c, 0x4E00, 0x9FFF));
        foreach (string s in new[] { "A~ ", "あゖ", "アヺー・", "、。「」『』〜", "！ＡＺａｚ０９～", "★○×→※", "亜腕漢字級難" })
        {
            // One char is one code point here, because no sample character needs a surrogate pair.
            foreach (char c in s)
            {
                Assert.Contains(c, all);
            }
        }
    }

    [Theory]
    [InlineData("Tessera", 18)]
    [InlineData("読み込み中", 22)]
    [InlineData("00:07 0回", 26)]
    [InlineData("次の難易度までのレート数", 40)]
    public void MeasuredCanvasWidthHardlyDependsOnTheWindowScale(string text, float size)
    {
        (Vector2 small, Vector2 large, Vector2 twice) = window.Run(() =>
        {
            var measurer = new RaylibTextMeasurer(window.Fonts);
            Vector2 atOne = measurer.Measure(text, size);
            Vector2 twiceAsLarge = measurer.Measure(text, size * 2);
            // Raised only after the two measurements above, which belong to the starting scale.
            // Results stay in canvas units, so the height must still equal the size and the width
            // may move by no more than 5 percent.
            measurer.Scale = 2.5f;
            return (atOne, measurer.Measure(text, size), twiceAsLarge);
        });
        Assert.Equal(size, small.Y, 3);
        Assert.Equal(size, large.Y, 3);
        Assert.InRange(large.X / small.X, 0.95f, 1.05f);
        Assert.InRange(twice.X / small.X, 1.9f, 2.1f);
    }

    [Fact]
    public void KanjiAndKanaShareOneAdvanceAndLatinLettersAreNarrower()
    {
        (Vector2 kanji, Vector2 kana, Vector2 latin) = window.Run(() =>
            (window.Fonts.Measure("難易度漢字", 40), window.Fonts.Measure("よみこみチ", 40), window.Fonts.Measure("iiiii", 40)));
        // Each text has five characters, so equal totals, to one decimal, mean equal advances.
        Assert.Equal(kanji.X, kana.X, 1);
        // The size is the line height, which holds a little more than one em.
        Assert.InRange(kanji.X / 5, 40 * 0.7f, 40 * 1.0f);
        Assert.InRange(latin.X, kanji.X * 0.1f, kanji.X * 0.4f);
    }

    [Fact]
    public void TheRendererDrawsTextAtItsTopLeftCornerInItsColour()
    {
        var list = new DrawList();
        // Canvas point (-270, 480) is pixel (0, 0) of a 540 x 960 picture. Three characters at
        // size 48 fit the box of 144 x 48 counted below.
        list.Text("中中中", new Vector2(-270, 480), 48, Color.FromHex("#FFD54F"));
        var renderer = new RaylibRenderer(window.Sprites, window.Fonts, window.Log);
        Pixels pixels = window.Render(540, 960, () => renderer.Draw(list, 540, 960));
        int inTheBox = pixels.CountUnlike(0, 0, 144, 48, "#FFD54F", 30);
        // CountUnlike counts the pixels that are not gold, so the box's 6912 pixels less that
        // count are the gold ones. The second box, clear of the text, must hold none.
        int yellow = 144 * 48 - inTheBox;
        Assert.True(yellow > 500, $"{yellow} yellow pixels in the text's box");
        Assert.Equal(0, 200 * 100 - pixels.CountUnlike(150, 60, 350, 160, "#FFD54F", 30));
    }

    [Fact]
    public void AFontSetMadeAwayFromTheWindowMeasuresAtOnceAndUploadsItsAtlasWhenFirstDrawn()
    {
        const string text = "読み込み中 Tessera";
        var log = new List<string>();
        var fonts = new FontSet(FontSet.DefaultPath, log.Add);
        try
        {
            // This thread has no GL context: measuring must not need one.
            Assert.Equal(window.Run(() => window.Fonts.Measure(text, 40)), fonts.Measure(text, 40));
            Assert.Empty(log);
            // The first picture uses window.Fonts and the second the new set, whose first draw
            // uploads its atlas and writes the log line checked next. Both must agree byte for
            // byte.
            Assert.Equal(DrawText(text, 40).Rgba, DrawText(text, 40, fonts).Rgba);
            Assert.Single(log, line => line.StartsWith("fonts: 48 px", StringComparison.Ordinal) && line.Contains("uploaded", StringComparison.Ordinal));
        }
        finally
        {
            // Textures can be unloaded only where the GL context is, so the set is disposed of on
            // the window's thread, also after a failed assertion.
            window.Run(() =>
            {
                fonts.Dispose();
                return 0;
            });
        }
    }

    [Fact]
    public void AtlasesHoldOneByteATexelAndDrawExactlyLikeGreyAndAlphaOnes()
    {
        // Both sets fresh, so that every glyph sits at the same place in both.
        var coverage = new FontSet(FontSet.DefaultPath);
        var greyAlpha = new FontSet(FontSet.DefaultPath, null, singleChannel: false);
        try
        {
            // Drawing has to come before the formats are read below, because an atlas is uploaded
            // only when first drawn.
            foreach (float size in new[] { 13f, 24, 31, 48, 61, 96, 130 })
            {
                Assert.Equal(DrawOver("読み込み中 Tessera 7級", size, greyAlpha).Rgba, DrawOver("読み込み中 Tessera 7級", size, coverage).Rgba);
            }
            (PixelFormat[] one, PixelFormat[] two) = window.Run(() => (coverage.Atlases.Select(t => t.Format).ToArray(), greyAlpha.Atlases.Select(t => t.Format).ToArray()));
            Assert.Equal(FontSet.Sizes.Count, one.Length);
            Assert.All(one, format => Assert.Equal(PixelFormat.UncompressedGrayscale, format));
            Assert.Equal(FontSet.Sizes.Count, two.Length);
            Assert.All(two, format => Assert.Equal(PixelFormat.UncompressedGrayAlpha, format));
        }
        finally
        {
            Dispose(coverage);
            Dispose(greyAlpha);
        }
    }

    [Fact]
    public void CharactersAddedAfterTheAtlasIsUploadedDrawAsIfTheyHadBeenThereBefore()
    {
        // Only 鬱 lies outside the start set, which is why the second set's log speaks of 1 more
        // character.
        const string text = "鬱蒼と読み";
        var logs = new List<string>[3];
        var sets = new FontSet[3];
        for (int i = 0; i < sets.Length; i++)
        {
            // Each set logs to a list of its own, so that the patched and the remade atlas can be
            // told apart by their lines.
            List<string> log = logs[i] = [];
            sets[i] = new FontSet(FontSet.DefaultPath, log.Add);
        }
        try
        {
            // Drawn at once: the new characters are written before the upload.
            Pixels before = DrawOver(text, 30, sets[0]);
            // Added to an atlas already drawn from: patched into the texture.
            DrawOver("読み", 30, sets[1]);
            Pixels patched = DrawOver(text, 30, sets[1]);
            // More characters than the free rows hold: the size is rasterized anew with them.
            Assert.True(window.Run(() => sets[2].Measure(LevelTwoKanji(1200), 30).X) > 0);
            Pixels remade = DrawOver(text, 30, sets[2]);

            Assert.Equal(before.Rgba, patched.Rgba);
            // Elsewhere in another atlas a glyph's texture coordinates round differently, by a level at most.
            Assert.All(before.Rgba.Zip(remade.Rgba), pair => Assert.InRange(pair.First - pair.Second, -1, 1));
            Assert.True(Difference(before, DrawOver("??と読み", 30, sets[0])) > 100, "the new characters are not drawn as the fallback");
            // A patched atlas must not be reported as made anew, while the set given 1200
            // characters must report just that.
            Assert.Contains(logs[1], line => line.StartsWith("fonts: reloaded 48 px for 1 more characters (鬱)", StringComparison.Ordinal) && !line.Contains("anew", StringComparison.Ordinal));
            Assert.Contains(logs[2], line => line.StartsWith("fonts: reloaded 48 px for 1200 more characters", StringComparison.Ordinal) && line.Contains("its atlas made anew", StringComparison.Ordinal));
        }
        finally
        {
            foreach (FontSet set in sets)
            {
                Dispose(set);
            }
        }
    }

    /// <summary>The first <paramref name="count"/> kanji of JIS level 2 (EUC-JP rows 48 on), none of them in the start set.</summary>
    private static string LevelTwoKanji(int count)
    {
        // Code page 20932 is EUC-JP, which .NET finds only once CodePagesEncodingProvider is
        // registered.
        System.Text.Encoding eucJp = System.Text.Encoding.GetEncoding(20932);
        var text = new System.Text.StringBuilder();
        // EUC-JP writes row and cell as two bytes, each 0xA0 above its number: row 48, cell 1 is
        // 0xD0 0xA1. With 94 cells a row, 1200 kanji take twelve full rows (1128) and 72 cells of
        // the next. Only the count ends this loop, so it must not exceed the kanji there are.
        for (int row = 48; text.Length < count; row++)
        {
            for (int cell = 1; cell <= 94 && text.Length < count; cell++)
            {
                string c = eucJp.GetString([(byte)(0xA0 + row), (byte)(0xA0 + cell)]);
                // Cells that do not decode to a single letter are passed over and do not count.
                if (c.Length == 1 && char.IsLetter(c[0]))
                {
                    text.Append(c);
                }
            }
        }
        return text.ToString();
    }

    /// <summary>Draws gold text, partly transparent, on the felt the way the renderer blends it.</summary>
    private Pixels DrawOver(string text, float size, FontSet fonts) => window.Render(720, 160, () =>
    {
        Raylib.ClearBackground(new Raylib_cs.Color(31, 77, 58, 255));
        // The fractional position puts glyph edges between pixels, so the comparisons also cover
        // how the texture is sampled.
        fonts.Draw(text, new Vector2(3.3f, 5.6f), size, new Raylib_cs.Color(242, 193, 78, 220));
        // Puts raylib back to its default alpha blending, so that no other mode carries over into
        // the next drawing.
        Raylib.EndBlendMode();
    });

    /// <summary>
    /// Run expects a function with a result, hence the 0 that nobody reads.
    /// </summary>
    private void Dispose(FontSet fonts) => window.Run(() =>
    {
        fonts.Dispose();
        return 0;
    });

    /// <summary>Draws white text on black at the top-left of a small render texture.</summary>
    private Pixels DrawText(string text, float size, FontSet? fonts = null) => window.Render(320, 64, () =>
    {
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.Alpha);
        (fonts ?? window.Fonts).Draw(text, Vector2.Zero, size, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndBlendMode();
    });

    /// <summary>
    /// Counts the pixels whose red differs by more than 60, stepping four bytes at a time. Red is
    /// enough, as it is 255 against 0 in DrawText and 242 against 31 in DrawOver. Both pictures
    /// must have the same size.
    /// </summary>
    private static int Difference(Pixels a, Pixels b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            n += Math.Abs(a.Rgba[i] - b.Rgba[i]) > 60 ? 1 : 0;
        }
        return n;
    }
}

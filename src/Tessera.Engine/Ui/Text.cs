using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Text in its object's rectangle. Lines break at '\n' and, with <see cref="wrap"/>, at the box width; with
/// <see cref="bestFit"/> the font shrinks (down to <see cref="minFontSize"/>) until everything fits. Whatever the settings,
/// no line is drawn outside the box: lines below it are dropped and lines wider than it cut. Measured with the
/// world's <see cref="ITextMeasurer"/>; each line is one draw item.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>The size it is drawn at when it fits: the height of a line, in the object's own units.</summary>
    public float fontSize = 22;

    public float minFontSize = 8;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    public bool bestFit = true;

    /// <summary>The distance from one line's top to the next, in font sizes.</summary>
    public float lineSpacing = 1;

    private readonly List<string> lineList = [];
    private readonly List<float> widthList = [];
    private TextLayoutKey? laidOut;
    private float fitted;
    private bool whole = true;

    /// <summary>Labels let presses through to what they label; set <see cref="Graphic.raycastTarget"/> for a text that is pressed itself.</summary>
    public Text() => raycastTarget = false;

    /// <summary>The lines as drawn, after breaking and fitting.</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            EnsureLayout();
            return lineList;
        }
    }

    /// <summary>The size the lines are drawn at, in the object's own units.</summary>
    public float fittedFontSize
    {
        get
        {
            EnsureLayout();
            return fitted;
        }
    }

    /// <summary>False when the box is too small for the text even at <see cref="minFontSize"/>: lines were dropped or cut.</summary>
    public bool showsAll
    {
        get
        {
            EnsureLayout();
            return whole;
        }
    }

    /// <summary>The drawn lines' extent in the object's own units, centred on the box's centre as aligned (empty without text).</summary>
    public Rect drawnExtent
    {
        get
        {
            EnsureLayout();
            float width = widthList.Count == 0 ? 0 : widthList.Max();
            float height = TextLayout.BlockHeight(lineList.Count, fitted, lineSpacing);
            Vector2 box = gameObject.size;
            int column = (int)alignment % 3, row = (int)alignment / 3;
            float x = column switch { 0 => (width - box.X) / 2, 1 => 0, _ => (box.X - width) / 2 };
            float y = row switch { 0 => (box.Y - height) / 2, 1 => 0, _ => (height - box.Y) / 2 };
            return new Rect(new Vector2(x, y), new Vector2(width, height));
        }
    }

    internal override void Draw(DrawVisitor draw, in NodeState state)
    {
        if (DrawColor(state) is not { } drawColor || text.Length == 0)
        {
            return;
        }
        EnsureLayout();
        draw.Texts.Add(this);

        Vector2 box = gameObject.size;
        float step = fitted * lineSpacing;
        float block = TextLayout.BlockHeight(lineList.Count, fitted, lineSpacing);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => box.Y / 2,
            1 => block / 2,
            _ => -box.Y / 2 + block,
        };
        float drawnSize = fitted * MathF.Abs(state.transform.scale.Y);
        for (int i = 0; i < lineList.Count; i++)
        {
            if (lineList[i].Length == 0)
            {
                continue;
            }
            float width = widthList[i];
            float left = column switch
            {
                0 => -box.X / 2,
                1 => -width / 2,
                _ => box.X / 2 - width,
            };
            draw.List.Text(lineList[i], state.transform.ToWorld(new Vector2(left, top - i * step)), drawnSize, drawColor);
        }
    }

    /// <summary>
    /// False for text that is not the game's own and is shown as it is in every language: a name a player chose,
    /// a language's own name.
    /// </summary>
    public bool translates = true;

    /// <summary>The text as shown: <see cref="text"/> through the world's translator.</summary>
    public string shownText
    {
        get
        {
            string source = text ?? "";
            ITextTranslator? translator = world.TextTranslator;
            if (translator is null || !translates)
            {
                return source;
            }
            if (!ReferenceEquals(source, translatedFrom) || translator.Version != translatedVersion)
            {
                (translatedFrom, translatedVersion, translated) = (source, translator.Version, translator.Translate(source));
            }
            return translated;
        }
    }

    private string? translatedFrom;
    private int translatedVersion;
    private string translated = "";

    private void EnsureLayout()
    {
        // Centred text breaks into even lines; text set against an edge fills each line.
        bool balance = (int)alignment % 3 == 1;
        var key = new TextLayoutKey(shownText, fontSize, minFontSize, lineSpacing, wrap, bestFit, balance, gameObject.size, world.TextMeasurer);
        if (laidOut != key)
        {
            (fitted, whole) = TextLayout.Fit(key.text, key, lineList, widthList);
            laidOut = key;
        }
    }
}

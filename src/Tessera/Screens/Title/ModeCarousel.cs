using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The title's carousel: a panel per ladder with its chosen level, board size and gain and the rating still
/// needed, the arrows beside it and a dot per ladder under it. An arrow or a flick turns it to the next or the
/// previous ladder, which becomes the stored current mode.
/// </summary>
public sealed class ModeCarousel : Component
{
    public const float PanelSpacing = 500;
    public const float SlideTime = 0.2f;
    public const float FlickDistance = 100;

    /// <summary>The level chosen on each ladder's panel, in the ladder table's order.</summary>
    public int[] chooseButtonStageNumber = new int[Ladders.Count];

    /// <summary>Flicks turn the carousel only while this holds (no page or dialog over it).</summary>
    public Func<bool> canFlick = () => true;

    /// <summary>Called after each turn.</summary>
    public Action? turned;

    private readonly GameObject[] panels = new GameObject[Ladders.Count];
    private readonly Text[] panelLevel = new Text[Ladders.Count], panelSize = new Text[Ladders.Count], panelRate = new Text[Ladders.Count];
    private readonly LevelPicture[] panelPicture = new LevelPicture[Ladders.Count];
    private readonly Image[] panelBar = new Image[Ladders.Count];
    private readonly Image[] dots = new Image[Ladders.Count];
    private Vector2 flickStart;
    private bool flickPressed;
    private Routine? slide;

    /// <summary>The current ladder's place in the table: the stored current mode, or the nearest ladder to it.</summary>
    public static int Current => Ladders.IndexOf(Ladders.Nearest(SaveData.NowMode));

    /// <summary>The level chosen on the current ladder's panel.</summary>
    public int ChosenLevel
    {
        get => chooseButtonStageNumber[Current];
        set
        {
            chooseButtonStageNumber[Current] = value;
            ShowPanel(Current);
        }
    }

    /// <summary>The carousel under <paramref name="root"/> at <paramref name="at"/>, with its arrows and dots.</summary>
    public static ModeCarousel Build(GameObject root, Vector2 at)
    {
        GameObject node = UiKit.Node(root, "Carousel", at, new Vector2(540, 340));
        // The pages beside the shown one stay hidden in a window wider than the screen.
        node.AddComponent<ClipChildren>();
        ModeCarousel carousel = node.AddComponent<ModeCarousel>();
        for (int i = 0; i < Ladders.Count; i++)
        {
            Image card = UiKit.Panel(node, "Panel" + i, Vector2.Zero, new Vector2(400, 320), Palette.Bar, 24);
            carousel.panels[i] = card.gameObject;
            UiKit.Label(card.gameObject, "Mode", Ladders.All[i].Name + "モード", new Vector2(0, 120), new Vector2(360, 40), TypeSize.Header, Palette.Muted);
            carousel.panelLevel[i] = UiKit.Label(card.gameObject, "Level", "", new Vector2(45, 50), new Vector2(250, 80), 64, Palette.Gold);
            carousel.panelPicture[i] = LevelPicture.Build(card.gameObject, new Vector2(-125, 50), new Vector2(80, 84));
            carousel.panelSize[i] = UiKit.Label(card.gameObject, "Size", "", new Vector2(0, -10), new Vector2(360, 32), TypeSize.Body);
            UiKit.Label(card.gameObject, "RateCaption", "次の難易度までのレート数", new Vector2(0, -60), new Vector2(360, 28), TypeSize.Small, Palette.Muted);
            carousel.panelRate[i] = UiKit.Label(card.gameObject, "Rate", "", new Vector2(120, -82), new Vector2(120, 28), TypeSize.Body, alignment: TextAnchor.MiddleRight);
            UiKit.Panel(card.gameObject, "BarBack", new Vector2(0, -110), new Vector2(300, 14), Color.Black.WithAlpha(0.35f), 7);
            carousel.panelBar[i] = UiKit.Panel(card.gameObject, "Bar", new Vector2(0, -110), new Vector2(300, 14), Palette.Gold, 7);
        }
        UiKit.TextButton(root, "Back", "‹", at + new Vector2(-240, 0), new Vector2(44, 90), () => carousel.Turn(-1), primary: false);
        UiKit.TextButton(root, "Next", "›", at + new Vector2(240, 0), new Vector2(44, 90), () => carousel.Turn(1), primary: false);
        for (int i = 0; i < Ladders.Count; i++)
        {
            float x = 30 * (i - (Ladders.Count - 1) / 2f);
            carousel.dots[i] = UiKit.Panel(root, "Dot" + i, new Vector2(x, at.Y - 185), new Vector2(14, 14), Palette.Muted);
            carousel.dots[i].sprite = "ui/circle";
        }
        return carousel;
    }

    /// <summary>Takes each ladder's current level as its chosen one and shows the panels, the current one in the middle.</summary>
    public void Show()
    {
        chooseButtonStageNumber = [.. ModeProgress.All.Select(progress => progress.NowLevel)];
        Place();
        for (int i = 0; i < panels.Length; i++)
        {
            ShowPanel(i);
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            flickStart = Input.mousePosition;
            flickPressed = true;
        }
        else if (Input.GetMouseButtonUp(0) && flickPressed)
        {
            flickPressed = false;
            float dx = Input.mousePosition.X - flickStart.X;
            if (canFlick() && Math.Abs(dx) > FlickDistance)
            {
                Turn(dx < 0 ? 1 : -1);
            }
        }
    }

    /// <summary>Turns to the ladder <paramref name="step"/> places on, cyclically; its chosen level is the level to play.</summary>
    public void Turn(int step)
    {
        int next = ((Current + step) % Ladders.Count + Ladders.Count) % Ladders.Count;
        SaveData.NowMode = (int)Ladders.All[next].Mode;
        SaveData.DifficultLevel = chooseButtonStageNumber[next];
        StopRoutine(slide);
        slide = StartRoutine(Slide(step));
        turned?.Invoke();
    }

    /// <summary>A ladder's panel: the chosen level, its board, its gain, and the rating still needed.</summary>
    public void ShowPanel(int index)
    {
        ModeProgress progress = ModeProgress.All[index];
        List<StageDataClass> rows = progress.Rows;
        StageDataClass chosen = rows[Math.Clamp(chooseButtonStageNumber[index], 0, rows.Count - 1)];
        StageDataClass current = rows[Math.Clamp(progress.NowLevel, 0, rows.Count - 1)];
        panelLevel[index].text = chosen.level;
        panelPicture[index].Show(chosen.x, chosen.y, progress.Ladder.HasRing);
        panelSize[index].text = $"{chosen.y}×{chosen.x}  クリアで +{ResultRules.PromisedGain(chosen.upRate)}";
        bool last = progress.NowLevel >= rows.Count - 1;
        panelRate[index].text = last ? "MAX" : (current.openRate - progress.Rate).ToString(CultureInfo.InvariantCulture);
        float fill = last ? 1 : current.openRate == 0 ? 0 : Math.Clamp(progress.Rate / (float)current.openRate, 0, 1);
        panelBar[index].gameObject.size = new Vector2(300 * fill, 14);
        panelBar[index].gameObject.localPosition = new Vector2(-150 + 150 * fill, -110);
    }

    /// <summary>The panels glide one place over 0.2 s; one that wraps around to the other side jumps at once.</summary>
    private IEnumerator Slide(int step)
    {
        var from = new Vector2[panels.Length];
        var to = new Vector2[panels.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            to[i] = new Vector2(Offset(i) * PanelSpacing, 0);
            float start = Offset(i) + step;
            from[i] = Math.Abs(start) > Ladders.Count / 2 ? to[i] : new Vector2(start * PanelSpacing, 0);
        }
        for (float t = 0; t < SlideTime;)
        {
            t = Math.Min(t + Time.deltaTime, SlideTime);
            for (int i = 0; i < panels.Length; i++)
            {
                panels[i].localPosition = Vector2.Lerp(from[i], to[i], t / SlideTime);
            }
            yield return null;
        }
        ShowDots();
    }

    /// <summary>Where a ladder's panel sits relative to the current one, cyclically: 0 in the middle, ±1 beside it.</summary>
    private static int Offset(int index)
    {
        int n = Ladders.Count, d = ((index - Current) % n + n) % n;
        return d > n / 2 ? d - n : d;
    }

    private void Place()
    {
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i].localPosition = new Vector2(Offset(i) * PanelSpacing, 0);
        }
        ShowDots();
    }

    private void ShowDots()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].color = i == Current ? Palette.Gold : Palette.Muted.WithAlpha(0.5f);
        }
    }
}

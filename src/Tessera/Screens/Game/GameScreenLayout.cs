using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Lays the game screen out for the window: the portrait layout as built in a portrait window; in a landscape
/// one the board as large as the height allows in the middle, the header figures in a column on its left and
/// the aid buttons (or the record's stepping bar) in a column on its right, the banner along the bottom.
/// </summary>
public sealed class GameScreenLayout : Component
{
    public GameController game = null!;
    private readonly List<(GameObject node, Vector2 position, Vector2 size, Vector2 scale)> portrait = [];
    private (float width, float inset)? applied;

    /// <summary>The nodes it moves; their portrait places are taken when it first lays out.</summary>
    private IEnumerable<GameObject> Moved()
    {
        TutorialTextDialog tutorial = game.tutorial.tutorialDialog;
        return
        [
            game.boardArea, game.header, game.levelPanel, game.clockPanel, game.missPanel, game.challengePanel, game.boostMarker,
            game.bottomBar, game.aidButtons, game.debugPanel, game.recordBar.node, .. game.recordBar.recordSteps.Select(b => b.gameObject),
            game.recordBar.moveText.gameObject, game.recordBar.decisionButton.gameObject, game.recordBar.recordCountButton.gameObject, game.recordBar.recordResultButton.gameObject,
            game.deadEnd.rescueButton.gameObject, game.deadEnd.deadEndBanner, game.deadEnd.deadEndLabel.gameObject, game.deadEnd.deadEndUndo.gameObject,
            game.deadEnd.deadEndGiveUp.gameObject, game.deadEnd.deadMoveMark, game.deadEnd.deadMoveLabel.gameObject, tutorial.gameObject,
            tutorial.text.gameObject, tutorial.touchPrompt, game.tutorial.tutorialGuide.gameObject,
        ];
    }

    protected override void LateUpdate()
    {
        (float, float) key = (CanvasArea.landscape ? CanvasArea.size.X : 0, CanvasArea.bottomInset);
        if (applied != key)
        {
            Relayout(key.Item1, key.Item2);
        }
        if (key.Item1 > 0)
        {
            FitAidCard();
        }
    }

    private void Relayout(float landscapeWidth, float inset)
    {
        if (applied is null)
        {
            foreach (GameObject node in Moved())
            {
                portrait.Add((node, node.localPosition, node.size, node.localScale));
            }
        }
        applied = (landscapeWidth, inset);
        foreach ((GameObject node, Vector2 position, Vector2 size, Vector2 scale) in portrait)
        {
            Place(node, position, size, scale);
        }
        SetCorners(0);
        SetRow(vertical: false);
        game.bottomBar.SetActive(true);
        game.levelText.alignment = TextAnchor.MiddleLeft;
        if (landscapeWidth > 0)
        {
            Landscape(landscapeWidth, inset);
        }
    }

    private const float Margin = 20;

    /// <summary>The columns' cards start level with the top of the board.</summary>
    private static float Top => CanvasFit.CanvasHeight / 2 - Margin;

    /// <summary>The right column's middle, and the banner's room there (bottom-anchored objects rise by it themselves).</summary>
    private float rightColumn, placedInset;

    private void Landscape(float width, float inset)
    {
        const float FrameHeight = 600;
        float free = CanvasFit.CanvasHeight - inset;
        float scale = (free - 2 * Margin) / FrameHeight;
        float middle = -CanvasFit.CanvasHeight / 2 + inset + free / 2;
        Put(game.boardArea, new Vector2(0, middle - GameController.BoardHome.Y * scale), scale: new Vector2(scale));

        // A column each side of the board, in the space between the frame and the canvas edge.
        float boardHalf = 215 * scale;
        float columnWidth = Math.Min(width / 2 - boardHalf - 2 * Margin, 320);
        float left = -(width / 2 + boardHalf) / 2, right = -left;
        rightColumn = right;
        placedInset = inset;

        // The figures on a card at the top of the left column, large enough to read across a desk; the
        // challenge and the boost marker on their own chips under it.
        float figures = Math.Min(1.5f, columnWidth / 180);
        Put(game.header, new Vector2(left, Top - FigureCardHeight / 2), new Vector2(columnWidth, FigureCardHeight));
        SetCorners(ColumnCorner);
        game.levelText.alignment = TextAnchor.MiddleCenter;
        Put(game.levelPanel, new Vector2(left, Top - 52), scale: new Vector2(figures));
        Put(game.clockPanel, new Vector2(left, Top - 122), scale: new Vector2(figures));
        Put(game.missPanel, new Vector2(left - 10, Top - 190), scale: new Vector2(figures * 0.85f));
        Put(game.challengePanel, new Vector2(left, Top - FigureCardHeight - 24 - 30 * figures), scale: new Vector2(figures * 0.85f));
        Put(game.boostMarker, new Vector2(left, Top - FigureCardHeight - 48 - 70 * figures));
        Put(game.debugPanel, new Vector2(left, -300), scale: new Vector2(Math.Min(1, columnWidth / 560)));

        // The aid buttons down the right column from its top, on a card fitted to those shown (each frame).
        Put(game.aidButtons, new Vector2(right, Top - AidColumnHeight / 2 - inset), new Vector2(AidCardWidth, AidColumnHeight));
        SetRow(vertical: true);

        // The record's stepping bar over the aids' card at its largest: the steps two by two, the counter and
        // its buttons below.
        Put(game.recordBar.node, new Vector2(right, Top - RecordCardHeight / 2 - inset), new Vector2(columnWidth, RecordCardHeight));
        for (int i = 0; i < 4; i++)
        {
            Put(game.recordBar.recordSteps[i].gameObject, new Vector2(i % 2 == 0 ? -48 : 48, 142 - 64 * (i / 2)));
        }
        Put(game.recordBar.moveText.gameObject, new Vector2(0, 2));
        Put(game.recordBar.decisionButton.gameObject, new Vector2(0, 2));
        Put(game.recordBar.recordCountButton.gameObject, new Vector2(0, -68));
        Put(game.recordBar.recordResultButton.gameObject, new Vector2(0, -68));
        Put(game.deadEnd.rescueButton.gameObject, new Vector2(0, -128), new Vector2(Math.Min(230, columnWidth - 20), 36));

        // The dead-end notice (its text over its two buttons) and the record's mark sit low in the left column.
        Put(game.deadEnd.deadEndBanner, new Vector2(left, -150), new Vector2(columnWidth - 20, 110));
        Put(game.deadEnd.deadEndLabel.gameObject, new Vector2(0, 25), new Vector2(columnWidth - 40, 40));
        Put(game.deadEnd.deadEndUndo.gameObject, new Vector2(-62, -24));
        Put(game.deadEnd.deadEndGiveUp.gameObject, new Vector2(62, -24));
        Put(game.deadEnd.deadMoveMark, new Vector2(left, -150), new Vector2(columnWidth - 20, 56));
        Put(game.deadEnd.deadMoveLabel.gameObject, Vector2.Zero, new Vector2(columnWidth - 40, 34));

        // The tutorial's texts and its prompt take the right column, which has no aids in the tutorial; the
        // prompt lies in the scaled board area, so its place and size are given in the area's own units.
        Put(game.tutorial.tutorialDialog.gameObject, new Vector2(right, Top - TutorialCardHeight / 2), new Vector2(columnWidth, TutorialCardHeight));
        Put(game.tutorial.tutorialDialog.text.gameObject, new Vector2(0, 20), new Vector2(columnWidth - 36, TutorialCardHeight - 80));
        Put(game.tutorial.tutorialDialog.touchPrompt, new Vector2(0, -TutorialCardHeight / 2 + 30), new Vector2(columnWidth - 36, 30));
        Vector2 area = game.boardArea.localPosition;
        Put(game.tutorial.tutorialGuide.gameObject, (new Vector2(right, Top - TutorialCardHeight / 2) - area) / scale, new Vector2(columnWidth, TutorialCardHeight) / scale);
    }

    private const float TutorialCardHeight = 260;

    private const float FigureCardHeight = 236, AidCardWidth = 190, AidButton = 64, AidGap = 44;

    /// <summary>Above the first aid (its count or price sits there) and below the last (its caption hangs there).</summary>
    private const float AidPadTop = 34, AidPadBottom = 54;

    private static float AidCardHeight(int buttons) => AidPadTop + buttons * AidButton + Math.Max(0, buttons - 1) * AidGap + AidPadBottom;

    private static float AidColumnHeight => AidCardHeight(4);

    private const float RecordCardHeight = 478;

    /// <summary>The aids' card grows and shrinks with the buttons shown (the undo comes and goes).</summary>
    private void FitAidCard()
    {
        int shown = game.aidButtons.Children.Count(b => b.activeSelf);
        float height = AidCardHeight(shown);
        GameObject card = game.bottomBar;
        Place(card, new Vector2(rightColumn, Top - height / 2 - placedInset), new Vector2(AidCardWidth, height), Vector2.One);
        // No empty card where the tutorial hides every aid.
        card.SetActive(shown > 0);
    }

    /// <summary>The bars become rounded cards beside the board.</summary>
    private const float ColumnCorner = 24;

    private void SetCorners(float radius)
    {
        foreach (GameObject bar in (GameObject[])[game.header, game.bottomBar, game.recordBar.node])
        {
            bar.GetComponent<Image>()!.cornerRadius = radius;
        }
    }

    private void SetRow(bool vertical)
    {
        GameObject row = game.aidButtons;
        row.GetComponent<HorizontalLayout>()!.enabled = !vertical;
        VerticalLayout column = row.GetComponent<VerticalLayout>()!;
        column.enabled = vertical;
        column.alignment = LayoutAlignment.Start;
        column.padding = AidPadTop;
        column.spacing = AidGap;
        foreach (GameObject button in row.Children)
        {
            // Each layout sets only its own axis: the other one goes back to the line's middle.
            button.localPosition = vertical ? new Vector2(0, button.localPosition.Y) : new Vector2(button.localPosition.X, 0);
        }
    }

    /// <summary>Moves <paramref name="node"/>; the size and scale not given are its portrait ones.</summary>
    private void Put(GameObject node, Vector2 position, Vector2? size = null, Vector2? scale = null)
    {
        (GameObject _, Vector2 _, Vector2 authoredSize, Vector2 authoredScale) = portrait.Find(p => p.node == node);
        Place(node, position, size ?? authoredSize, scale ?? authoredScale);
    }

    private static void Place(GameObject node, Vector2 position, Vector2 size, Vector2 scale)
    {
        if (node.GetComponent<AboveBanner>() is { } anchored)
        {
            anchored.Place(position);
        }
        else
        {
            node.localPosition = position;
        }
        node.size = size;
        node.localScale = scale;
    }
}

/// <summary>
/// Objects that share one place: the last of <see cref="shown"/> shows only while none of the others does, so the
/// challenge's "達成！" or "失敗" stand where its turn count was, whichever code switches them on.
/// </summary>
public sealed class OneOf : Component
{
    public GameObject[] shown = [];

    protected override void LateUpdate()
    {
        bool taken = false;
        for (int i = 0; i < shown.Length - 1; i++)
        {
            taken |= shown[i].activeSelf;
        }
        shown[^1].SetActive(!taken);
    }
}

/// <summary>Keeps its object a margin smaller than its parent.</summary>
public sealed class CopySizeMinus : Component
{
    public float margin;

    protected override void LateUpdate() => gameObject.size = gameObject.parent!.size - new Vector2(margin * 2);
}

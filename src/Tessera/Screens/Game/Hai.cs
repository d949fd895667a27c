using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// A tile on the board: its picture, the selection and hint marks, the tap area, and its animations
/// "Idle", "Miss" (a short shake) and "HaiDestroy" (grow and fade out with a burst).
/// </summary>
public sealed class Hai : Component
{
    public const float MissTime = 0.25f;
    public const float DestroyTime = 0.3f;

    public int num;
    public int x, y;
    public bool IsMove;
    public GameController gameController = null!;

    public Image image = null!;

    /// <summary>The corner label of a character, wind or dragon face (1–9, E S W N, C F P), shown when the setting asks for it.</summary>
    public Image indexImage = null!;
    public TapTarget button = null!;
    public Image selectImage = null!;
    public Image hintImage = null!;
    public Image effectImage = null!;
    public Animator animator = null!;
    public Text debugText = null!;

    /// <summary>How much larger the tap area grows for the second tap.</summary>
    public float expendRate = 1.3f;

    private GameObject hitArea = null!;
    private bool expanded;

    /// <summary>Builds the tile template: a tile of authored size <paramref name="size"/>, inactive until cloned.</summary>
    public static Hai CreateTemplate(Vector2 size)
    {
        GameObject tile = GameObject.CreateTemplate("Hai");
        tile.size = size;
        Hai hai = tile.AddComponent<Hai>();
        // The whole tile fades as one when it goes.
        tile.AddComponent<CanvasGroup>().blocksRaycasts = true;
        hai.image = UiKit.Picture(tile, "Face", "hai/0", Vector2.Zero, size);
        hai.indexImage = UiKit.Picture(tile, "Index", "hai/index/0", Vector2.Zero, size);
        hai.indexImage.raycastTarget = false;

        hai.selectImage = UiKit.Picture(tile, "Select", "mark/select", Vector2.Zero, size);
        hai.hintImage = UiKit.Picture(tile, "Hint", "mark/hint", Vector2.Zero, size);
        hai.hintImage.gameObject.AddComponent<Pulse>();
        hai.effectImage = UiKit.Picture(tile, "Effect", "effect/burst", Vector2.Zero, size * 1.6f);
        hai.debugText = UiKit.Label(tile, "Debug", "", Vector2.Zero, size, TypeSize.Small, Palette.Loss);
        foreach (GameObject mark in new[] { hai.selectImage.gameObject, hai.hintImage.gameObject, hai.effectImage.gameObject, hai.debugText.gameObject })
        {
            mark.SetActive(false);
        }

        // The tap target is a clear child, so it can grow without growing the picture.
        hai.hitArea = UiKit.Node(tile, "Hit", Vector2.Zero, size);
        hai.hitArea.AddComponent<Image>().color = Color.Clear;
        hai.button = hai.hitArea.AddComponent<TapTarget>();

        hai.Lay(size);

        hai.animator = tile.AddComponent<Animator>();
        hai.animator.AddState("Idle", 1, loop: true);
        hai.animator.AddState("Miss", MissTime, apply: Shake, next: "Idle");
        hai.animator.AddState("HaiDestroy", DestroyTime, apply: Vanish);
        hai.animator.AddTrigger("Miss", "Miss");
        hai.animator.AddTrigger("HaiDestroy", "HaiDestroy");
        tile.SetActive(false);
        return hai;
    }

    protected override void Awake()
    {
        button.onPress.AddListener(SelectTap);
        animator.Play("Idle");
    }

    // The label follows the setting while the tile is on the board.
    protected override void OnEnable() => TileLabels.Changed += ShowIndex;

    protected override void OnDisable() => TileLabels.Changed -= ShowIndex;

    /// <summary>Sizes the tile and its parts for a cell of <paramref name="size"/>.</summary>
    public void Lay(Vector2 size)
    {
        foreach (GameObject part in gameObject.Children)
        {
            part.size = part == effectImage.gameObject ? size * 1.6f : size;
        }
        gameObject.size = size;
        // The label sits in the face's top-left corner: the painted chip is a box of 34 × 34 of the tile's
        // 100 × 125 design units, centred 18.5 units in and 17.5 down.
        indexImage.gameObject.size = new Vector2(size.X * 0.34f);
        indexImage.gameObject.localPosition = new Vector2(size.X * (18.5f / 100 - 0.5f), size.Y * (0.5f - 17.5f / 125));
    }

    /// <summary>Gives the tile its kind, the face it shows (0–33) and its cell.</summary>
    public void Initialize(GameController controller, int kind, int face, int cellX, int cellY)
    {
        gameController = controller;
        num = kind;
        this.face = face;
        image.sprite = "hai/" + face.ToString(CultureInfo.InvariantCulture);
        indexImage.sprite = "hai/index/" + face.ToString(CultureInfo.InvariantCulture);
        ShowIndex();
        SetXY(cellX, cellY);
    }

    private int face;

    /// <summary>The label shown or not, as the setting says now.</summary>
    public void ShowIndex() => indexImage.gameObject.SetActive(TileLabels.Shown && TileLabels.Of(face) is not null);

    public void SetXY(int cellX, int cellY) => (x, y) = (cellX, cellY);

    /// <summary>A tap on the tile: the board decides what it means.</summary>
    public void SelectTap() => gameController.TileTapped(this);

    public void SelectImageActive(bool value)
    {
        selectImage.gameObject.SetActive(value);
        // A selected tile lifts slightly.
        gameObject.localScale = new Vector2(value ? 1.06f : 1f);
    }

    public void HintImageActive(bool value) => hintImage.gameObject.SetActive(value);

    public void ScaleUpCollider()
    {
        if (!expanded)
        {
            hitArea.size *= expendRate;
            expanded = true;
        }
        gameObject.SetAsLastSibling();
    }

    public void ScaleDownCollider()
    {
        if (expanded)
        {
            hitArea.size /= expendRate;
            expanded = false;
        }
    }

    /// <summary>The picture fully shown and tappable, or fully transparent and not.</summary>
    public void DisplayActive(bool value)
    {
        image.color = image.color.WithAlpha(value ? 1 : 0);
        indexImage.color = indexImage.color.WithAlpha(value ? 1 : 0);
        button.interactable = value;
    }

    public void HaiMissAnim() => animator.SetTrigger("Miss");

    /// <summary>The removal: marks off, then the burst and the vanishing; the lines go when it ends.</summary>
    public void HaiDestroy(GameObject?[] lines)
    {
        SelectImageActive(false);
        HintImageActive(false);
        button.interactable = false;
        StartRoutine(Destroying(lines));
    }

    private IEnumerator Destroying(GameObject?[] lines)
    {
        effectImage.gameObject.SetActive(true);
        animator.SetTrigger("HaiDestroy");
        animator.Play("HaiDestroy");
        yield return new WaitUntil(() => animator.IsFinished);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] is { IsDestroyed: false } line)
            {
                GameObject.Destroy(line);
            }
            lines[i] = null;
        }
        GameObject.Destroy(gameObject);
    }

    /// <summary>Three quick swings of the face that die out; the tile itself stays in its cell.</summary>
    private static void Shake(GameObject tile, float t)
    {
        Hai hai = tile.GetComponent<Hai>()!;
        hai.image.gameObject.localPosition = new Vector2(MathF.Sin(t * MathF.PI * 6) * 6 * (1 - t), 0);
    }

    private static void Vanish(GameObject tile, float t)
    {
        tile.localScale = new Vector2(1 + 0.2f * t);
        Tween.SetAlpha(tile, 1 - t);
        tile.GetComponent<Hai>()!.effectImage.gameObject.localScale = new Vector2(0.6f + t);
    }
}

/// <summary>
/// A tap target that acts when pressed, not on release: a tile may start to fall between the two, and the
/// tap still counts for the tile that was touched.
/// </summary>
public sealed class TapTarget : Selectable
{
    public UiEvent onPress { get; private set; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            onPress.Invoke();
        }
    }
}

/// <summary>A mark that pulses (the hint ring).</summary>
public sealed class Pulse : Component
{
    private Image image = null!;

    protected override void Awake() => image = GetComponent<Image>()!;

    /// <summary>The ring's alpha swings between these, so it stays plain to see at its dimmest.</summary>
    public const float Dimmest = 0.55f, Brightest = 1;

    protected override void Update() =>
        image.color = image.color.WithAlpha(Dimmest + (Brightest - Dimmest) * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * MathF.PI * 2)));
}

/// <summary>One segment of a connecting line.</summary>
public sealed class LineObj : Component
{
    public Image image = null!;

    public static LineObj CreateTemplate()
    {
        GameObject line = GameObject.CreateTemplate("Line");
        LineObj obj = line.AddComponent<LineObj>();
        obj.image = line.AddComponent<Image>();
        obj.image.raycastTarget = false;
        line.SetActive(false);
        return obj;
    }

    /// <summary>How thick a line is drawn, in board units.</summary>
    public const float Thickness = 5;

    /// <summary>The picture of a line that turns <paramref name="turns"/> times.</summary>
    public static string Sprite(int turns) => "line/" + turns.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The straight part from cell <paramref name="a"/> to cell <paramref name="b"/> (in one row or one column) of
    /// cells <paramref name="cell"/> in size, given where cells lie: its centre and size, from centre to centre.
    /// </summary>
    public static (Vector2 center, Vector2 size) Segment(Vector2Int a, Vector2Int b, Func<Vector2Int, Vector2> cellCenter, Vector2 cell)
    {
        ArgumentNullException.ThrowIfNull(cellCenter);
        Vector2 center = (cellCenter(a) + cellCenter(b)) / 2;
        return a.y == b.y
            ? (center, new Vector2(cell.X * Math.Abs(b.x - a.x) + Thickness, Thickness))
            : (center, new Vector2(Thickness, cell.Y * Math.Abs(b.y - a.y) + Thickness));
    }

    /// <summary>Places the segment at <paramref name="pos"/>, sizes it and gives it the picture.</summary>
    public void SetInfo(Vector2 pos, float width, float height, string sprite)
    {
        gameObject.localPosition = pos;
        gameObject.size = new Vector2(width, height);
        image.sprite = sprite;
    }
}

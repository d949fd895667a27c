using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The title's level list: the current ladder's levels, those above its best level covered (not in debug
/// mode), the chosen one named at the top and marked in the list. A row tapped without a scroll, or chosen with
/// the keys (Tab into the list, the arrows, Enter), becomes the chosen level; "この難易度で始める" starts it.
/// </summary>
public sealed class LevelSelectDialog : Component
{
    public const float RowHeight = 55;

    /// <summary>The chosen row's face.</summary>
    public static readonly Color ChosenColor = Color.FromHex("#FFE9A8");

    /// <summary>How the ranks run, under the list while no closed level is tapped: the ladder is met here first.</summary>
    public const string LadderNote = "段位は10級から始まり、1級の次は初段、\n最高は10段です。";

    private DialogAnimation dialog = null!;
    private ModeCarousel carousel = null!;
    private Text selectTitle = null!, selectChosen = null!, lockedText = null!;
    private GameObject levelList = null!;

    public DialogAnimation Dialog => dialog;

    public bool IsOpen => dialog.IsOpen;

    /// <summary>The dialog under <paramref name="root"/>, choosing levels on <paramref name="carousel"/>'s current panel.</summary>
    public static LevelSelectDialog Build(GameObject root, ModeCarousel carousel, Action start)
    {
        LevelSelectDialog select = null!;
        DialogAnimation dialog = UiKit.Dialog(root, "LevelSelect", "", "", new Vector2(460, 780),
            ("この難易度で始める", start, true, once: true, DialogRole.Main), ("閉じる", () => select.dialog.Close(), false, once: false, DialogRole.Cancel));
        select = dialog.gameObject.AddComponent<LevelSelectDialog>();
        (select.dialog, select.carousel) = (dialog, carousel);
        GameObject card = dialog.card!;
        select.selectTitle = card.FindChild("Title")!.GetComponent<Text>()!;
        select.selectChosen = card.FindChild("Message")!.GetComponent<Text>()!;
        select.selectChosen.gameObject.localPosition = new Vector2(0, 300);
        select.selectChosen.gameObject.size = new Vector2(400, 40);
        select.selectChosen.fontSize = TypeSize.Header;
        select.lockedText = UiKit.Label(card, "Locked", "", new Vector2(0, -268), new Vector2(420, 60), TypeSize.Small, Palette.Loss);
        Image viewport = UiKit.Panel(card, "Viewport", new Vector2(0, 20), new Vector2(420, 500), Color.Black.WithAlpha(0.06f), 12);
        select.levelList = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(400, 20 * RowHeight));
        viewport.gameObject.AddComponent<ScrollList>().content = select.levelList;
        return select;
    }

    public void Open()
    {
        Fill();
        dialog.Open();
    }

    /// <summary>The current ladder's levels; levels above its best one are covered (not in debug mode).</summary>
    public void Fill()
    {
        foreach (GameObject row in levelList.Children.ToArray())
        {
            GameObject.Destroy(row);
        }
        ModeProgress progress = ModeProgress.Nearest(SaveData.NowMode);
        List<StageDataClass> rows = progress.Rows;
        levelList.size = new Vector2(400, rows.Count * RowHeight);
        for (int level = 0; level < rows.Count; level++)
        {
            LevelNode.Create(levelList, this, level, rows[level], covered: IsLocked(level),
                new Vector2(0, levelList.size.Y / 2 - RowHeight * (level + 0.5f)));
        }
        selectTitle.text = progress.Ladder.Name + "  難易度を選ぶ";
        ShowNote();
        ShowChosen();
    }

    /// <summary>A level above the current ladder's best one is not open yet (debug mode opens every level).</summary>
    public static bool IsLocked(int level) => !GameController.DebugMode && ModeProgress.Nearest(SaveData.NowMode).BestLevel < level;

    /// <summary>Why a level is not open yet: the rating that opens it.</summary>
    public static string LockedReason(int level)
    {
        List<StageDataClass> rows = ModeProgress.Nearest(SaveData.NowMode).Rows;
        StageDataClass row = rows[Math.Clamp(level, 0, rows.Count - 1)];
        int opens = level >= 1 && level <= rows.Count ? rows[level - 1].openRate : 0;
        return $"{row.level}はまだ選べません\nレート{opens.ToString(CultureInfo.InvariantCulture)}に届くと開きます";
    }

    /// <summary>Tells why the level cannot be played.</summary>
    public void ShowLocked(int level) => (lockedText.text, lockedText.color) = (LockedReason(level), Palette.Loss);

    private void ShowNote() => (lockedText.text, lockedText.color) = (LadderNote, Palette.SecondaryText.WithAlpha(0.65f));

    /// <summary>
    /// A level row was tapped (a press that became a scroll is no tap) or chosen with the keys: it becomes the
    /// chosen level, or, not open yet, tells why.
    /// </summary>
    public void ButtonDown(int stageNum)
    {
        if (IsLocked(stageNum))
        {
            SoundManager.PlaySe("miss");
            ShowLocked(stageNum);
            return;
        }
        ShowNote();
        SoundManager.PlaySe("button");
        carousel.ChosenLevel = stageNum;
        SaveData.DifficultLevel = stageNum;
        ShowChosen();
    }

    private void ShowChosen()
    {
        List<StageDataClass> rows = ModeProgress.Nearest(SaveData.NowMode).Rows;
        int chosen = Math.Clamp(carousel.ChosenLevel, 0, rows.Count - 1);
        StageDataClass row = rows[chosen];
        selectChosen.text = $"{row.level}（{row.y}×{row.x}）";
        foreach (LevelNode node in levelList.GetComponentsInChildren<LevelNode>())
        {
            node.Mark(node.level == chosen);
        }
    }
}

/// <summary>A row of the level list: name, board size and gain, and a cover while the level is not reached.</summary>
public sealed class LevelNode : Component
{
    public int level;
    public LevelSelectDialog levelSelect = null!;
    private Color face;

    /// <summary>Shows the row as the chosen one (or not); Tab enters the list there.</summary>
    public void Mark(bool chosen)
    {
        GetComponent<ListRow>()!.selected = chosen;
        GetComponent<Image>()!.color = chosen ? LevelSelectDialog.ChosenColor : face;
    }

    public static LevelNode Create(GameObject list, LevelSelectDialog select, int level, StageDataClass row, bool covered, Vector2 position)
    {
        Image back = UiKit.Panel(list, "Level" + level, position, new Vector2(396, LevelSelectDialog.RowHeight - 6),
            level % 2 == 0 ? Palette.Secondary : Palette.Card, 10);
        UiKit.Label(back.gameObject, "Name", row.level, new Vector2(-120, 0), new Vector2(120, 40), TypeSize.Header, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(back.gameObject, "Size", $"{row.y}×{row.x}", new Vector2(30, 0), new Vector2(100, 36), TypeSize.Body, Palette.SecondaryText);
        UiKit.Label(back.gameObject, "Up", "+" + ResultRules.PromisedGain(row.upRate).ToString(CultureInfo.InvariantCulture), new Vector2(140, 0), new Vector2(90, 36), TypeSize.Body, Palette.Primary, TextAnchor.MiddleRight);
        if (covered)
        {
            // The cover takes the tap: the press still reaches the row, which tells why the level is closed.
            UiKit.Panel(back.gameObject, "Cover", Vector2.Zero, back.gameObject.size, Color.Black.WithAlpha(0.45f), 10);
        }
        LevelNode node = back.gameObject.AddComponent<LevelNode>();
        node.level = level;
        node.levelSelect = select;
        node.face = back.color;
        back.gameObject.AddComponent<ListRow>().onSubmit.AddListener(() => select.ButtonDown(level));
        return node;
    }
}

using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The title's records ("成績"): three pages (the last results, a ladder's lap and its totals over every lap),
/// turned by the page buttons or the strip between them, and the way to a new lap. The two statistics pages
/// have a tab for each ladder; they open on the current one.
/// </summary>
public sealed class RecordsDialog : Component
{
    private static readonly string[] RecordPageNames = ["最近の結果 ›", "今の周回 ›", "累計 ›"];

    /// <summary>What an empty page says will appear there.</summary>
    public const string EmptyText = "まだ結果はありません。\nゲームを終えると、ここに結果が並びます。";

    private DialogAnimation dialog = null!, lapDialog = null!;
    private RecodeController records = null!;

    /// <summary>Each statistics page's ladder tabs, in the order of <see cref="ModeProgress.All"/>.</summary>
    private readonly List<Image[]> ladderTabs = [];

    // Where the ladder shown on the statistics pages stands in ModeProgress.All.
    private int ladder;

    public DialogAnimation Dialog => dialog;

    /// <summary>
    /// The dialog under <paramref name="root"/>, and the question its new-lap button asks: a new lap puts the
    /// ladder back to its first level, so <paramref name="startLap"/> runs only once it is confirmed.
    /// </summary>
    public static RecordsDialog Build(GameObject root, Action startLap)
    {
        RecordsDialog recordsDialog = null!;
        DialogAnimation dialog = UiKit.Dialog(root, "RecordDialog", "成績", "", new Vector2(460, 840),
            ("新しい周回を始める", () => recordsDialog.lapDialog.Open(), false), ("閉じる", () => recordsDialog.Close(), true, DialogRole.Main | DialogRole.Cancel));
        recordsDialog = dialog.gameObject.AddComponent<RecordsDialog>();
        recordsDialog.dialog = dialog;
        GameObject card = dialog.card!;
        RecodeController records = card.AddComponent<RecodeController>();
        recordsDialog.records = records;
        records.pages = [.. Enumerable.Range(0, RecordPageNames.Length).Select(i =>
        {
            GameObject page = UiKit.Node(card, "Page" + i, Vector2.Zero, new Vector2(440, 600));
            UiKit.Label(page, "Caption", "", new Vector2(0, 320), new Vector2(420, 34), TypeSize.Body, Palette.SecondaryText);
            bool statistics = i > 0;
            if (statistics)
            {
                // The ladder tabs and the chosen ladder's rating take the room above the headings.
                recordsDialog.ladderTabs.Add([.. Enumerable.Range(0, ModeProgress.All.Count).Select(l =>
                    UiKit.Tab(page, "LadderTab" + l, ModeProgress.All[l].Ladder.Name, new Vector2(-144 + 144 * l, 276), new Vector2(136, 48),
                        () => recordsDialog.ShowLadder(l), primary: true))]);
                UiKit.Label(page, "Rate", "", new Vector2(0, 234), new Vector2(420, 30), TypeSize.Small, Palette.SecondaryText);
            }
            float headingsAt = statistics ? 202 : 280, listTop = headingsAt - 14, listBottom = -210;
            // Column headings over the rows, where the rows put their columns.
            (float[] columns, string[] headings) = statistics
                ? (LevelRecodeNode.LevelColumns, LevelRecodeNode.LevelHeadings)
                : (RecodeNode.ResultColumns, RecodeNode.ResultHeadings);
            for (int c = 0; c < columns.Length; c++)
            {
                UiKit.Label(page, "Heading" + c, headings[c], new Vector2(columns[c], headingsAt), new Vector2(76, 26), TypeSize.Small, Palette.SecondaryText.WithAlpha(0.65f));
            }
            Image viewport = UiKit.Panel(page, "Viewport", new Vector2(0, (listTop + listBottom) / 2), new Vector2(420, listTop - listBottom),
                Color.Black.WithAlpha(0.06f), 12);
            viewport.gameObject.AddComponent<ScrollList>().content = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(400, 100));
            GameObject empty = UiKit.Node(page, "Empty", new Vector2(0, 60), new Vector2(380, 300));
            UiKit.Picture(empty, "Tile", "hai/back", new Vector2(0, 60), new Vector2(56, 70), grows: true);
            UiKit.Label(empty, "Text", EmptyText, new Vector2(0, -40), new Vector2(360, 100), TypeSize.Body, Palette.SecondaryText);
            empty.SetActive(false);
            return page;
        })];
        records.indicators = [.. Enumerable.Range(0, RecordPageNames.Length).Select(i =>
        {
            Image dot = UiKit.Panel(card, "Page" + i + "Dot", new Vector2(-30 + 30 * i, -292), new Vector2(14, 14), Palette.Primary);
            dot.sprite = "ui/circle";
            return dot.gameObject;
        })];
        UiKit.TextButton(card, "PagePrevious", "‹", new Vector2(-180, -240), new Vector2(60, 44), records.LeftButton, primary: false);
        UiKit.TextButton(card, "PageNext", "›", new Vector2(180, -240), new Vector2(60, 44), records.RightButton, primary: false);
        BuildRecordStrip(card, records);
        recordsDialog.lapDialog = UiKit.Dialog(root, "LapDialog", "新しい周回", $"レートと段位が最初に戻り、{TitleManager.LapGetPrice}ゴールドがもらえます。",
            new Vector2(440, 320), ("始める", startLap, true, once: true, DialogRole.Main), ("やめる", () => recordsDialog.lapDialog.Close(), false, once: false, DialogRole.Cancel));
        return recordsDialog;
    }

    /// <summary>Fills the three pages, the statistics for the current ladder, and opens on the page last shown.</summary>
    public void Open()
    {
        ShowLadder(Ladders.IndexOf(ModeProgress.Nearest(SaveData.NowMode).Ladder));
        ShowResults();
        records.pageUpdate();
        dialog.Open();
    }

    public void Close() => dialog.Close();

    /// <summary>A ladder tab: both statistics pages show that ladder.</summary>
    public void ShowLadder(int index)
    {
        ladder = Math.Clamp(index, 0, ModeProgress.All.Count - 1);
        RecodeNowData();
        RecodeTotle();
        foreach (Image[] tabs in ladderTabs)
        {
            for (int l = 0; l < tabs.Length; l++)
            {
                tabs[l].color = l == ladder ? UiKit.TabChosen : UiKit.TabOther;
            }
        }
    }

    private ModeProgress Shown => ModeProgress.All[ladder];

    /// <summary>The chosen ladder's statistics of this lap.</summary>
    public void RecodeNowData()
    {
        ModeProgress progress = Shown;
        List<StageDataClass> rows = progress.Rows;
        StageDataClass current = rows[Math.Clamp(progress.NowLevel, 0, rows.Count - 1)];
        string rate = progress.NowLevel >= rows.Count - 1 ? "MAX"
            : progress.Rate.ToString(CultureInfo.InvariantCulture) + "/" + current.openRate.ToString(CultureInfo.InvariantCulture);
        FillPage(1, LevelProgress.AnyLap ? "成績(周回)" : "成績", "次の難易度までのレート数  " + rate,
            LevelRows(progress, progress.LevelWinCountLoad, progress.LevelLoseCountLoad));
    }

    /// <summary>The chosen ladder's statistics over every lap.</summary>
    public void RecodeTotle()
    {
        ModeProgress progress = Shown;
        FillPage(2, "成績(累計)", "累計レート数  " + ((long)progress.LapTotleRate + progress.Rate).ToString(CultureInfo.InvariantCulture),
            LevelRows(progress, i => progress.LevelWinCountTotleLoad(i) + progress.LevelWinCountLoad(i),
                i => progress.LevelLoseCountTotleLoad(i) + progress.LevelLoseCountLoad(i)));
    }

    /// <summary>The first ladder's last results, newest first; a record of fewer than three fields gives no row.</summary>
    private void ShowResults()
    {
        ModeProgress first = ModeProgress.All[0];
        var entries = new List<Func<GameObject, Vector2, GameObject>>();
        int count = first.ResultCount;
        for (int i = 0; i < Math.Min(count, SaveData.RecordMax); i++)
        {
            string[] fields = first.ResultLoad(count - 1 - i).Split(',');
            if (fields.Length >= 3 && int.TryParse(fields[0], CultureInfo.InvariantCulture, out int level)
                && int.TryParse(fields[1], CultureInfo.InvariantCulture, out int result) && int.TryParse(fields[2], CultureInfo.InvariantCulture, out int time))
            {
                entries.Add((parent, at) => RecodeNode.Create(parent, at, first.Ladder, level, result, time));
            }
        }
        FillPage(0, "最近の結果(" + first.Ladder.Name + ")", null, entries);
    }

    private static IEnumerable<Func<GameObject, Vector2, GameObject>> LevelRows(ModeProgress progress, Func<int, int> wins, Func<int, int> losses) =>
        Enumerable.Range(0, progress.Rows.Count).Select(level => (Func<GameObject, Vector2, GameObject>)((parent, at) =>
            LevelRecodeNode.Create(parent, at, progress.Ladder, level, wins(level), losses(level))));

    private void FillPage(int page, string caption, string? rate, IEnumerable<Func<GameObject, Vector2, GameObject>> rows)
    {
        GameObject content = records.pages[page].FindChild("Viewport/Content")!;
        foreach (GameObject row in content.Children.ToArray())
        {
            GameObject.Destroy(row);
        }
        records.pages[page].FindChild("Caption")!.GetComponent<Text>()!.text = caption;
        if (rate is not null)
        {
            records.pages[page].FindChild("Rate")!.GetComponent<Text>()!.text = rate;
        }
        var made = rows.ToList();
        // An empty page says what will appear; the headings and the list wait for rows.
        records.pages[page].FindChild("Empty")!.SetActive(made.Count == 0);
        records.pages[page].FindChild("Viewport")!.SetActive(made.Count > 0);
        foreach (GameObject heading in records.pages[page].Children.Where(c => c.name.StartsWith("Heading", StringComparison.Ordinal)))
        {
            heading.SetActive(made.Count > 0);
        }
        content.size = new Vector2(400, Math.Max(1, made.Count) * 48);
        for (int i = 0; i < made.Count; i++)
        {
            made[i](content, new Vector2(0, content.size.Y / 2 - 48 * (i + 0.5f)));
        }
    }

    /// <summary>
    /// The strip between the page buttons names the page in view and slides along with the pages; its button
    /// turns to the next page.
    /// </summary>
    private static void BuildRecordStrip(GameObject card, RecodeController records)
    {
        const float PageWidth = 1000, Scale = 0.28f;
        GameObject viewport = UiKit.Node(card, "RecordStrip", new Vector2(0, -240), new Vector2(PageWidth, 110));
        viewport.localScale = new Vector2(Scale, Scale);
        GameObject content = UiKit.Node(viewport, "Content", Vector2.Zero, new Vector2(RecordPageNames.Length * PageWidth, 110));
        ScrollList scroll = viewport.AddComponent<ScrollList>();
        (scroll.content, scroll.vertical) = (content, false);
        RecordScrollManager strip = viewport.AddComponent<RecordScrollManager>();
        strip.scroll = scroll;
        strip.recordButtons = [.. RecordPageNames.Select((name, i) =>
        {
            GameObject entry = UiKit.Node(content, "Entry" + i, new Vector2((i - 1) * PageWidth, 0), new Vector2(PageWidth, 110));
            Button button = UiKit.TextButton(entry, "Record" + i, name, Vector2.Zero, new Vector2(720, 110), records.RightButton, primary: false);
            button.gameObject.FindChild("Caption")!.GetComponent<Text>()!.fontSize = TypeSize.Button / Scale;
            return button.gameObject;
        })];
        records.onPage.AddListener(strip.SnapScrollRect);
    }
}

/*
 * Builds the rule screen in code and pages through its fixed texts. Build creates the label, the
 * counter, the buttons and one picture area per entry of Pictures, all up front, then calls Show
 * for the first page. From then on the two page buttons go through ChangePage, which moves the
 * shared page index, and Show brings text, pictures and counter in line with it. Pages and
 * Pictures are matched by index alone, so a page added, removed or moved in one needs the same
 * change in the other.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The rule screen: pages of text, each with small boards that show its rule (<see cref="RulePicture"/>), turned
/// with wrap-around, and the way back to the title.
/// </summary>
public sealed class RuleManager : Component
{
    /// <summary>
    /// The length of this array sets both the wrap-around and the total in the counter. The keys
    /// page has no boards, yet it still holds an empty entry in Pictures so that the indexes keep
    /// matching.
    /// </summary>
    public static readonly string[] Pages =
    [
        "1.Tessera\n\nTesseraは麻雀牌を使ったパズルです。\nこのパズルの目的は、画面内の牌を全て消すことです。\nまた、牌の数が増えるほど難易度は上がります。\n\n牌を消すのには条件があり、次の項目で説明します。",
        "2.消せる条件1\n\n牌を消すためには2つの条件があります。\n一つ目は、同じ柄の牌を2枚1組で消していくというものです。\n同じ柄の牌を2枚探し、タップして消していきます。\n\n二つ目の条件は次の項目で説明します。",
        "3.消せる条件2\n\n同じ柄の牌であることともう一つ、条件があります。\n消す2枚の牌は、他の牌を通らない、2回まで曲がった線で結べなくてはなりません。",
        "4.外側を通る線\n\n並んでいる牌の外側にも線を通すことができます。\n他の牌にさえぎられて、2回までの曲がりで結べない2枚は消せません。",
        "5.クリア\n\n全ての牌を消すとクリアになります。\n時間制限やスコアは無いので、ゆっくりと考えてクリアを目指して下さい。\nクリアするとレートが上がり、段位が上がるとさらに難易度の高いステージで遊べます。\n\nまた、消せる牌がなくなった時は「手詰まり」となり、ゲームオーバーとなります。",
        "6.重力モードと額縁モード\n\n重力モードでは、牌を消すとその上の牌が下に落ちてきます。\n額縁モードには外側の通り道がありません。並んでいる牌の外側に線を通すことはできません。",
        "7.操作\n\n矢印キー：牌のカーソル　Enter・スペース：タップ\nH：ヒント　Z・Ctrl+Z：待った　Ctrl+Y：進める\n棋譜・待った：←→で一手　Home・Endで最初・最後\nP・Esc：一時停止と再開　Esc：戻る・閉じる\nTab・矢印キー：ボタンを選ぶ　Enter：押す\nホイール：スクロール　右クリック：選択を外す\nF11・Alt+Enter：全画面",
    ];

    /// <summary>Each page's pictures, built into the page's picture area.</summary>
    private static readonly Action<GameObject>[] Pictures =
    [
        area => RulePicture.Board(area, "Board", Vector2.Zero, new(["......", ".abca.", ".cdbd.", "......"], true), "全ての牌を消すとクリア"),
        area => RulePicture.Board(area, "Pair", Vector2.Zero, new([".....", ".aab.", ".cdc.", "....."], true, new(1, 1), new(2, 1)), "同じ柄の2枚（0回曲がり）"),
        area =>
        {
            // The points are column then row, from zero: (1,1) and (3,2) are the two "a" tiles.
            // The line runs right along row 1 to column 3, then down: one turn.
            RulePicture.Board(area, "OneTurn", new Vector2(-110, 0), new([".....", ".a...", ".bba.", "....."], true, new(1, 1), new(3, 2)), "1回曲がり");
            // Both one-turn corners, (3,1) and (1,2), hold a "b", so the line must go through the
            // empty column 2: right, down, right.
            RulePicture.Board(area, "TwoTurns", new Vector2(110, 0), new(["......", ".a.b..", ".b.a..", "......"], true, new(1, 1), new(3, 2)), "2回曲がり");
        },
        area =>
        {
            // The "b" at (1,2) stands between the pair, so the line goes round through the empty
            // column 0, with two turns.
            RulePicture.Board(area, "Outside", new Vector2(-110, 0), new([".....", ".abc.", ".bcd.", ".acd.", "....."], true, new(1, 1), new(1, 3)), "外側を通る");
            // The "c" blocks the straight way and the "b" tiles both sides; going round the
            // outside would take four turns.
            RulePicture.Board(area, "Blocked", new Vector2(110, 0), new([".....", ".bab.", ".bcb.", ".bab.", "....."], true, new(2, 1), new(2, 3)), "結べない");
        },
        area => RulePicture.Board(area, "Last", Vector2.Zero, new([".....", "..a..", ".....", ".a...", "....."], true, new(2, 1), new(1, 3)), "最後の2枚を消すとクリア"),
        area =>
        {
            // With the pair in row 3 gone, "d" and "b" have room to drop in column 1 and "c" in
            // column 2, while "e" already lies at the bottom.
            RulePicture.Fall(area, "Gravity", new Vector2(-80, 0), new([".....", ".d...", ".bc..", ".aae.", "....."], true, new(1, 3), new(2, 3)), "重力：上の牌が落ちる");
            // The rows have no empty border here, unlike the other boards: the pair in column 0 is
            // parted by a "b" and could only be joined outside.
            RulePicture.Board(area, "Frame", new Vector2(145, 0), new(["abc", "bdb", "acd"], false, new(0, 0), new(0, 2)), "額縁：外側なし");
        },
        // The keys need no picture.
        _ => { },
    ];

    /// <summary>
    /// Zero-based index into Pages. Assigning it redraws nothing and checks no range; ChangePage
    /// does both.
    /// </summary>
    public int page;
    private Text pageText = null!, counter = null!;
    private GameObject[] pictureAreas = [];

    /// <summary>The "Rule" scene.</summary>
    public static RuleManager Build()
    {
        var root = new GameObject("RuleScreen") { size = new Vector2(540, 960) };
        RuleManager rule = root.AddComponent<RuleManager>();
        UiKit.Label(root, "Title", "ルール", new Vector2(0, 400), new Vector2(400, 60), TypeSize.Title, Palette.Gold);
        Image card = UiKit.Panel(root, "Card", new Vector2(0, 40), new Vector2(480, 620), Palette.Card, 24);
        rule.pageText = UiKit.Label(card.gameObject, "Text", "", new Vector2(0, 145), new Vector2(430, 310), TypeSize.Body, Palette.SecondaryText, TextAnchor.UpperLeft);
        // The spread runs the Select at once, so every board is built here. The areas lie on the
        // same spot, and Show leaves just one active.
        rule.pictureAreas = [.. Pictures.Select((build, i) =>
        {
            GameObject area = UiKit.Node(card.gameObject, "Pictures" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, -160), new Vector2(440, 260));
            build(area);
            return area;
        })];
        rule.counter = UiKit.Label(root, "Counter", "", new Vector2(0, -320), new Vector2(120, 40), TypeSize.Header);
        UiKit.TextButton(root, "Before", "前へ", new Vector2(-150, -320), new Vector2(140, 60), () => rule.ChangePage(-1), primary: false);
        UiKit.TextButton(root, "After", "次へ", new Vector2(150, -320), new Vector2(140, 60), () => rule.ChangePage(1), primary: false);
        UiKit.TextButton(root, "Back", "戻る", new Vector2(0, -420), new Vector2(240, 64), rule.Back);
        // Must come after the label, the areas and the counter are assigned, since Show writes to
        // all three.
        rule.Show();
        return rule;
    }

    public void ChangePage(int plus)
    {
        // The remainder of a negative number is negative in C#, hence the added length: from page
        // 0, -1 gives -1, then 6, the last of 7; from page 6, +1 gives 7, then 0.
        page = ((page + plus) % Pages.Length + Pages.Length) % Pages.Length;
        Show();
    }

    public void Back() => SceneChange.FadeInOut("title");

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
    }

    private void Show()
    {
        pageText.text = Pages[page];
        for (int i = 0; i < pictureAreas.Length; i++)
        {
            pictureAreas[i].SetActive(i == page);
        }
        counter.text = (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + Pages.Length.ToString(CultureInfo.InvariantCulture);
    }
}

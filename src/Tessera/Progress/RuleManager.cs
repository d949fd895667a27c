/*
 * Shows the rules one page at a time. Build makes the labels and buttons and draws the first page;
 * the two page buttons then go through ChangePage, which moves the page index and lets Show redraw
 * the text and the counter. The back button and the Escape key both leave through Back.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>The rule screen: five pages of text (the last lists the keys), turned with wrap-around, and the way back to the title.</summary>
public sealed class RuleManager : Component
{
    /// <summary>
    /// The length of this array drives the wrap-around and the counter, so a page can be added or
    /// removed here alone.
    /// </summary>
    public static readonly string[] Pages =
    [
        "1.Tessera\n\nTesseraは二角取りや麻雀ソリティアなどとも言われている、麻雀牌を使ったパズルです。\nこのパズルの目的は、画面内の牌を全て消すことです。\nまた、牌数が増えるほど難易度は上昇します。\n\n牌を消すのには条件があり、次の項目で説明します。",
        "2.消せる条件1\n\n牌を消すためには2つの条件があります。\n一つ目は、同じ柄のものを2個セットで消していくと言うものです。\n同じ柄の牌を2つ探しタップして消していきます。\n\n二つ目のルールは次の項目で説明します。",
        "3.消せる条件2\n\n同じ柄の牌であることともう一つ、Tesseraにはルールがあります。\n消す牌のセットは他の牌を通らない、2回まで曲がった直線で結べなくてはならないというものです。\n（並んでいる牌の外側は線を通すことができます。）\nまた、このルールから二角取りという名前で呼ばれることもあります。。",
        "4.クリア\n\n全てのコマを消すとクリアになります。\n時間制限やスコアは無いので、ゆっくりと考えてクリアを目指して下さい。\nクリアするとレートが上昇し、段位があがるとさらに難易度の高いステージで遊べます。\n\nまた、消せる牌がなくなった時は「手詰まり」となり、ゲームオーバーとなります。\n",
        "5.操作\n\nマウスのほか、キーボードだけでも遊べます。\n\n矢印キー：牌のカーソルを動かす\nEnter・スペース：カーソルの牌をタップ\nH：ヒント\nZ・Ctrl+Z：待った（戻している間は一手戻す）\nCtrl+Y：戻した手を一手進める\nP・Esc：一時停止、もう一度で再開\nEsc：戻る、ダイアログを閉じる\nTab・矢印キー：ボタンを選ぶ、Enterで押す\nホイール：リストをスクロール\n右クリック：牌の選択を外す",
    ];

    /// <summary>
    /// Index from 0 into Pages; ChangePage keeps it in range, and Show relies on that.
    /// </summary>
    public int page;
    private Text pageText = null!, counter = null!;

    /// <summary>The "Rule" scene.</summary>
    public static RuleManager Build()
    {
        var root = new GameObject("RuleScreen") { size = new Vector2(540, 960) };
        RuleManager rule = root.AddComponent<RuleManager>();
        UiKit.Label(root, "Title", "ルール", new Vector2(0, 400), new Vector2(400, 60), TypeSize.Title, Palette.Gold);
        Image card = UiKit.Panel(root, "Card", new Vector2(0, 40), new Vector2(480, 620), Palette.Card, 24);
        rule.pageText = UiKit.Label(card.gameObject, "Text", "", Vector2.Zero, new Vector2(430, 570), TypeSize.Body, Palette.SecondaryText, TextAnchor.UpperLeft);
        rule.counter = UiKit.Label(root, "Counter", "", new Vector2(0, -320), new Vector2(120, 40), TypeSize.Header);
        UiKit.TextButton(root, "Before", "前へ", new Vector2(-150, -320), new Vector2(140, 60), () => rule.ChangePage(-1), primary: false);
        UiKit.TextButton(root, "After", "次へ", new Vector2(150, -320), new Vector2(140, 60), () => rule.ChangePage(1), primary: false);
        UiKit.TextButton(root, "Back", "戻る", new Vector2(0, -420), new Vector2(240, 64), rule.Back);
        // Comes last because Show writes to both labels assigned above.
        rule.Show();
        return rule;
    }

    public void ChangePage(int plus)
    {
        // The remainder in C# keeps the sign, hence the added length: from page 0, -1 gives -1,
        // then 4, the last page; from page 4, +1 gives 0.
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
        // Counted from 1 for the reader: index 0 shows "1/5".
        counter.text = (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + Pages.Length.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Numerics;
using Tessera.Engine;

/// <summary>The ranking screen's objects, built in code: title, tabs, the list card, the name bar and the dialogs.</summary>
public sealed partial class RankingManager
{
    private static readonly string[] DayCaptions = ["総合", "今日"];

    public const string NameChangeMessage = "ランキングに表示する名前を\n変更します";

    /// <summary>The first line of a dialog that opens again on a name the service did not take; the second says why.</summary>
    /// <summary>What the name bar puts before the player's own name.</summary>
    public const string NameCaption = "名前：";

    public const string RegistrationFailed = "名前を登録できませんでした。", NameChangeFailed = "名前を変更できませんでした。";

    // Muted text that still reads on the ivory card.
    private static readonly Color NoteText = Color.FromHex("#7D8590");

    private void BuildScreen(GameObject root)
    {
        UiKit.Label(root, "Title", "ランキング", new Vector2(0, 412), new Vector2(400, 60), TypeSize.Title, Palette.Gold);

        Action[] dayHandlers = [DailyButton, WeekButton];
        for (int i = 0; i < dayTabs.Length; i++)
        {
            dayTabs[i] = UiKit.Tab(root, "DayTab" + i, DayCaptions[i], new Vector2(-122 + 244 * i, 340), new Vector2(232, 56), dayHandlers[i], primary: true);
        }
        for (int i = 0; i < modeTabs.Length; i++)
        {
            var mode = (ModeType)i;
            modeTabs[i] = UiKit.Tab(root, "ModeTab" + i, Ladders.All[i].Name, new Vector2(-162 + 162 * i, 272), new Vector2(150, 50), () => ChooseMode(mode), primary: false);
        }

        Image card = UiKit.Panel(root, "ListCard", new Vector2(0, -42), new Vector2(488, 560), Palette.Card, 24);
        UiKit.Panel(card.gameObject, "Columns", new Vector2(0, 252), new Vector2(488, 56), Palette.Bar, 24).raycastTarget = false;
        UiKit.Panel(card.gameObject, "ColumnsEdge", new Vector2(0, 232), new Vector2(488, 16), Palette.Card).raycastTarget = false;
        UiKit.Label(card.gameObject, "RankColumn", "順位", new Vector2(-178, 256), new Vector2(80, 30), TypeSize.Small, Palette.Muted);
        UiKit.Label(card.gameObject, "NameColumn", "名前", new Vector2(-26, 256), new Vector2(210, 30), TypeSize.Small, Palette.Muted, TextAnchor.MiddleLeft);
        UiKit.Label(card.gameObject, "ScoreColumn", "レート", new Vector2(160, 256), new Vector2(120, 30), TypeSize.Small, Palette.Muted, TextAnchor.MiddleRight);

        Image viewport = UiKit.Panel(card.gameObject, "Viewport", new Vector2(0, -22), new Vector2(464, 492), Color.Clear);
        content = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(456, RowHeight));
        scroll = viewport.gameObject.AddComponent<ScrollList>();
        scroll.content = content;
        rankingItem = RankingItem.CreateTemplate(content, new Vector2(0, content.size.Y / 2 - RowHeight / 2), new Vector2(456, RowHeight - 6));
        emptyMessage = UiKit.Label(card.gameObject, "Empty", "まだ記録がありません", new Vector2(0, 0), new Vector2(400, 40), TypeSize.Body, Palette.SecondaryText).gameObject;
        emptyMessage.SetActive(false);
        loading = UiKit.Loading(card.gameObject, new Vector2(0, -10));
        // The marker reads on the light card: a dark caption.
        loading.FindChild("Text")!.GetComponent<Text>()!.color = Palette.SecondaryText;

        nameBar = UiKit.Panel(root, "NameBar", new Vector2(0, -362), new Vector2(488, 64), Palette.Bar, 20).gameObject;
        nameText = UiKit.Label(nameBar, "PlayerName", "", new Vector2(-80, 0), new Vector2(300, 40), TypeSize.Body, alignment: TextAnchor.MiddleLeft);
        // The name is the player's own: only the caption before it is the game's text (see ShowName).
        nameText.translates = false;
        UiKit.TextButton(nameBar, "NameChange", "名前を変更", new Vector2(160, 0), new Vector2(150, 48), NameChangeWindowOpen, primary: false);
        UiKit.TextButton(root, "Back", "戻る", new Vector2(0, -436), new Vector2(240, 60), TitleButton);
        ShowName();

        BuildDialogs(root);
    }

    private void BuildDialogs(GameObject root)
    {
        registrationDialog = UiKit.Dialog(root, "NameRegistration", "ランキングに参加", "ランキングに表示する名前を\n決めてください", new Vector2(440, 400),
            ("登録する", NameRegistration, true, DialogRole.Main), ("登録せずに見る", ViewWithoutName, false, DialogRole.Cancel));
        registrationInput = NameField(registrationDialog);

        nameChangeWindow = UiKit.Dialog(root, "NameChangeWindow", "名前の変更", NameChangeMessage, new Vector2(440, 400),
            ("変更する", () =>
            {
                NameSetButton();
                InputName();
            }, true, DialogRole.Main), ("やめる", () => nameChangeWindow.Close(), false, DialogRole.Cancel));
        nameChangeInput = NameField(nameChangeWindow);
    }

    private static InputField NameField(DialogAnimation dialog)
    {
        InputField field = UiKit.Field(dialog.card!, "NameField", $"名前（{NameLength}文字まで）", new Vector2(0, -22), new Vector2(360, 64), NameLength);
        UiKit.Label(dialog.card!, "Note", "他のプレイヤーにも表示されます", new Vector2(0, -76), new Vector2(360, 28), TypeSize.Small, NoteText);
        return field;
    }
}

/// <summary>One row of the ranking: rank, name and score over a rounded strip; the first three ranks get a medal.</summary>
public sealed class RankingItem : Component
{
    public const string NoName = "NO NAME";

    /// <summary>The score of a ladder never played: no number, not 0.</summary>
    public const string NoScore = "—";

    /// <summary>The player's own row: a light gold that the gold medal still stands out on.</summary>
    public static readonly Color OwnColor = Palette.Gold.WithAlpha(0.45f);

    private static readonly Color[] Medals = [Palette.Gold, Color.FromHex("#C0C6CC"), Color.FromHex("#C98B55")];

    public Text rankText = null!, scoreText = null!, nameText = null!;
    public Image background = null!, medal = null!;
    public int rankNumber;

    /// <summary>The hidden row that the list clones.</summary>
    public static RankingItem CreateTemplate(GameObject parent, Vector2 position, Vector2 size)
    {
        Image back = UiKit.Panel(parent, "RankingItem", position, size, Palette.Secondary, 12);
        back.raycastTarget = false;
        RankingItem item = back.gameObject.AddComponent<RankingItem>();
        item.background = back;
        item.medal = UiKit.Panel(back.gameObject, "Medal", new Vector2(-178, 0), new Vector2(44, 44), Palette.Gold);
        item.medal.sprite = "ui/circle";
        item.medal.raycastTarget = false;
        item.rankText = UiKit.Label(back.gameObject, "Rank", "", new Vector2(-178, 0), new Vector2(84, 40), TypeSize.Body, Palette.SecondaryText);
        item.nameText = UiKit.Label(back.gameObject, "Name", "", new Vector2(-26, 0), new Vector2(210, 40), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        // A name a player chose is shown as it is in every language.
        item.nameText.translates = false;
        item.scoreText = UiKit.Label(back.gameObject, "Score", "", new Vector2(160, 0), new Vector2(120, 40), TypeSize.Header, Palette.Primary, TextAnchor.MiddleRight);
        back.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Fills the row: "N位", the name ("NO NAME" when empty) and the score ("—" for none). The country is carried
    /// by the entry but not shown.
    /// </summary>
    public void Initialize(int number, string? name, string? country, int? score)
    {
        rankNumber = number;
        rankText.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "位";
        nameText.text = string.IsNullOrEmpty(name) ? NoName : name;
        scoreText.text = score?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? NoScore;
        bool medalled = number is >= 1 and <= 3;
        medal.gameObject.SetActive(medalled);
        if (medalled)
        {
            medal.color = Medals[number - 1];
        }
    }
}

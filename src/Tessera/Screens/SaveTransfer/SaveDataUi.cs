using System.Numerics;
using Tessera.Engine;

/// <summary>The pieces the save-transfer dialogs share: entry boxes, messages, loading markers, covers.</summary>
public static class SaveDataUi
{
    public const float FieldWidth = 320, FieldHeight = 52;
    public const float MarkerWidth = 22;

    public static readonly Color Error = Color.FromHex("#C0392B");
    public static readonly Color Fine = Color.FromHex("#2E8B57");

    /// <summary>
    /// A captioned entry box at <paramref name="y"/> (the box's centre). IDs take letters and digits; passwords
    /// any printable character, shown as stars. Both stop at the longest allowed length.
    /// </summary>
    public static InputField Field(GameObject card, string name, float y, bool password)
    {
        UiKit.Label(card, name + "Caption", "", new Vector2(0, y + 44), new Vector2(FieldWidth, 28), TypeSize.Small,
            Palette.SecondaryText, TextAnchor.MiddleLeft);
        Image border = UiKit.Panel(card, name + "Border", new Vector2(0, y), new Vector2(FieldWidth + 4, FieldHeight + 4), Palette.Muted, 14);
        border.raycastTarget = false;
        Image box = UiKit.Panel(card, name, new Vector2(0, y), new Vector2(FieldWidth, FieldHeight), Color.White, 12);
        InputField field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UiKit.Label(box.gameObject, "Text", "", Vector2.Zero, new Vector2(FieldWidth - 28, 40), TypeSize.Header,
            Palette.SecondaryText, TextAnchor.MiddleLeft);
        field.placeholder = UiKit.Label(box.gameObject, "Placeholder", "", Vector2.Zero, new Vector2(FieldWidth - 28, 40), TypeSize.Small,
            Palette.Muted, TextAnchor.MiddleLeft).gameObject;
        field.characterLimit = password ? InputLimit.PasswordMaxNum : InputLimit.MaxNum;
        field.contentType = password ? InputContentType.Password : InputContentType.Alphanumeric;
        return field;
    }

    /// <summary>Sets a field's caption and its placeholder (the length rule) in the current language.</summary>
    public static void Caption(InputField field, string caption)
    {
        field.gameObject.parent!.FindChild(field.gameObject.name + "Caption")!.GetComponent<Text>()!.text = caption;
        field.placeholder!.GetComponent<Text>()!.text = field.contentType == InputContentType.Password ? TakeoverTexts.PasswordRule : TakeoverTexts.LengthRule;
    }

    /// <summary>A one-line message under a field or above the buttons, hidden until shown.</summary>
    public static Text Message(GameObject card, string name, float y)
    {
        Text message = UiKit.Label(card, name, "", new Vector2(0, y), new Vector2(FieldWidth, 28), TypeSize.Small, Error);
        message.gameObject.SetActive(false);
        return message;
    }

    /// <summary>The small spinning tile shown while a check or a transfer waits for the service.</summary>
    public static GameObject Loading(GameObject card, string name, float y)
    {
        Image marker = UiKit.Picture(card, name, "hai/back", new Vector2(0, y), new Vector2(MarkerWidth, MarkerWidth * 1.25f));
        marker.gameObject.AddComponent<Spin>();
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }

    /// <summary>
    /// Shows <paramref name="text"/>: the label is <paramref name="charWidth"/> units per character wide (never
    /// wider than the card allows) and the loading marker sits just right of it.
    /// </summary>
    public static void Show(Text message, string text, GameObject? loading, float charWidth, bool fine = false)
    {
        message.text = text;
        message.color = fine ? Fine : Error;
        message.gameObject.SetActive(true);
        // Counted in the characters shown, so a translation gets the room it needs.
        float width = Math.Min(message.shownText.Length * charWidth, FieldWidth + 60);
        message.gameObject.size = new Vector2(Math.Max(width, charWidth), message.gameObject.size.Y);
        if (loading is not null)
        {
            // Beside the message, but never past the entry boxes' edge, so a long message keeps it on the card.
            loading.localPosition = new Vector2(Math.Min(width / 2, FieldWidth / 2) + MarkerWidth, message.gameObject.localPosition.Y);
        }
    }

    /// <summary>A veil over a button that takes its taps while it is shown ("covered").</summary>
    public static GameObject Cover(Button button)
    {
        GameObject face = button.gameObject;
        Image cover = UiKit.Panel(face, "Cover", Vector2.Zero, face.size, Palette.Card.WithAlpha(0.6f), face.size.Y / 2);
        cover.gameObject.AddComponent<DisablesButton>().button = button;
        return cover.gameObject;
    }

    /// <summary>While its cover shows, the button looks disabled and is: a press on it (or Enter) does nothing.</summary>
    private sealed class DisablesButton : Component
    {
        public Button button = null!;

        protected override void OnEnable() => button.interactable = false;

        protected override void OnDisable() => button.interactable = true;
    }

    /// <summary>The dialog's button <paramref name="index"/> as laid out by <see cref="UiKit.Dialog"/>.</summary>
    public static Button DialogButton(DialogAnimation dialog, int index) =>
        dialog.card!.FindChild("Button" + index)!.GetComponent<Button>()!;

    /// <summary>Writes the dialog's title, message and button captions in the current language.</summary>
    public static void Texts(DialogAnimation dialog, string title, string message, params string[] buttons)
    {
        GameObject card = dialog.card!;
        card.FindChild("Title")!.GetComponent<Text>()!.text = title;
        card.FindChild("Message")!.GetComponent<Text>()!.text = message;
        for (int i = 0; i < buttons.Length; i++)
        {
            card.FindChild("Button" + i + "/Caption")!.GetComponent<Text>()!.text = buttons[i];
        }
    }
}

/// <summary>
/// What every save-transfer dialog has: its dialog and the menu that owns the completion and failure
/// notices. Each showing writes the texts in the current language and starts from empty fields; a
/// closing dialog forgets what was typed, so no password outlives it.
/// </summary>
public abstract class SaveDataDialog : Component
{
    public DialogAnimation dialog = null!;
    public SaveDataDialogManager manager = null!;

    protected abstract IEnumerable<InputField> Fields { get; }

    public bool IsOpen => dialog.IsOpen;

    /// <summary>Opens the dialog; a form opens on its first field, so the typing can start at once.</summary>
    public void Open()
    {
        dialog.openOn = Fields.FirstOrDefault();
        dialog.Open();
    }

    public void Close() => dialog.Close();

    /// <summary>The texts of the current language and the state of a fresh showing.</summary>
    protected abstract void Shown();

    protected override void OnEnable()
    {
        foreach (InputField field in Fields)
        {
            field.text = "";
            field.interactable = true;
        }
        Shown();
    }

    protected override void OnDisable()
    {
        foreach (InputField field in Fields)
        {
            field.text = "";
        }
    }

    /// <summary>Builds the dialog <typeparamref name="T"/> over <paramref name="parent"/> with a confirm and a close button.</summary>
    protected static T Build<T>(GameObject parent, SaveDataDialogManager manager, string name, Vector2 size, Action<T> confirm)
        where T : SaveDataDialog, new()
    {
        T? made = null;
        DialogAnimation dialog = UiKit.Dialog(parent, name, "", "", size, ("", () => confirm(made!), true, DialogRole.Main), ("", () => made!.Close(), false, DialogRole.Cancel));
        made = dialog.gameObject.AddComponent<T>();
        made.dialog = dialog;
        made.manager = manager;
        return made;
    }
}

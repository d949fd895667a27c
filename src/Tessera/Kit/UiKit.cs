using System.Numerics;
using Tessera.Engine;

/// <summary>The colours of the game's look.</summary>
public static class Palette
{
    public static readonly Color Bar = Color.FromHex("#1C2340").WithAlpha(0.92f);
    public static readonly Color Primary = Color.FromHex("#D9534F");
    public static readonly Color PrimaryPressed = Color.FromHex("#B8403C");
    public static readonly Color Secondary = Color.FromHex("#F4EEDC");
    public static readonly Color SecondaryText = Color.FromHex("#2B2B2B");
    public static readonly Color Card = Color.FromHex("#FBF8F0");
    public static readonly Color Dim = Color.Black.WithAlpha(0.5f);
    public static readonly Color TextOnDark = Color.FromHex("#F5F5F5");
    public static readonly Color Muted = Color.FromHex("#B8C2CC");
    public static readonly Color Gold = Color.FromHex("#F2C14E");
    public static readonly Color Gain = Color.FromHex("#5CC26A");
    public static readonly Color Loss = Color.FromHex("#E05A5A");
    public static readonly Color FrameLacquer = Color.FromHex("#8E2C1F");
}

/// <summary>Type sizes of the look (before the large-font factor).</summary>
public static class TypeSize
{
    public const float Title = 40, Header = 26, Body = 22, Button = 24, Small = 18;
}

/// <summary>Builds the common screen objects in code, in the game's look.</summary>
public static class UiKit
{
    public static GameObject Node(GameObject? parent, string name, Vector2 position, Vector2 size) =>
        new(name, parent) { localPosition = position, size = size };

    public static Image Panel(GameObject? parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        Image image = Node(parent, name, position, size).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A sprite; with <paramref name="grows"/> it is one of the screen's pictures that large text enlarges (icons, tile pictures in panels), not a board tile.</summary>
    public static Image Picture(GameObject? parent, string name, string sprite, Vector2 position, Vector2 size, bool grows = false)
    {
        Image image = Panel(parent, name, position, size, Color.White);
        image.sprite = sprite;
        image.raycastTarget = false;
        if (grows)
        {
            LargeFontScale.Grow(image.gameObject, LargePictureFactor);
        }
        return image;
    }

    /// <summary>How much pictures grow with large text: less than text, so they stay inside the panels and buttons built for them.</summary>
    public const float LargePictureFactor = 1.15f;

    /// <summary>A text in the look; it grows with large text unless <paramref name="grows"/> is false (a display-sized logo).</summary>
    public static Text Label(GameObject? parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = TypeSize.Body, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool grows = true)
    {
        Text label = Node(parent, name, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Palette.TextOnDark;
        label.alignment = alignment;
        // Labels follow the large-text setting; best fit keeps a grown text inside its box.
        if (grows)
        {
            label.gameObject.AddComponent<LargeFontText>();
        }
        return label;
    }

    /// <summary>
    /// A rounded button with a caption; a click plays the button sound, then runs <paramref name="onClick"/>. A button
    /// that spends or grants gold or aids, or starts a game, is <paramref name="once"/>: it acts on one press (<see cref="Button.once"/>).
    /// </summary>
    public static Button TextButton(GameObject? parent, string name, string caption, Vector2 position, Vector2 size,
        Action onClick, bool primary = true, bool once = false)
    {
        Image face = Panel(parent, name, position, size, primary ? Palette.Primary : Palette.Secondary, size.Y / 2);
        // Round ends take 12 a side; a small square button keeps more of its width for the caption.
        Text label = Label(face.gameObject, "Caption", caption, Vector2.Zero, size - new Vector2(Math.Min(24, size.X / 6), 8), TypeSize.Button,
            primary ? Color.White : Palette.SecondaryText);
        // A caption too long for its button (large text) shrinks on one line rather than breaking mid-word.
        label.wrap = false;
        Button button = Clickable(face.gameObject, onClick);
        button.once = once;
        return button;
    }

    /// <summary>
    /// A tab: a button under an overlay that darkens it while another tab of its row is chosen; the overlay's
    /// colour is <see cref="TabChosen"/> or <see cref="TabOther"/>.
    /// </summary>
    public static Image Tab(GameObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick, bool primary)
    {
        Button button = TextButton(parent, name, caption, position, size, onClick, primary);
        Image tint = Panel(button.gameObject, "Tint", Vector2.Zero, size, TabOther, size.Y / 2);
        tint.raycastTarget = false;
        return tint;
    }

    public static readonly Color TabChosen = new(0, 0, 0, 0);
    public static readonly Color TabOther = new(0.2f, 0.2f, 0.2f, 0.5f);

    /// <summary>
    /// A round button with a white icon and a small caption under it. The caption is <paramref name="captionWidth"/>
    /// wide (40 more than the button when not given): buttons set closer together than that pass a smaller width,
    /// so that large text shrinks to its box instead of running into the neighbour's caption.
    /// </summary>
    public static Button IconButton(GameObject? parent, string name, string icon, string caption, Vector2 position,
        float diameter, Action onClick, float? captionWidth = null)
    {
        // The radius makes the focus ring round; the sprite draws the face.
        Image face = Panel(parent, name, position, new Vector2(diameter, diameter), Palette.Primary, diameter / 2);
        face.sprite = "ui/circle";
        Picture(face.gameObject, "Icon", icon, Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f), grows: true);
        Label(face.gameObject, "Caption", caption, new Vector2(0, -diameter / 2 - 14), new Vector2(captionWidth ?? diameter + 40, 24), TypeSize.Small);
        return Clickable(face.gameObject, onClick);
    }

    /// <summary>The loading marker: a turning tile back over "読み込み中". Hidden until shown.</summary>
    public static GameObject Loading(GameObject parent, Vector2 position)
    {
        GameObject loading = Node(parent, "Loading", position, new Vector2(200, 200));
        Image back = Picture(loading, "TileBack", "hai/back", new Vector2(0, 20), new Vector2(64, 80), grows: true);
        back.gameObject.AddComponent<Spin>();
        Label(loading, "Text", "読み込み中", new Vector2(0, -60), new Vector2(200, 30), TypeSize.Body);
        loading.SetActive(false);
        return loading;
    }

    /// <summary>A one-line text field on a white box with a muted placeholder.</summary>
    public static InputField Field(GameObject parent, string name, string placeholder, Vector2 position, Vector2 size, int characterLimit)
    {
        Image border = Panel(parent, name, position, size, Palette.Muted, 14);
        Image box = Panel(border.gameObject, "Box", Vector2.Zero, size - new Vector2(4, 4), Color.White, 12);
        box.raycastTarget = false;
        InputField input = border.gameObject.AddComponent<InputField>();
        input.textComponent = Label(box.gameObject, "Text", "", Vector2.Zero, size - new Vector2(32, 12), TypeSize.Body, Palette.SecondaryText);
        input.placeholder = Label(box.gameObject, "Placeholder", placeholder, Vector2.Zero, size - new Vector2(32, 12), TypeSize.Body, Palette.Muted).gameObject;
        input.characterLimit = characterLimit;
        return input;
    }

    /// <summary>
    /// The one dim under every modal panel: the whole canvas, whatever its shape, in <paramref name="layer"/>,
    /// taking the presses meant for what lies below.
    /// </summary>
    public static Image Dim(GameObject? parent, string name, ScreenLayer layer, Color? color = null)
    {
        Image dim = Panel(parent, name, Vector2.Zero, CanvasFit.CanvasSize, color ?? Palette.Dim);
        Layer.Set(dim.gameObject, layer).AddComponent<FillCanvas>();
        return dim;
    }

    /// <summary>
    /// A dialog: the screen behind dims and takes no taps, a card opens with a title, a message and buttons
    /// laid out from the bottom. Hidden until <see cref="DialogAnimation.Open"/>. A lone button is the dialog's main
    /// and cancel button both; with more, each button says its <see cref="DialogRole"/>.
    /// </summary>
    public static DialogAnimation Dialog(GameObject parent, string name, string title, string message, Vector2 cardSize,
        params DialogChoice[] buttons)
    {
        Image dim = Dim(parent, name, ScreenLayer.Dialogs);
        // Built inactive: an active dialog would start opening before its card is known.
        dim.gameObject.SetActive(false);
        bool row = buttons.Length == 2;
        // Tall enough that the message (grown by large text too) stays clear of the stacked buttons.
        cardSize.Y = Math.Max(cardSize.Y, DialogMinimumHeight + (row ? 0 : ButtonStep * Math.Max(buttons.Length - 1, 0)));
        Image card = Panel(dim.gameObject, "Card", Vector2.Zero, cardSize, Palette.Card, 24);
        float top = cardSize.Y / 2;
        Label(card.gameObject, "Title", title, new Vector2(0, top - 50), new Vector2(cardSize.X - 40, 50), TypeSize.Title * 0.8f, Palette.SecondaryText);
        Label(card.gameObject, "Message", message, new Vector2(0, top - 130), new Vector2(cardSize.X - 60, 90), TypeSize.Body, Palette.SecondaryText);

        float y = -cardSize.Y / 2 + 50;
        Button? main = null, cancel = null;
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            (string caption, Action action, bool primary, bool once, DialogRole role) = buttons[i];
            Vector2 at = row ? new Vector2(i == 0 ? -cardSize.X / 4 + 5 : cardSize.X / 4 - 5, y) : new Vector2(0, y);
            Vector2 size = row ? new Vector2(cardSize.X / 2 - 40, 60) : new Vector2(cardSize.X - 100, 60);
            Button made = TextButton(card.gameObject, "Button" + i, caption, at, size, action, primary, once);
            if (buttons.Length == 1 || role.HasFlag(DialogRole.Main))
            {
                main = made;
            }
            if (buttons.Length == 1 || role.HasFlag(DialogRole.Cancel))
            {
                cancel = made;
            }
            if (!row)
            {
                y += ButtonStep;
            }
        }

        // The card grows with large text as far as the canvas leaves room; its opening scales from that size.
        float room = Math.Min((CanvasFit.CanvasSize.X - 2 * CardMargin) / cardSize.X, (CanvasFit.CanvasSize.Y - 2 * CardMargin) / cardSize.Y);
        LargeFontScale.Grow(card.gameObject, Math.Clamp(room, 1, LargeCardFactor));
        DialogAnimation dialog = dim.gameObject.AddComponent<DialogAnimation>();
        dialog.card = card.gameObject;
        (dialog.mainButton, dialog.cancelButton) = (main, cancel);
        return dialog;
    }

    /// <summary>How much a dialog card grows with large text, and the room it keeps to the canvas edge when it does.</summary>
    public const float LargeCardFactor = 1.15f, CardMargin = 10;

    /// <summary>From one stacked dialog button to the next.</summary>
    private const float ButtonStep = 72;

    /// <summary>A dialog card's height for a title, a message and one row of buttons.</summary>
    private const float DialogMinimumHeight = 290;

    /// <summary>The label at <paramref name="path"/> under <paramref name="parent"/> ("Message", "Button1/Caption", ...).</summary>
    public static Text TextAt(GameObject parent, string path) =>
        parent.FindChild(path)?.GetComponent<Text>() ?? throw new InvalidOperationException("no label at " + path);

    /// <summary>The dialog told when gold is short for a purchase.</summary>
    public static DialogAnimation ShopDialog(GameObject parent)
    {
        DialogAnimation shop = null!;
        shop = Dialog(parent, "ShopDialog", "ゴールドが足りません", "ログインボーナスやプレゼントでゴールドがもらえます。", new Vector2(420, 300),
            ("OK", () => shop.Close(), true));
        return shop;
    }

    private static Button Clickable(GameObject target, Action onClick)
    {
        Button button = target.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            SoundManager.PlaySe("button");
            onClick();
        });
        return button;
    }
}

/// <summary>What a dialog button is for, beyond its caption: the back key presses the cancel button, the main one has the focus when the dialog opens.</summary>
[Flags]
public enum DialogRole
{
    None = 0,
    Main = 1,
    Cancel = 2,
}

/// <summary>
/// One button of <see cref="UiKit.Dialog"/>: its caption, what it does, its look, whether it acts on one press only
/// (it spends, grants or starts: <see cref="Button.once"/>) and its role. Written as a tuple at the dialog.
/// </summary>
public readonly record struct DialogChoice(string caption, Action action, bool primary, bool once = false, DialogRole role = DialogRole.None)
{
    public static implicit operator DialogChoice((string caption, Action action, bool primary) b) =>
        new(b.caption, b.action, b.primary);

    public static implicit operator DialogChoice((string caption, Action action, bool primary, bool once) b) =>
        new(b.caption, b.action, b.primary, b.once);

    public static implicit operator DialogChoice((string caption, Action action, bool primary, DialogRole role) b) =>
        new(b.caption, b.action, b.primary, role: b.role);

    public static implicit operator DialogChoice((string caption, Action action, bool primary, bool once, DialogRole role) b) =>
        new(b.caption, b.action, b.primary, b.once, b.role);
}

/// <summary>Turns its object round and round (the loading tile).</summary>
public sealed class Spin : Component
{
    protected override void Update() => gameObject.rotation = (gameObject.rotation + Time.unscaledDeltaTime * 180) % 360;
}

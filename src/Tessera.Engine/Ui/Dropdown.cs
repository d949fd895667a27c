using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A choice among <see cref="options"/>: a click opens a list of them under the control (above it when there is no room
/// below), on top of everything and over a clear full-screen blocker; choosing one, or pressing the blocker, closes it.
/// With the keyboard focus, Up and Down step through the options.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int index;
    private GameObject? blocker, list;

    public List<string> options = [];

    /// <summary>Shows the chosen option; the list's items are translated as it is (or shown as they are).</summary>
    public Text? captionText;

    /// <summary>In the control's own units, like the next two.</summary>
    public float itemHeight = 56;

    public float itemFontSize = 22;

    public Color listColor = Color.FromHex("#FBF8F0");

    public Color itemTextColor = Color.FromHex("#2B2B2B");

    public Color chosenColor = Color.FromHex("#F2C14E");

    public UiEvent<int> onValueChanged { get; private set; } = new();

    /// <summary>The index of the chosen option.</summary>
    public int value
    {
        get => index;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => list is not null;

    /// <summary>The open list, while <see cref="IsExpanded"/>; its children are the options, in order.</summary>
    public GameObject? OpenList => list;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    /// <summary>
    /// Edits to the options are not noticed by themselves, so call this after changing them; an
    /// index past the end of a shortened list shows an empty caption.
    /// </summary>
    public void RefreshShownValue()
    {
        if (captionText is not null)
        {
            captionText.text = index < options.Count ? options[index] : "";
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>With the keyboard focus, Up and Down choose the option before or after the chosen one.</summary>
    internal override bool Arrow(KeyCode key)
    {
        if (key is not (KeyCode.UpArrow or KeyCode.DownArrow))
        {
            return false;
        }
        value += key == KeyCode.DownArrow ? 1 : -1;
        return true;
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0)
        {
            return;
        }
        GameObject root = gameObject.root;
        // Converts the control's units to the root's, as the list is the root's child: at world
        // scales 0.5 and 1, four 56-unit options make a list 112 high.
        Vector2 toRoot = gameObject.worldScale / root.worldScale;

        blocker = new GameObject("Dropdown Blocker", root) { size = CanvasFit.CanvasSize / Vector2.Abs(root.worldScale) };
        blocker.position = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.Clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        Rect own = gameObject.worldRect;
        float height = options.Count * itemHeight * gameObject.worldScale.Y;
        // The canvas bottom is at y = -480: from a lower edge at -300, a height of 224 would reach
        // -524, so the list opens above.
        bool roomBelow = own.min.Y - height >= -CanvasFit.CanvasSize.Y / 2;
        list = new GameObject("Dropdown List", root) { size = new Vector2(gameObject.size.X, options.Count * itemHeight) * toRoot };
        list.position = new Vector2(own.center.X, roomBelow ? own.min.Y - height / 2 : own.max.Y + height / 2);
        list.AddComponent<Image>().color = listColor;
        for (int i = 0; i < options.Count; i++)
        {
            AddItem(i, toRoot);
        }
    }

    public void Hide()
    {
        GameObject.Destroy(blocker);
        GameObject.Destroy(list);
        blocker = list = null;
    }

    protected override void Start() => RefreshShownValue();

    /// <summary>
    /// The pop-up hangs under the root, so disabling this object alone would leave it there.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void AddItem(int option, Vector2 toRoot)
    {
        Vector2 itemSize = new Vector2(gameObject.size.X, itemHeight) * toRoot;
        var item = new GameObject(options[option], list)
        {
            size = itemSize,
            localPosition = new Vector2(0, list!.size.Y / 2 - (option + 0.5f) * itemSize.Y),
        };
        item.AddComponent<Image>().color = option == index ? chosenColor : Color.Clear;
        item.AddComponent<Button>().onClick.AddListener(() =>
        {
            value = option;
            Hide();
        });
        Text label = new GameObject("Label", item) { size = itemSize }.AddComponent<Text>();
        label.translates = captionText?.translates ?? true;
        label.text = options[option];
        label.fontSize = itemFontSize * toRoot.Y;
        label.color = itemTextColor;
    }

    private void Set(int newValue, bool notify)
    {
        // With three options 7 becomes 2; with none, any value becomes 0.
        int clamped = Math.Clamp(newValue, 0, Math.Max(0, options.Count - 1));
        if (clamped != index)
        {
            index = clamped;
            RefreshShownValue();
            if (notify)
            {
                onValueChanged.Invoke(clamped);
            }
        }
    }
}

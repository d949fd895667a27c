namespace Tessera.Engine;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>ASCII digits.</summary>
    IntegerNumber,

    /// <summary>Any printable character, shown as '*'.</summary>
    Password,
}

/// <summary>
/// A one-line text entry. A click or the keyboard focus (Tab) focuses it; the host's typed characters
/// (<see cref="World.TypeText"/>) and backspace go to the focused field only. Losing the focus (Enter or Tab moving on,
/// a press elsewhere, deactivation) ends the edit: <see cref="onEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float CaretBlinkSeconds = 0.5f;

    private string current = "";
    private (string text, bool caret, bool placeholder)? shown;

    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit;

    public InputContentType contentType;

    /// <summary>Shows the text (masked for passwords) and, while focused, a blinking caret.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty and the field not focused.</summary>
    public GameObject? placeholder;

    public UiEvent<string> onValueChanged { get; private set; } = new();

    public UiEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Setting it keeps what the content type and limit accept and tells no listener.</summary>
    public string text
    {
        get => current;
        set
        {
            current = "";
            Append(value ?? "");
        }
    }

    public bool isFocused => world.Keyboard.FocusedField == this;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            world.Keyboard.Focus(this);
        }
    }

    /// <summary>Ends the edit: unfocuses the field and tells <see cref="onEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (isFocused)
        {
            world.Keyboard.Focus(null);
        }
    }

    internal void FocusLost() => onEndEdit.Invoke(current);

    internal void Type(string typed)
    {
        if (Append(typed))
        {
            onValueChanged.Invoke(current);
        }
    }

    internal void DeleteLast()
    {
        if (current.Length > 0)
        {
            current = current[..^(current.Length > 1 && char.IsLowSurrogate(current[^1]) ? 2 : 1)];
            onValueChanged.Invoke(current);
        }
    }

    protected override void LateUpdate()
    {
        bool caret = isFocused && (int)(world.Clock.unscaledTime / CaretBlinkSeconds) % 2 == 0;
        if (isFocused)
        {
            world.WantFrameIn(CaretBlinkSeconds - world.Clock.unscaledTime % CaretBlinkSeconds);
        }
        bool showPlaceholder = current.Length == 0 && !isFocused;
        if (shown == (current, caret, showPlaceholder))
        {
            return;
        }
        shown = (current, caret, showPlaceholder);
        placeholder?.SetActive(showPlaceholder);
        if (textComponent is not null)
        {
            // What the player typed is shown as typed, in every language.
            textComponent.translates = false;
            string display = contentType == InputContentType.Password ? new string('*', current.Length) : current;
            textComponent.text = caret ? display + "|" : display;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    private bool Append(string typed)
    {
        string before = current;
        foreach (char c in typed)
        {
            if (Accepts(c) && (characterLimit <= 0 || current.Length < characterLimit))
            {
                current += c;
            }
        }
        return current != before;
    }

    private bool Accepts(char c) => contentType switch
    {
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.IntegerNumber => char.IsAsciiDigit(c),
        _ => !char.IsControl(c),
    };
}

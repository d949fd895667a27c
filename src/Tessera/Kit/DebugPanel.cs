using System.Numerics;
using Tessera.Engine;

/// <summary>The developer panels of the screens: a strip of small buttons laid out in rows, shown only in debug mode.</summary>
public static class DebugPanel
{
    public static readonly Vector2 ButtonSize = new(128, 36);
    private const float Gap = 6;

    /// <summary>
    /// A panel centred at <paramref name="position"/> with <paramref name="buttons"/> in rows of
    /// <paramref name="columns"/>, first row on top; inactive unless debug mode is on. An entry without an
    /// action is a plain slot with a label, for a field the screen adds.
    /// </summary>
    public static GameObject Build(GameObject parent, string name, Vector2 position, int columns,
        params (string name, string caption, Action? action)[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        int rows = (buttons.Length + columns - 1) / columns;
        var cell = ButtonSize + new Vector2(Gap);
        GameObject panel = UiKit.Panel(parent, name, position, new Vector2(columns * cell.X + Gap, rows * cell.Y + Gap),
            Palette.Bar.WithAlpha(0.8f), 12).gameObject;
        for (int i = 0; i < buttons.Length; i++)
        {
            int row = i / columns, column = i % columns;
            var at = new Vector2((column - (columns - 1) / 2f) * cell.X, ((rows - 1) / 2f - row) * cell.Y);
            GameObject slot = buttons[i].action is { } action
                ? UiKit.TextButton(panel, buttons[i].name, buttons[i].caption, at, ButtonSize, action, primary: false).gameObject
                : UiKit.Panel(panel, buttons[i].name, at, ButtonSize, Palette.Card, 10).gameObject;
            if (buttons[i].action is null)
            {
                UiKit.Label(slot, "Caption", buttons[i].caption, Vector2.Zero, ButtonSize - new Vector2(16, 4), TypeSize.Small, Palette.SecondaryText);
            }
            slot.GetComponentInChildren<Text>()!.fontSize = TypeSize.Small;
        }
        Layer.Set(panel, ScreenLayer.Tools);
        panel.SetActive(GameServices.Current.Start.Debug);
        return panel;
    }

    /// <summary>The caption of a panel button, for switches that show their state.</summary>
    public static Text Caption(GameObject panel, string name) => panel.FindChild(name)!.GetComponentInChildren<Text>()!;
}

/*
 * Builds a two-button dialog with blank texts and fills it in once the server's data has arrived.
 * Build wires the parts, Start requests the incentive with Loaded as its callback, and Loaded
 * hands dto to Show if Judge agrees. The static flag is shared between instances and guards only
 * this path: Show neither reads nor sets it.
 */
using System.Numerics;
using Kesto.Incentive;
using Tessera.Engine;

/// <summary>The incentive dialog of the title screen: at most once per run, the server's dialog for its spot.</summary>
public sealed class IncentiveManager2 : IncentiveController
{
    private static readonly PerWorld<bool> shownThisRun = new(() => false);

    public DialogAnimation dialog = null!;
    public Text title = null!, message = null!, yesText = null!, noText = null!;

    /// <summary>Whether a dialog was shown in this run (a new run starts with none).</summary>
    public static bool ShownThisRun
    {
        get => shownThisRun.Value;
        set => shownThisRun.Value = value;
    }

    public static IncentiveManager2 Build(GameObject root, int spot)
    {
        // Declared first because the button lambdas capture the variable, not its value; it must
        // be assigned before a press.
        IncentiveManager2 manager = null!;
        DialogAnimation dialog = UiKit.Dialog(root, nameof(IncentiveManager2), "", "", new Vector2(440, 360),
            ("", () => manager.Yes(), true, DialogRole.Main), ("", () => manager.No(), false, DialogRole.Cancel));
        // The component gets its own node because a dialog's object is inactive until shown, and
        // Start must run before that.
        GameObject node = UiKit.Node(root, nameof(IncentiveManager2) + "Host", Vector2.Zero, Vector2.Zero);
        manager = node.AddComponent<IncentiveManager2>();
        manager.spot = spot;
        manager.dialog = dialog;
        GameObject card = dialog.card!;
        manager.title = RateDialog.TextAt(card, "Title");
        manager.message = RateDialog.TextAt(card, "Message");
        manager.message.gameObject.size = new Vector2(380, 130);
        manager.message.gameObject.localPosition = new Vector2(0, 30);
        manager.yesText = RateDialog.TextAt(card, "Button0/Caption");
        manager.noText = RateDialog.TextAt(card, "Button1/Caption");
        return manager;
    }

    protected override void Start()
    {
        if (ShownThisRun)
        {
            return;
        }
        Incentive.SetDefaultIncentive(Loaded, null);
    }

    private void Loaded()
    {
        // The flag is tested again because another instance may have shown its dialog while this
        // request was pending.
        if (IsDestroyed || ShownThisRun || !Judge())
        {
            return;
        }
        // Set only after Judge agrees, so a rejected incentive does not use up the run's one
        // showing.
        ShownThisRun = true;
        Show(dto!);
    }

    /// <summary>Opens the dialog with the texts of <paramref name="shown"/>.</summary>
    public void Show(IncentiveDto shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        dto = shown;
        title.text = shown.title ?? "";
        message.text = shown.message ?? "";
        yesText.text = shown.textOk ?? "";
        noText.text = shown.textNg ?? "";
        dialog.Open();
    }

    public void Yes()
    {
        OpenUrl();
        Last();
        dialog.Close();
    }

    public void No() => dialog.Close();
}

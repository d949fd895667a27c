using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Tells the player, on the first title screen of the run, that the save could not be read, that the game starts
/// afresh, and where the unreadable files were kept: the store set them aside before anything new was written,
/// so the player (or support) can still look at them.
/// </summary>
public sealed class SaveSetAsideDialog : Component
{
    public const string Title = "セーブデータが読めません";
    public const string Message = "壊れていたため、最初から始めます。\n元のデータは次の場所に残しました。";

    // Once a run: the title is built again after every game.
    private static readonly PerWorld<bool> told = new(() => false);

    private DialogAnimation dialog = null!;
    private Text where = null!;

    public static SaveSetAsideDialog Build(GameObject root)
    {
        DialogAnimation dialog = null!;
        dialog = UiKit.Dialog(root, nameof(SaveSetAsideDialog), Title, Message, new Vector2(480, 440), ("OK", () => dialog.Close(), true));
        SaveSetAsideDialog notice = dialog.gameObject.AddComponent<SaveSetAsideDialog>();
        notice.dialog = dialog;
        notice.where = UiKit.Label(dialog.card!, "Where", "", new Vector2(0, -15), new Vector2(440, 100), TypeSize.Small, Palette.SecondaryText);
        // Paths of the player's files, shown as they are.
        notice.where.translates = false;
        return notice;
    }

    /// <summary>Opens the dialog when the save was set aside at start and the player has not been told yet.</summary>
    public void OpenIfSetAside()
    {
        IReadOnlyList<string> setAside = SaveData.Store.SetAside;
        if (told.Value || setAside.Count == 0)
        {
            return;
        }
        told.Value = true;
        GameLog.Info("the player is told that the save could not be read and where it was kept");
        where.text = string.Join("\n", setAside);
        dialog.Open();
    }
}

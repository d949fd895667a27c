/*
 * Takes an ID and a password through two service calls and, if both succeed, swaps the local
 * progress for the received document. OK runs InputChack, which rejects empty fields and otherwise
 * hands over to Restore; that asks for the ID first and requests the transfer only if it exists.
 * The replies arrive in callbacks, ending in Received, in NotMatched, or in the manager's failure
 * notice. The OK button is the shared state: it is disabled while a request runs, so a second one
 * cannot be started from it.
 */
using System.Numerics;
using Kesto;
using Tessera.Engine;

/// <summary>
/// The restore dialog: the ID and password registered on another device bring that device's progress
/// here. The local store is replaced only once the received document has been read.
/// </summary>
public sealed class SaveDataReception : SaveDataDialog
{
    public const float CharWidth = 27;

    /// <summary>
    /// The position is the message number: InputChack uses 0 and 1, NotMatched uses 2. Both
    /// language arrays need the same order, since one index serves either.
    /// </summary>
    public static readonly string[] messagesJP = ["IDが入力されていません", "パスワードが入力されていません", "IDとパスワードが一致していません。"];
    public static readonly string[] messagesEN = ["ID is not entered", "Password has not been entered", "The ID and the password do not match."];

    /// <summary>
    /// These are null until Build assigns them, so nothing may touch them on an instance created
    /// another way.
    /// </summary>
    public InputField idField = null!, passField = null!;
    public Text message = null!;
    public GameObject loading = null!;
    public Button okButton = null!;

    protected override IEnumerable<InputField> Fields => [idField, passField];

    public static SaveDataReception Build(GameObject parent, SaveDataDialogManager manager)
    {
        SaveDataReception reception = Build<SaveDataReception>(parent, manager, "SaveDataReception", new Vector2(460, 560), r => r.InputChack());
        GameObject card = reception.dialog.card!;
        reception.idField = SaveDataUi.Field(card, "IdField", 50, password: false);
        reception.passField = SaveDataUi.Field(card, "PassField", -70, password: true);
        reception.message = SaveDataUi.Message(card, "Error", -130);
        reception.loading = SaveDataUi.Loading(card, "Loading", -130);
        reception.okButton = SaveDataUi.DialogButton(reception.dialog, 0);
        return reception;
    }

    protected override void Shown()
    {
        SaveDataUi.Texts(dialog, TakeoverTexts.T("データを受け取る", "Receive data"),
            TakeoverTexts.T("登録したIDとパスワードを\n入力してください。", "Enter the ID and the password\nyou registered."),
            "OK", TakeoverTexts.Close);
        SaveDataUi.Caption(idField, TakeoverTexts.Id);
        SaveDataUi.Caption(passField, TakeoverTexts.Password);
        message.gameObject.SetActive(false);
        loading.SetActive(false);
        // Needed on reopening, because a failed ID check closes the dialog with the button still
        // disabled.
        okButton.interactable = true;
    }

    public void InputChack()
    {
        okButton.interactable = false;
        message.gameObject.SetActive(false);
        // The ID is tested first, so with both fields empty only message 0 shows.
        if (idField.text.Length == 0)
        {
            Show(0);
        }
        else if (passField.text.Length == 0)
        {
            Show(1);
        }
        else
        {
            Restore(idField.text, passField.text);
            return;
        }
        // Reached only after an empty field; a started restore returned above and leaves the
        // button to its callbacks.
        okButton.interactable = true;
    }

    private void Restore(string id, string password)
    {
        loading.SetActive(true);
        Takeover client = UsedTakeover.Instance;
        client.CheckName(id, exists =>
        {
            if (!exists)
            {
                // An unknown ID ends here without sending the password, and gets the same message
                // 2 as a wrong password.
                NotMatched(pausedFor: null);
                return;
            }
            // Declared before the call because the failure callback captures it to read the
            // reply's reason.
            Kesto.Json.JsonController<TakeoverJson>? transfer = null;
            transfer = client.TransferData(Kesto.User.User.GenerateId, id, password, reply => Received(reply.takeover!.data),
                () => NotMatched(TakeoverTexts.Paused(transfer) ? transfer!.ReplyError : null));
        }, () =>
        {
            loading.SetActive(false);
            manager.ShowFailure();
            Close();
        });
    }

    /// <summary>
    /// The document is read first; only a readable one replaces the store (keeping the new registration and
    /// this device's own user id), and the whole change is flushed at once.
    /// </summary>
    private void Received(string data)
    {
        okButton.interactable = true;
        loading.SetActive(false);
        // Parsing comes before the wipe, so an unreadable document leaves the saved progress in
        // place and only clears the stored registration.
        if (!UserSaveData.TryFromJSON(data, out UserSaveData? document, out string error))
        {
            GameLog.Error("UserSaveData : " + error);
            Takeover.StoredUid = null;
            Takeover.StoredName = null;
            manager.ShowFailure();
            Close();
            return;
        }

        UsedUserSaveData.Instance.userSaveData = document;
        // The wipe must precede Load, or it would remove what the document has just put into the
        // store; Flush comes last to include both.
        SaveData.WipeForTransfer();
        document.Load();
        SaveData.Flush();
        manager.ShowCompletion(reloadTitle: true);
        Close();
    }

    /// <summary>No match, or the service pauses password checks for a while (<paramref name="pausedFor"/>, its reason): the dialog says which.</summary>
    private void NotMatched(string? pausedFor)
    {
        SaveDataUi.Show(message, pausedFor is not null ? TakeoverTexts.ChecksPaused(pausedFor) : TakeoverTexts.Pick(messagesJP, messagesEN, 2), loading, CharWidth);
        okButton.interactable = true;
        loading.SetActive(false);
    }

    private void Show(int index) => SaveDataUi.Show(message, TakeoverTexts.Pick(messagesJP, messagesEN, index), loading, CharWidth);
}

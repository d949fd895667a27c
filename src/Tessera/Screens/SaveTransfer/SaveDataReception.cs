using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// The restore dialog: the ID and password registered on another device bring that device's progress
/// here. The registered document is fetched first and compared with this device's progress; only once the
/// player confirms is the registration moved here and the local store replaced.
/// </summary>
public sealed class SaveDataReception : SaveDataDialog
{
    public const float CharWidth = 27;

    public static readonly string[] messagesJP = ["IDが入力されていません", "パスワードが入力されていません", "IDとパスワードが一致していません。"];
    public static readonly string[] messagesEN = ["ID is not entered", "Password has not been entered", "The ID and the password do not match."];

    public InputField idField = null!, passField = null!;
    public Text message = null!;
    public GameObject loading = null!;
    public Button okButton = null!;

    /// <summary>The question before a restore: what is here against what would come, with confirm and cancel.</summary>
    public DialogAnimation confirm = null!;

    /// <summary>The rows of the comparison: a heading, then each ladder's level, then the gold; cells name, here, received.</summary>
    private Text[][] rows = [];

    /// <summary>The ID and password of the document shown in <see cref="confirm"/>, until it is answered.</summary>
    private (string id, string password)? pending;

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

        reception.confirm = UiKit.Dialog(parent, "SaveDataRestoreConfirm", "", "", new Vector2(460, 600),
            ("", reception.Restore, true, true, DialogRole.Main), ("キャンセル", reception.Cancel, false, false, DialogRole.Cancel));
        GameObject sheet = reception.confirm.card!;
        reception.rows = [.. Enumerable.Range(0, Ladders.Count + 2).Select(i => ComparisonRow(sheet, i, 55 - 44 * i))];
        reception.ShowComparison(null);
        return reception;
    }

    private static Text[] ComparisonRow(GameObject card, int index, float y)
    {
        GameObject row = UiKit.Node(card, "Row" + index, new Vector2(0, y), new Vector2(420, 40));
        Color color = index == 0 ? Palette.Muted : Palette.SecondaryText;
        return
        [
            UiKit.Label(row, "Name", "", new Vector2(-150, 0), new Vector2(120, 36), TypeSize.Small, color, TextAnchor.MiddleLeft),
            UiKit.Label(row, "Here", "", new Vector2(-10, 0), new Vector2(150, 36), index == 0 ? TypeSize.Small : TypeSize.Body, color),
            UiKit.Label(row, "Received", "", new Vector2(140, 0), new Vector2(150, 36), index == 0 ? TypeSize.Small : TypeSize.Body, color),
        ];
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
        okButton.interactable = true;
    }

    public void InputChack()
    {
        okButton.interactable = false;
        message.gameObject.SetActive(false);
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
            Ask(idField.text, passField.text);
            return;
        }
        okButton.interactable = true;
    }

    /// <summary>Fetches the document of an existing ID without moving its registration, to ask about it.</summary>
    private void Ask(string id, string password)
    {
        loading.SetActive(true);
        Takeover client = UsedTakeover.Instance;
        client.CheckName(id, exists =>
        {
            if (!exists)
            {
                NotMatched(TakeoverFailure.WrongPassword);
                return;
            }
            client.PreviewData(id, password, reply => Compare(id, password, reply.takeover!.data), () => NotMatched(client.LastFailure));
        }, () => Failed(client.LastFailure));
    }

    /// <summary>Shows what the restore would replace; a document the game cannot read is refused before anything changes.</summary>
    private void Compare(string id, string password, string data)
    {
        okButton.interactable = true;
        loading.SetActive(false);
        if (!UserSaveData.TryFromJSON(data, out UserSaveData? document, out string error))
        {
            GameLog.Error("UserSaveData : " + error);
            Failed(TakeoverFailure.Unreadable);
            return;
        }
        pending = (id, password);
        ShowComparison(document);
        confirm.Open();
    }

    /// <summary>The question's texts in the current language, and each row's values here and in <paramref name="incoming"/> (blank without one).</summary>
    private void ShowComparison(UserSaveData? incoming)
    {
        SaveDataUi.Texts(confirm, TakeoverTexts.T("データの上書き", "Overwrite data"),
            TakeoverTexts.T("この端末のデータは受け取るデータに\n置き換わります。よろしいですか？", "This device's data will be replaced\nby the received data. Continue?"),
            TakeoverTexts.T("上書きする", "Overwrite"), TakeoverTexts.T("キャンセル", "Cancel"));
        Fill(rows[0], "", TakeoverTexts.T("この端末", "This device"), TakeoverTexts.T("受け取るデータ", "Received data"));
        for (int i = 0; i < Ladders.Count; i++)
        {
            Ladder ladder = Ladders.All[i];
            Fill(rows[i + 1], TakeoverTexts.T(ladder.Name, ladder.KeyName), LevelName(ladder, ModeProgress.All[i].NowLevel),
                incoming is null ? "" : LevelName(ladder, NowLevel(incoming, ladder)));
        }
        Fill(rows[^1], TakeoverTexts.T("ゴールド", "Gold"), SaveData.Gold.ToString(CultureInfo.InvariantCulture),
            incoming?.Gold.ToString(CultureInfo.InvariantCulture) ?? "");
    }

    private static void Fill(Text[] row, params string[] texts)
    {
        for (int i = 0; i < row.Length; i++)
        {
            row[i].text = texts[i];
        }
    }

    /// <summary>A ladder's current level in the document (its fields are named after the ladder).</summary>
    private static int NowLevel(UserSaveData document, Ladder ladder) => ladder.Mode switch
    {
        Mode.Gravity => document.NowLevelGravity,
        Mode.Frame => document.NowLevelFrame,
        _ => document.NowLevel,
    };

    private static string LevelName(Ladder ladder, int level)
    {
        List<StageDataClass> table = StageData.instance.Rows(ladder);
        return table.Count == 0 ? "" : table[Math.Clamp(level, 0, table.Count - 1)].level;
    }

    /// <summary>The player confirmed: the registration moves here and its document, as the move returns it, replaces the store.</summary>
    private void Restore()
    {
        if (pending is not (string id, string password))
        {
            return;
        }
        pending = null;
        Takeover client = UsedTakeover.Instance;
        client.TransferData(Kesto.User.User.GenerateId, id, password, reply =>
        {
            confirm.Close();
            Received(reply.takeover!.data);
        }, () =>
        {
            confirm.Close();
            Failed(client.LastFailure);
        });
    }

    /// <summary>The player declined: nothing was stored and the registration stays where it was.</summary>
    private void Cancel()
    {
        pending = null;
        confirm.Close();
        Close();
    }

    private void Failed(TakeoverFailure why)
    {
        loading.SetActive(false);
        manager.ShowFailure(why);
        Close();
    }

    /// <summary>
    /// The document is read first; only a readable one replaces the store (keeping the new registration and
    /// this device's own user id), and the whole change is flushed at once.
    /// </summary>
    private void Received(string data)
    {
        okButton.interactable = true;
        loading.SetActive(false);
        if (!UserSaveData.TryFromJSON(data, out UserSaveData? document, out string error))
        {
            GameLog.Error("UserSaveData : " + error);
            Takeover.StoredUid = null;
            Takeover.StoredName = null;
            manager.ShowFailure(TakeoverFailure.Unreadable);
            Close();
            return;
        }

        UsedUserSaveData.Instance.userSaveData = document;
        ServiceAccounts.WipeForTransfer();
        document.Load();
        SaveData.Flush();
        manager.ShowCompletion(reloadTitle: true);
        Close();
    }

    /// <summary>
    /// The document could not be fetched: no registration has this ID and password, or another reason (a pause of
    /// the checks, no answer, ...). The dialog says which and stays open with what was typed.
    /// </summary>
    private void NotMatched(TakeoverFailure why)
    {
        SaveDataUi.Show(message, why == TakeoverFailure.WrongPassword ? TakeoverTexts.Pick(messagesJP, messagesEN, 2) : TakeoverTexts.Failure(why), loading, CharWidth);
        okButton.interactable = true;
        loading.SetActive(false);
    }

    private void Show(int index) => SaveDataUi.Show(message, TakeoverTexts.Pick(messagesJP, messagesEN, index), loading, CharWidth);
}

using System.Numerics;
using Kesto;
using Tessera.Engine;

/// <summary>
/// The register dialog: an ID and a password, each checked as it is typed, and a confirm button
/// that stays covered until both are fine. Confirming registers the player data document under them.
/// </summary>
public sealed class SaveDataSend : SaveDataDialog
{
    public SaveDataInputChack[] checkers = [];
    public GameObject cover = null!;

    protected override IEnumerable<InputField> Fields => checkers.Select(c => c.field);

    public static SaveDataSend Build(GameObject parent, SaveDataDialogManager manager)
    {
        SaveDataSend send = Build<SaveDataSend>(parent, manager, "SaveDataSend", new Vector2(460, 560), s => s.SaveDataSendButton());
        send.checkers =
        [
            SaveDataInputChack.Create(send, SaveDataInputChack.InputType.Name, 50),
            SaveDataInputChack.Create(send, SaveDataInputChack.InputType.Pass, -82),
        ];
        send.cover = SaveDataUi.Cover(SaveDataUi.DialogButton(send.dialog, 0));
        return send;
    }

    protected override void Shown()
    {
        SaveDataUi.Texts(dialog, TakeoverTexts.T("データの登録", "Register data"),
            TakeoverTexts.T("IDとパスワードを登録すると\n別の端末で続きから遊べます。", "Register an ID and a password\nto continue on another device."),
            TakeoverTexts.T("登録する", "Register"), TakeoverTexts.Close);
        foreach (SaveDataInputChack checker in checkers)
        {
            checker.Reset();
        }
        Recompute();
    }

    /// <summary>The confirm button is uncovered only while every field is fine.</summary>
    public void Recompute() => cover.SetActive(!checkers.All(c => c.ok));

    public void SaveDataSendButton()
    {
        string name = checkers[0].field.text, password = checkers[1].field.text;
        string? previousName = Takeover.StoredName;
        cover.SetActive(true); // one registration per press
        Takeover.StoredName = name;
        UserSaveData document = UsedUserSaveData.Instance.userSaveData;
        document.Save();
        Takeover client = UsedTakeover.Instance;
        client.InsertData(Kesto.User.User.GenerateId, name, password, document.ToJSON(), _ =>
        {
            manager.RefreshButton();
            manager.ShowCompletion(reloadTitle: false);
            Close();
        }, () =>
        {
            // Without a registration the typed name names nothing: the earlier one comes back.
            if (string.IsNullOrEmpty(Takeover.StoredUid))
            {
                Takeover.StoredName = previousName;
            }
            manager.ShowFailure(client.LastFailure);
            Close();
        });
    }
}

/// <summary>
/// One field of the register dialog and its check, which follows the typed text: empty, too short, and for the ID
/// whether the service already knows the name, asked once the typing rests (or the edit ends). A reply counts only
/// for the text it was asked about.
/// </summary>
public sealed class SaveDataInputChack : Component
{
    public enum InputType
    {
        Name,
        Pass,
    }

    public const float CharWidth = 30;

    /// <summary>How long the typing rests before the service is asked about the name.</summary>
    public const float RestSeconds = 1f;

    public static readonly string[] messagesJP = ["×未入力", "×文字数が足りません", "×既に使用されています", "◯使用可能"];
    public static readonly string[] messagesEN = ["Not yet entered", "Not enough characters", "It is already in use", "Available"];

    public InputType type;
    public InputField field = null!;
    public Text message = null!;
    public GameObject loading = null!;
    public SaveDataSend owner = null!;
    public bool ok;

    private bool pending;
    private float restAt;
    private string? checkedText;

    // Each change of the text (and each showing of the dialog) makes the replies asked before it stale.
    private int generation;

    public static SaveDataInputChack Create(SaveDataSend owner, InputType type, float y)
    {
        GameObject card = owner.dialog.card!;
        InputField field = SaveDataUi.Field(card, type == InputType.Name ? "NameField" : "PassField", y, password: type == InputType.Pass);
        SaveDataInputChack checker = field.gameObject.AddComponent<SaveDataInputChack>();
        checker.type = type;
        checker.field = field;
        checker.owner = owner;
        checker.message = SaveDataUi.Message(card, field.gameObject.name + "Message", y - 44);
        checker.loading = SaveDataUi.Loading(card, field.gameObject.name + "Loading", y - 44);
        field.onValueChanged.AddListener(checker.EndChack);
        field.onEndEdit.AddListener(checker.EndChack);
        return checker;
    }

    /// <summary>A fresh showing: nothing checked, nothing shown.</summary>
    public void Reset()
    {
        ok = pending = false;
        generation++;
        message.gameObject.SetActive(false);
        loading.SetActive(false);
        SaveDataUi.Caption(field, type == InputType.Name ? TakeoverTexts.Id : TakeoverTexts.Password);
    }

    /// <summary>The text changed or its edit ended: checks it again (a name that is already being asked about is not asked twice).</summary>
    public void EndChack(string text)
    {
        if ((ok || pending || loading.activeSelf) && text == checkedText)
        {
            return;
        }
        generation++;
        (ok, pending, checkedText) = (false, false, text);
        loading.SetActive(false);
        owner.Recompute();
        if (text.Length == 0)
        {
            Show(0);
        }
        else if (text.Length < (type == InputType.Pass ? InputLimit.PasswordMinNum : InputLimit.MinNum))
        {
            Show(1);
        }
        else if (type == InputType.Pass)
        {
            Show(3);
            ok = true;
            owner.Recompute();
        }
        else if (!field.isFocused)
        {
            AskService(text);
        }
        else
        {
            message.gameObject.SetActive(false);
            pending = true;
            restAt = Time.unscaledTime + RestSeconds;
        }
    }

    protected override void Update()
    {
        if (pending && (Time.unscaledTime >= restAt || !field.isFocused))
        {
            pending = false;
            AskService(checkedText!);
        }
    }

    private void AskService(string text)
    {
        loading.SetActive(true);
        int ticket = generation;
        UsedTakeover.Instance.CheckName(text, exists =>
        {
            if (ticket == generation)
            {
                Show(exists ? 2 : 3);
                ok = !exists;
                Answered();
            }
        }, () =>
        {
            if (ticket == generation)
            {
                // No answer is no verdict: nothing is claimed about the name.
                message.gameObject.SetActive(false);
                Answered();
            }
        });
    }

    private void Answered()
    {
        loading.SetActive(false);
        owner.Recompute();
    }

    private void Show(int index) =>
        SaveDataUi.Show(message, TakeoverTexts.Pick(messagesJP, messagesEN, index), loading, CharWidth, fine: index == 3);
}

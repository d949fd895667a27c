using System.Collections;
using System.Numerics;
using Kesto;
using Tessera.Engine;

/// <summary>
/// A dialog that changes the registration: two fields, the current ID, an error line and a confirm button
/// covered until the service has approved what was typed. Every change re-checks the fields at once; the
/// service is asked only when the typing rests or leaves the fields, and a password it has already judged is
/// not sent again, because each wrong password spends one of the few tries the service allows.
/// </summary>
public abstract class SaveDataChangeDialog : SaveDataDialog
{
    public const float CharWidth = 27;

    /// <summary>Seconds without a keystroke after which the service check runs.</summary>
    public const float RestSeconds = 1f;

    public InputField firstField = null!, secondField = null!;
    public Text currentId = null!, error = null!;
    public GameObject loading = null!, cover = null!;

    private bool pending;
    private float restAt;
    private int ticket;
    private string? judgedPassword;
    private bool judgedMatch;

    protected override IEnumerable<InputField> Fields => [firstField, secondField];

    protected static T Build<T>(GameObject parent, SaveDataDialogManager manager, string name)
        where T : SaveDataChangeDialog, new()
    {
        T dialog = Build<T>(parent, manager, name, new Vector2(460, 560), d => d.Confirm());
        GameObject card = dialog.dialog.card!;
        card.FindChild("Message")!.SetActive(false);
        dialog.currentId = UiKit.Label(card, "CurrentId", "", new Vector2(0, 165), new Vector2(400, 34), TypeSize.Body, Palette.SecondaryText);
        dialog.firstField = SaveDataUi.Field(card, "FirstField", 60, password: dialog.FirstIsPassword);
        dialog.secondField = SaveDataUi.Field(card, "SecondField", -60, password: true);
        dialog.error = SaveDataUi.Message(card, "Error", -128);
        dialog.loading = SaveDataUi.Loading(card, "Loading", -128);
        dialog.cover = SaveDataUi.Cover(SaveDataUi.DialogButton(dialog.dialog, 0));
        dialog.firstField.onValueChanged.AddListener(_ => dialog.Chack());
        dialog.secondField.onValueChanged.AddListener(_ => dialog.Chack());
        return dialog;
    }

    protected virtual bool FirstIsPassword => false;

    protected abstract string Title { get; }

    protected abstract (string first, string second) Captions { get; }

    /// <summary>Whether the typed values are worth asking the service about (both fields are filled).</summary>
    protected abstract bool Ready();

    /// <summary>Asks the service; true uncovers the button, false has shown the reason.</summary>
    protected abstract IEnumerator Approve(Action<bool> verdict);

    protected abstract void Confirm();

    protected override void Shown()
    {
        SaveDataUi.Texts(dialog, Title, "", TakeoverTexts.T("変更する", "Change"), TakeoverTexts.Close);
        currentId.text = TakeoverTexts.CurrentId(Takeover.StoredName);
        (string first, string second) = Captions;
        SaveDataUi.Caption(firstField, first);
        SaveDataUi.Caption(secondField, second);
        judgedPassword = null;
        Reset();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        judgedPassword = null;
    }

    /// <summary>Hides the error, covers the button and drops any check in flight.</summary>
    private void Reset()
    {
        error.gameObject.SetActive(false);
        loading.SetActive(false);
        cover.SetActive(true);
        pending = false;
        ticket++;
    }

    public void Chack()
    {
        Reset();
        if (firstField.text.Length == 0 || secondField.text.Length == 0 || !Ready())
        {
            return;
        }
        pending = true;
        restAt = Time.unscaledTime + RestSeconds;
    }

    protected override void Update()
    {
        if (pending && (Time.unscaledTime >= restAt || !(firstField.isFocused || secondField.isFocused)))
        {
            pending = false;
            StartRoutine(Check(ticket));
        }
    }

    private IEnumerator Check(int checkTicket)
    {
        loading.SetActive(true);
        checkFailure = null;
        bool? approved = null;
        yield return Approve(v => approved = v);
        if (checkTicket != ticket)
        {
            yield break;
        }
        cover.SetActive(approved != true);
        loading.SetActive(false);
    }

    /// <summary>Waits for the service's judgement of <paramref name="password"/>; one already judged is not sent again.</summary>
    protected IEnumerator JudgePassword(string password)
    {
        if (password == judgedPassword)
        {
            yield break;
        }
        bool done = false;
        Takeover client = UsedTakeover.Instance;
        client.CheckPassword(password, match =>
        {
            (judgedPassword, judgedMatch) = (password, match);
            done = true;
        }, () =>
        {
            checkFailure ??= client.LastFailure;
            done = true;
        });
        yield return new WaitUntil(() => done);
    }

    /// <summary>Why a request of the current check failed (a pause of the checks, no answer, ...); null while the service has judged.</summary>
    protected TakeoverFailure? checkFailure;

    /// <summary>The error of a check that did not pass: why the service gave no judgement, else message <paramref name="index"/>.</summary>
    protected void ShowJudgementError(string[] japanese, string[] english, int index)
    {
        if (checkFailure is TakeoverFailure why)
        {
            SaveDataUi.Show(error, TakeoverTexts.Failure(why), loading, CharWidth);
        }
        else
        {
            ShowError(japanese, english, index);
        }
    }

    /// <summary>The service's last judgement of <paramref name="password"/> (false when it has none).</summary>
    protected bool PasswordMatches(string password) => password == judgedPassword && judgedMatch;

    protected void ShowError(string[] japanese, string[] english, int index) =>
        SaveDataUi.Show(error, TakeoverTexts.Pick(japanese, english, index), loading, CharWidth);

    /// <summary>
    /// Sends the change with the button covered. A failure opens the failure notice, which says why, and hands
    /// the reason to <paramref name="failed"/>; a reply without the document counts as an unreadable one.
    /// </summary>
    protected void Send(Func<Takeover, Action<TakeoverJson>, Action, Kesto.Json.JsonController<TakeoverJson>> change, Action<TakeoverFailure> failed)
    {
        cover.SetActive(true);
        Takeover client = UsedTakeover.Instance;
        void Failed(TakeoverFailure why)
        {
            manager.ShowFailure(why);
            failed(why);
        }
        change(client, reply =>
        {
            if (string.IsNullOrEmpty(reply.takeover?.data))
            {
                Failed(TakeoverFailure.Unreadable);
                return;
            }
            manager.HideFailure();
            manager.ShowCompletion(reloadTitle: false);
            Close();
        }, () => Failed(client.LastFailure));
    }
}

/// <summary>Changes the registered ID: a new ID the service does not know yet, proven by the current password.</summary>
public sealed class SaveDataIDDialog : SaveDataChangeDialog
{
    public static readonly string[] messagesJP = ["×既にそのIDは使用されています", "×パスワードが一致していません"];
    public static readonly string[] messagesEN = ["This ID is already in use.", "Passwords do not match."];

    private bool nameFree;

    public static SaveDataIDDialog Build(GameObject parent, SaveDataDialogManager manager) => Build<SaveDataIDDialog>(parent, manager, "SaveDataIDDialog");

    protected override string Title => TakeoverTexts.T("IDの変更", "Change ID");

    protected override (string first, string second) Captions =>
        (TakeoverTexts.T("新しいID", "New ID"), TakeoverTexts.T("現在のパスワード", "Current password"));

    protected override void Shown()
    {
        base.Shown();
        nameFree = false;
        if (Takeover.StoredName is { } name)
        {
            firstField.text = name;
        }
    }

    protected override bool Ready() =>
        firstField.text != Takeover.StoredName && InputLimit.Passes(firstField.text) && InputLimit.PassesPassword(secondField.text);

    protected override IEnumerator Approve(Action<bool> verdict)
    {
        string name = firstField.text, password = secondField.text;
        bool done = false;
        Takeover client = UsedTakeover.Instance;
        client.CheckName(name, exists =>
        {
            nameFree = !exists;
            done = true;
        }, () =>
        {
            checkFailure = client.LastFailure;
            done = true;
        });
        yield return new WaitUntil(() => done);
        yield return JudgePassword(password);

        // A name the service could not be asked about is not approved on an earlier answer about another.
        bool approved = checkFailure is null && nameFree && PasswordMatches(password);
        if (!approved)
        {
            ShowJudgementError(messagesJP, messagesEN, nameFree ? 1 : 0);
        }
        verdict(approved);
    }

    public void UpdateNameButton() => Confirm();

    protected override void Confirm()
    {
        string password = secondField.text, newName = firstField.text;
        Send((client, ok, fail) => client.UpdateName(password, newName, ok, fail), why =>
        {
            // The error under the fields names the field at fault, when one is.
            if (why is TakeoverFailure.NameTaken or TakeoverFailure.WrongPassword)
            {
                ShowError(messagesJP, messagesEN, why == TakeoverFailure.NameTaken ? 0 : 1);
            }
        });
    }
}

/// <summary>Changes the password: the current one proven to the service, a new one within the length rule.</summary>
public sealed class SaveDataPassDialog : SaveDataChangeDialog
{
    public static readonly string[] messagesJP = ["×パスワードが一致していません"];
    public static readonly string[] messagesEN = ["Passwords do not match."];

    public static SaveDataPassDialog Build(GameObject parent, SaveDataDialogManager manager) => Build<SaveDataPassDialog>(parent, manager, "SaveDataPassDialog");

    protected override bool FirstIsPassword => true;

    protected override string Title => TakeoverTexts.T("パスワードの変更", "Change password");

    protected override (string first, string second) Captions =>
        (TakeoverTexts.T("現在のパスワード", "Current password"), TakeoverTexts.T("新しいパスワード", "New password"));

    protected override bool Ready() => InputLimit.PassesPassword(firstField.text) && InputLimit.PassesNewPassword(secondField.text);

    protected override IEnumerator Approve(Action<bool> verdict)
    {
        string password = firstField.text, newPassword = secondField.text;
        yield return JudgePassword(password);
        bool approved = PasswordMatches(password) && InputLimit.PassesNewPassword(newPassword);
        if (!approved)
        {
            ShowJudgementError(messagesJP, messagesEN, 0);
        }
        verdict(approved);
    }

    public void UpdatePassButton() => Confirm();

    protected override void Confirm()
    {
        string password = firstField.text, newPassword = secondField.text;
        Send((client, ok, fail) => client.UpdatePassword(password, newPassword, ok, fail), why =>
        {
            if (why == TakeoverFailure.WrongPassword)
            {
                ShowError(messagesJP, messagesEN, 0);
            }
        });
    }
}

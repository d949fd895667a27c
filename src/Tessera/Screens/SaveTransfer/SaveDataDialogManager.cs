using System.Numerics;
using Kesto;
using Tessera.Engine;

/// <summary>
/// The save menu of the title screen: register this device's progress (or change the registration once
/// there is one) and receive progress registered on another device. It owns the four transfer dialogs and
/// their completion and failure notices, and places the title-start check of the registration.
/// </summary>
public sealed class SaveDataDialogManager : Component
{
    public static readonly string[] buttonTextJP = ["登録", "変更"];
    public static readonly string[] buttonTextEN = ["Registration", "Change"];

    private DialogAnimation menu = null!, changeMenu = null!, completion = null!, failure = null!;
    private SaveDataSend send = null!;
    private SaveDataReception reception = null!;
    private SaveDataIDDialog idDialog = null!;
    private SaveDataPassDialog passDialog = null!;
    private bool reloadTitle;

    /// <summary>A dialog to open when the next title screen starts (menu, send, reception, id, pass); for looking at them.</summary>
    public static string? openOnStart { get => dialogOnStart.Value; private set => dialogOnStart.Value = value; }

    private static readonly PerWorld<string?> dialogOnStart = new(() => GameServices.Current.Start.Dialog);

    public SaveDataSend Send => send;

    public SaveDataReception Reception => reception;

    public SaveDataIDDialog IdDialog => idDialog;

    public SaveDataPassDialog PassDialog => passDialog;

    /// <summary>Builds the menu and its dialogs over <paramref name="root"/> (last, so they lie above the screen's own).</summary>
    public static SaveDataDialogManager Build(GameObject root)
    {
        root.AddComponent<ChackUidReturn>();
        SaveDataDialogManager manager = null!;
        DialogAnimation menu = UiKit.Dialog(root, "SaveDataMenu", "", "", new Vector2(440, 520),
            ("", () => manager.MainButton(), true, DialogRole.Main), ("", () => manager.reception.Open(), false), ("", () => manager.menu.Close(), false, DialogRole.Cancel));
        manager = menu.gameObject.AddComponent<SaveDataDialogManager>();
        manager.menu = menu;
        UiKit.Label(menu.card!, "CurrentId", "", new Vector2(0, 50), new Vector2(380, 34), TypeSize.Body, Palette.SecondaryText);

        manager.changeMenu = UiKit.Dialog(root, "SaveDataChange", "", "", new Vector2(420, 440),
            ("", () => manager.idDialog.Open(), true, DialogRole.Main), ("", () => manager.passDialog.Open(), true), ("", () => manager.changeMenu.Close(), false, DialogRole.Cancel));

        manager.send = SaveDataSend.Build(root, manager);
        manager.reception = SaveDataReception.Build(root, manager);
        manager.idDialog = SaveDataIDDialog.Build(root, manager);
        manager.passDialog = SaveDataPassDialog.Build(root, manager);
        manager.completion = UiKit.Dialog(root, "SaveDataComplete", "", "", new Vector2(400, 300), ("OK", manager.CompletionOk, true));
        manager.failure = UiKit.Dialog(root, "SaveDataFailure", "", "", new Vector2(400, 300), ("OK", () => manager.failure.Close(), true));
        if (openOnStart is not null)
        {
            root.AddComponent<Opener>().manager = manager;
        }
        return manager;
    }

    /// <summary>Opens <see cref="openOnStart"/> once, when the screen starts.</summary>
    private sealed class Opener : Component
    {
        public SaveDataDialogManager manager = null!;

        protected override void Start()
        {
            string? name = openOnStart;
            openOnStart = null;
            Action? open = name switch
            {
                "menu" => manager.menu.Open,
                "send" => manager.send.Open,
                "reception" => manager.reception.Open,
                "id" => manager.idDialog.Open,
                "pass" => manager.passDialog.Open,
                _ => null,
            };
            if (open is null)
            {
                GameLog.Error("SaveDataDialogManager : no dialog named " + name);
            }
            open?.Invoke();
        }
    }

    /// <summary>Opens the save menu of the screen built over <paramref name="root"/>.</summary>
    public static void Open(GameObject root) =>
        root.GetComponentInChildren<SaveDataDialogManager>(includeInactive: true)?.menu.Open();

    protected override void OnEnable() => RefreshButton();

    /// <summary>The menu's texts, with its button reading "register" or "change" by whether a uid is stored.</summary>
    public void RefreshButton()
    {
        bool registered = !string.IsNullOrEmpty(Takeover.StoredUid);
        SaveDataUi.Texts(menu, TakeoverTexts.T("データ引き継ぎ", "Data transfer"),
            TakeoverTexts.T("IDとパスワードを登録すると\n別の端末にデータを引き継げます。", "Register an ID and a password\nto move your data to another device."),
            TakeoverTexts.Pick(buttonTextJP, buttonTextEN, registered ? 1 : 0), TakeoverTexts.T("データを受け取る", "Receive data"), TakeoverTexts.Close);
        Text current = menu.card!.FindChild("CurrentId")!.GetComponent<Text>()!;
        current.text = registered ? TakeoverTexts.CurrentId(Takeover.StoredName) : TakeoverTexts.T("未登録", "Not registered");
    }

    public void MainButton()
    {
        if (string.IsNullOrEmpty(Takeover.StoredUid))
        {
            send.Open();
        }
        else
        {
            SaveDataUi.Texts(changeMenu, TakeoverTexts.T("登録内容の変更", "Change registration"), TakeoverTexts.CurrentId(Takeover.StoredName),
                TakeoverTexts.T("IDの変更", "Change ID"), TakeoverTexts.T("パスワードの変更", "Change password"), TakeoverTexts.Close);
            changeMenu.Open();
        }
    }

    /// <summary>The notice of a finished transfer; after a restore its OK starts the title again on the new progress.</summary>
    public void ShowCompletion(bool reloadTitle)
    {
        this.reloadTitle = reloadTitle;
        SaveDataUi.Texts(completion, TakeoverTexts.T("データ引き継ぎ", "Data transfer"), TakeoverTexts.Completion, "OK");
        RefreshButton();
        completion.Open();
    }

    /// <summary>The notice of a failed transfer, saying what went wrong.</summary>
    public void ShowFailure(TakeoverFailure why)
    {
        SaveDataUi.Texts(failure, TakeoverTexts.T("データ引き継ぎ", "Data transfer"), TakeoverTexts.Failure(why), "OK");
        failure.Open();
    }

    public void HideFailure() => failure.Close();

    private void CompletionOk()
    {
        completion.Close();
        if (reloadTitle)
        {
            reloadTitle = false;
            SceneChange.FadeInOut(GameScenes.Title);
        }
    }
}

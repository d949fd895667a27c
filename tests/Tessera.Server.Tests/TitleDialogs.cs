using Tessera.Engine;

/// <summary>The title screen's save-transfer dialogs, driven the way a player uses them.</summary>
public static class TitleDialogs
{
    public static GameObject Node(HeadlessHost host, string path) => host.Find("TitleScreen/" + path) ?? throw new InvalidOperationException("no node " + path);

    public static void Tap(HeadlessHost host, string path)
    {
        host.Tap(Node(host, path));
        host.RunSeconds(0.6f); // the dialog animations
    }

    /// <summary>Replaces a field's text by typing, then ends the edit with Enter.</summary>
    public static void Fill(HeadlessHost host, string path, string text)
    {
        InputField field = Node(host, path).GetComponent<InputField>()!;
        host.Tap(field.gameObject);
        while (field.text.Length > 0)
        {
            host.Backspace();
        }
        if (text.Length > 0)
        {
            host.Type(text);
        }
        host.Enter();
    }

    public static bool Shown(HeadlessHost host, string path) => host.Find("TitleScreen/" + path)?.activeInHierarchy == true;

    public static string TextOf(HeadlessHost host, string path) => Node(host, path).GetComponent<Text>()!.text;

    /// <summary>Registers the running device under <paramref name="name"/> through the save menu.</summary>
    public static void Register(HeadlessHost host, string name, string password)
    {
        Tap(host, "SaveDataButton");
        Tap(host, "SaveDataMenu/Card/Button0");
        Fill(host, "SaveDataSend/Card/NameField", name);
        GameClient.RunUntil(host, () => !Shown(host, "SaveDataSend/Card/NameFieldLoading"));
        Fill(host, "SaveDataSend/Card/PassField", password);
        host.RunFrames(2);
        Tap(host, "SaveDataSend/Card/Button0");
        GameClient.RunUntil(host, () => Shown(host, "SaveDataComplete"));
        Tap(host, "SaveDataComplete/Card/Button0");
    }

    /// <summary>
    /// Opens the restore dialog of the running device and sends an ID and a password; when the restore asks
    /// whether to replace this device's progress, <paramref name="confirm"/> answers yes and waits for the end.
    /// </summary>
    public static void Receive(HeadlessHost host, string name, string password, bool confirm = true)
    {
        Tap(host, "SaveDataButton");
        Tap(host, "SaveDataMenu/Card/Button1");
        Fill(host, "SaveDataReception/Card/IdField", name);
        Fill(host, "SaveDataReception/Card/PassField", password);
        Tap(host, "SaveDataReception/Card/Button0");
        GameClient.RunUntil(host, () => !Shown(host, "SaveDataReception/Card/Loading"));
        host.RunSeconds(0.6f); // the question's opening
        if (confirm && Shown(host, "SaveDataRestoreConfirm"))
        {
            Tap(host, "SaveDataRestoreConfirm/Card/Button0");
            GameClient.RunUntil(host, () => Shown(host, "SaveDataComplete") || Shown(host, "SaveDataFailure"));
        }
    }
}

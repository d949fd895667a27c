using System.Globalization;
using System.Numerics;
using Kesto.Json;
using Tessera.Engine;

/// <summary>Version texts ("1.2.10") compared part by part as whole numbers.</summary>
public static class ApplicationExtensions
{
    /// <summary>
    /// 1 when <paramref name="target"/> is the later version, −1 when it is the earlier, 0 when they are equal,
    /// −2 when either has a part that is not a whole number. Equal leading parts make the longer one later.
    /// </summary>
    public static int CompareVersion(string? target, string? compare)
    {
        target ??= "";
        compare ??= "";
        if (target.Length == 0 || compare.Length == 0)
        {
            return target.Length == compare.Length ? 0 : target.Length == 0 ? -1 : 1;
        }
        if (Parts(target) is not { } t || Parts(compare) is not { } c)
        {
            return -2;
        }
        for (int i = 0; i < Math.Min(t.Length, c.Length); i++)
        {
            if (t[i] != c[i])
            {
                return t[i] > c[i] ? 1 : -1;
            }
        }
        return t.Length.CompareTo(c.Length) switch { > 0 => 1, < 0 => -1, _ => 0 };
    }

    private static long[]? Parts(string version)
    {
        string[] texts = version.Split('.');
        var parts = new long[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            if (!long.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return null;
            }
        }
        return parts;
    }
}

/// <summary>
/// The update prompt of the title screen: once per run, when the service announces a later version than this
/// one. A forced update has no close button.
/// </summary>
public sealed class MarketInduction : Component
{
    private static readonly PerWorld<Announcement> announced = new(() => new Announcement());

    public static string ServerAppVer { get => announced.Value.version; set => announced.Value.version = value; }

    public static string ServerAppMessage { get => announced.Value.message; set => announced.Value.message = value; }

    public static int ServerAppShow { get => announced.Value.show; set => announced.Value.show = value; }

    public static int ServerAppForce { get => announced.Value.force; set => announced.Value.force = value; }

    /// <summary>The announcement arrived and waits to be judged.</summary>
    public static bool ShowStart { get => announced.Value.showStart; set => announced.Value.showStart = value; }

    /// <summary>The prompt was shown in this run.</summary>
    public static bool ShowFlg { get => announced.Value.shown; set => announced.Value.shown = value; }

    /// <summary>The prompt is open and unanswered.</summary>
    public static bool MarketUpdateFlg { get => announced.Value.open; set => announced.Value.open = value; }

    public DialogAnimation dialog = null!;
    public Text subtitle = null!;
    public GameObject closeButton = null!;

    /// <summary>The remote settings' update entry: version, message, show, lower version (not used), force.</summary>
    public static void DataSet(string? serverAppVer, string? serverAppMessage, int serverAppShow, int serverAppVerLower, int serverAppForce)
    {
        _ = serverAppVerLower;
        ServerAppVer = serverAppVer ?? "";
        ServerAppMessage = serverAppMessage ?? "";
        ServerAppShow = serverAppShow;
        ServerAppForce = serverAppForce;
        ShowStart = true;
    }

    public static MarketInduction Build(GameObject root)
    {
        MarketInduction prompt = null!;
        DialogAnimation dialog = UiKit.Dialog(root, nameof(MarketInduction), "アップデートのお知らせ", "", new Vector2(440, 320),
            ("ダウンロード", () => prompt.YesButton(), true, DialogRole.Main), ("あとで", () => prompt.NoButton(), false, DialogRole.Cancel));
        prompt = dialog.gameObject.AddComponent<MarketInduction>();
        prompt.dialog = dialog;
        prompt.subtitle = dialog.card!.FindChild("Message")!.GetComponent<Text>()!;
        prompt.closeButton = dialog.card!.FindChild("Button1")!;
        // The dialog object is inactive until shown; the check runs on an always-active node.
        UiKit.Node(root, nameof(MarketInduction) + "Check", Vector2.Zero, Vector2.Zero).AddComponent<Check>().prompt = prompt;
        return prompt;
    }

    /// <summary>
    /// The prompt's main button: the download page when there is one; without one a forced update can only be
    /// answered by quitting (the player updates by hand), an optional one is simply closed.
    /// </summary>
    public void YesButton()
    {
        MarketUpdateFlg = false;
        if (AppLinks.HasDownloadPage)
        {
            AppLinks.OpenStorePage();
        }
        else if (ServerAppForce != 0)
        {
            world.ApplicationQuit();
            return;
        }
        if (ServerAppForce == 0)
        {
            dialog.Close();
        }
    }

    /// <summary>The main button's caption: where it leads.</summary>
    public static string YesCaption => AppLinks.HasDownloadPage ? "ダウンロード" : ServerAppForce != 0 ? "終了する" : "OK";

    public void NoButton()
    {
        dialog.Close();
        MarketUpdateFlg = false;
    }

    private void Judge()
    {
        ShowStart = false;
        subtitle.text = ServerAppMessage;
        if (!ShowFlg && ServerAppShow == 1 && ApplicationExtensions.CompareVersion(ServerAppVer, ClientInfo.AppVersion) == 1)
        {
            if (!AppLinks.HasDownloadPage && ServerAppForce != 0)
            {
                subtitle.text = ServerAppMessage + "\n新しい版に更新してから起動してください。";
            }
            UiKit.TextAt(dialog.card!, "Button0/Caption").text = YesCaption;
            closeButton.SetActive(ServerAppForce == 0);
            // Without its second button the row's first one moves to the middle.
            dialog.card!.FindChild("Button0")!.localPosition = new Vector2(ServerAppForce == 0 ? -105 : 0, dialog.card.FindChild("Button0")!.localPosition.Y);
            dialog.Open();
            ShowFlg = true;
            MarketUpdateFlg = true;
            GameLog.Info("更新あり");
        }
        else
        {
            GameLog.Info("更新なし");
        }
    }

    /// <summary>The service's update announcement and how far this run has dealt with it.</summary>
    private sealed class Announcement
    {
        public string version = "1.0.0", message = "更新があります";
        public int show, force;
        public bool showStart, shown, open;
    }

    private sealed class Check : Component
    {
        public MarketInduction prompt = null!;

        protected override void Update()
        {
            if (ShowStart)
            {
                prompt.Judge();
            }
        }
    }
}

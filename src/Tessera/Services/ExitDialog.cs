using Tessera.Engine;

/// <summary>
/// The exit dialog's extra button, configured by the service: one of several caption and link pairs,
/// separated by "●", chosen at random each time the dialog is shown.
/// </summary>
public static class ExitDialog
{
    public const string UseKey = "ServerUrlButtonUse2Save";
    public const string TitleKey = "ServerButtonTitleString2Save";
    public const string TitleEnKey = "ServerButtonTitleStringEN2Save";
    public const string UrlKey = "ServerButtonUrlString2Save";
    public const char Separator = (char)9679;

    private static readonly PerWorld<Choice> shown = new(() => new Choice());

    public static int ServerUrlButtonUse { get => shown.Value.use; set => shown.Value.use = value; }

    public static string ServerButtonTitleString { get => shown.Value.title; set => shown.Value.title = value; }

    public static string ServerButtonUrlString { get => shown.Value.url; set => shown.Value.url = value; }

    /// <summary>Reads the stored settings and picks the pair to show; a caption and link list of different lengths keep the previous caption and the whole link.</summary>
    public static void Prepare(Func<int, int> pick)
    {
        IKeyValueStore store = SaveData.Store;
        ServerUrlButtonUse = store.GetInt(UseKey);
        ServerButtonUrlString = store.GetString(UrlKey, "");
        string[] captionList = List(store.GetString(TitleKey, ""));
        string[] linkList = List(ServerButtonUrlString);
        // An English player gets the service's English captions when it sends one for each link; else the
        // Japanese ones, shown through the table (a caption it does not know stays Japanese).
        if (Texts.Current.Language == GameLanguage.English && List(store.GetString(TitleEnKey, "")) is { Length: > 0 } english && english.Length == linkList.Length)
        {
            captionList = english;
        }
        if (captionList.Length == linkList.Length && captionList.Length > 0)
        {
            int r = pick(captionList.Length);
            ServerButtonTitleString = captionList[r].Replace("\\n", "\n", StringComparison.Ordinal);
            ServerButtonUrlString = linkList[r].Replace("\\r\\n", "", StringComparison.Ordinal)
                .Replace("\r\n", "", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    private static string[] List(string text) => text.Length > 0 ? text.Split(Separator) : [];

    /// <summary>The extra button as last prepared: whether it shows, its caption and its link.</summary>
    private sealed class Choice
    {
        public int use;
        public string title = "", url = "";
    }

    /// <summary>Opens the extra button's link in the system browser; an empty link does nothing.</summary>
    public static void UrlButtonOpen()
    {
        if (ServerButtonUrlString.Length > 0)
        {
            SystemServices.OpenUrl(ServerButtonUrlString);
        }
    }
}

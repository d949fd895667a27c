using Tessera.Engine;

/// <summary>The deployment's links: the app's store page and the support mail address.</summary>
public static class AppLinks
{
    /// <summary>The store page opened by the review and update prompts; empty when the build has none.</summary>
    public static string StorePage { get => storePage.Value; set => storePage.Value = value; }

    private static readonly PerWorld<string> storePage = new(() => "");

    /// <summary>The support address of the feedback mail when the store names none.</summary>
    public static string SupportMail { get => supportMail.Value; set => supportMail.Value = value; }

    private static readonly PerWorld<string> supportMail = new(() => "support@tessera.example");

    /// <summary>The app's product name, as the store and the mail subject show it.</summary>
    public const string ProductName = "Tessera";

    /// <summary>
    /// The project's home page, where the desktop game is downloaded: the download page when the build names
    /// no store page. Empty while the project has no public page of its own.
    /// </summary>
    public const string HomePage = "";

    /// <summary>Where the update and review prompts send the player: the store page, else the project's home page; empty when neither is known.</summary>
    public static string DownloadPage => StorePage.Length > 0 ? StorePage : HomePage;

    /// <summary>Whether the prompts have somewhere to send the player.</summary>
    public static bool HasDownloadPage => DownloadPage.Length > 0;

    /// <summary>Opens the download page, or logs that there is none.</summary>
    public static void OpenStorePage()
    {
        if (!HasDownloadPage)
        {
            GameLog.Info("download page: none is set");
            return;
        }
        SystemServices.OpenUrl(DownloadPage);
    }
}

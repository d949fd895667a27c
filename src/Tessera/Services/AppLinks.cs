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

    /// <summary>Opens the store page, or logs that there is none.</summary>
    public static void OpenStorePage()
    {
        if (StorePage.Length == 0)
        {
            GameLog.Info("store page: none is set");
            return;
        }
        SystemServices.OpenUrl(StorePage);
    }
}

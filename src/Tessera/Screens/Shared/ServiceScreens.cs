using Kesto.Ad;
using Tessera.Engine;

/// <summary>What the services put on the screens: the start-up at app start, and each screen's ads, hits and prompts.</summary>
public static class ServiceScreens
{
    /// <summary>The incentive spot of the title screen.</summary>
    public const int TitleIncentiveSpot = 0;

    /// <summary>Once at app start, on the bootstrap's kept object: the ad list, the attribution SDK, reminders, analytics.</summary>
    public static void StartUp(GameObject persistent)
    {
        ArgumentNullException.ThrowIfNull(persistent);
        AdManager.StartUp();
        if (persistent.GetComponent<LocalNotificationController>() is null)
        {
            AppsFlyerManager.Initialize();
            persistent.AddComponent<LocalNotificationController>();
            persistent.AddComponent<AnalyticsStart>();
        }
    }

    public static void AddToTitle(GameObject root)
    {
        AddCommon(root, "Title");
        AdBanner.Build(root);
        MarketInduction.Build(root);
        IncentiveManager2.Build(root, TitleIncentiveSpot);
    }

    public static void AddToGame(GameObject root)
    {
        AddCommon(root, "Game");
        AdBanner.Build(root);
        SecondRateDialog.Build(root);
    }

    private static void AddCommon(GameObject root, string title)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<GoogleAnalytics>();
        root.AddComponent<GoogleAnalyticsScreen>().title = title;
        if (ServicePreview.OpenOnStart is not null)
        {
            root.AddComponent<ServicePreview>();
        }
        RewardVideoManager.Build(root);
    }

    /// <summary>Starts the app analytics SDK once the installation has its user id (registration may take a while).</summary>
    private sealed class AnalyticsStart : Component
    {
        protected override void Update()
        {
            string id = Kesto.User.User.GenerateId;
            if (id.Length > 0)
            {
                AppAnalytics.StartUp(id);
                enabled = false;
            }
        }
    }
}

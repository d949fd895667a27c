/// <summary>The app analytics SDK: a dependency check, collection switch, user property and id, standard events.</summary>
public interface IAppAnalyticsSdk
{
    /// <summary>"Available" when the SDK can run; otherwise the reason.</summary>
    string CheckDependencies();

    /// <summary>Tries to make the dependencies available; <paramref name="done"/> gets the new status.</summary>
    void FixDependencies(Action<string> done);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void SetUserId(string id);

    void LogEvent(string name);
}

/// <summary>The install-attribution SDK.</summary>
public interface IAttributionSdk
{
    void Initialize(string sdkKey, string appId);

    void SetCustomerUserId(string id);
}

/// <summary>The vendor SDKs the game starts; on this platform they write log lines.</summary>
public static class AppSdks
{
    public static IAppAnalyticsSdk Analytics => GameServices.Current.Analytics;

    public static IAttributionSdk Attribution => GameServices.Current.Attribution;

    /// <summary>The SDKs as this platform has them: log lines. It keeps no state, so every world may share it.</summary>
    internal static readonly LoggingSdk Logging = new();

    internal sealed class LoggingSdk : IAppAnalyticsSdk, IAttributionSdk
    {
        public const string Available = "Available";

        public string CheckDependencies() => Available;

        public void FixDependencies(Action<string> done) => done(Available);

        public void SetAnalyticsCollectionEnabled(bool enabled) => GameLog.Info("analytics.Value: collection " + (enabled ? "on" : "off"));

        public void SetUserProperty(string name, string value) => GameLog.Info("analytics.Value: user property " + name + " = " + value);

        // The id is the account key the service knows the player by: it stays out of the log.
        public void SetUserId(string id) => GameLog.Info("analytics.Value: user id set");

        public void LogEvent(string name) => GameLog.Info("analytics.Value event: " + name);

        public void Initialize(string sdkKey, string appId) => GameLog.Info("attribution.Value: started for app " + appId);

        public void SetCustomerUserId(string id) => GameLog.Info("attribution.Value: customer id set");
    }
}

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

/// <summary>One reminder to show at <see cref="FireTime"/> (local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>The device's local notification service.</summary>
public interface INotificationService
{
    void RegisterChannel(string id, string name, NotificationImportance importance, string description);

    void Send(LocalNotification notification, string channelId);

    void CancelAllDisplayed();

    void CancelAllScheduled();
}

/// <summary>The notification service the game uses: the world's <see cref="GameServices.Notifications"/> (by default reminders are only logged).</summary>
public static class Notifications
{
    public static INotificationService Service => GameServices.Current.Notifications;

    /// <summary>Reminders only logged; it keeps no state, so every world may share it.</summary>
    internal static readonly INotificationService Logging = new LoggingNotifications();

    private sealed class LoggingNotifications : INotificationService
    {
        public void RegisterChannel(string id, string name, NotificationImportance importance, string description) { }

        public void Send(LocalNotification notification, string channelId) =>
            GameLog.Info("notification at " + notification.FireTime.ToString("yyyy/MM/dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + ": " + notification.Text);

        public void CancelAllDisplayed() { }

        public void CancelAllScheduled() { }
    }
}

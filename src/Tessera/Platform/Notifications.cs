using Tessera.Engine;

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

/// <summary>The notification service the game uses; the host sets the platform's (none: reminders are only logged).</summary>
public static class Notifications
{
    private static readonly PerWorld<INotificationService> service = new(() => new LoggingNotifications());

    public static INotificationService Service
    {
        get => service.Value;
        set => service.Value = value;
    }

    private sealed class LoggingNotifications : INotificationService
    {
        public void RegisterChannel(string id, string name, NotificationImportance importance, string description) { }

        public void Send(LocalNotification notification, string channelId) =>
            GameLog.Info("notification at " + notification.FireTime.ToString("yyyy/MM/dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + ": " + notification.Text);

        public void CancelAllDisplayed() { }

        public void CancelAllScheduled() { }
    }
}

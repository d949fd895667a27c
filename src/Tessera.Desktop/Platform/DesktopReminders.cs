using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>
/// Reminders on the desktop: pending ones are kept in a file of the data folder (written atomically), and a
/// due one is shown with <c>notify-send</c> where that exists, while the game runs; those still pending when the
/// game quits become transient timers of the user's service manager (<see cref="AfterQuitTimers"/>), which the
/// next start cancels. Texts come from the
/// service, so they travel as separate arguments after "--": never through a shell, never read as options.
/// </summary>
public sealed class DesktopReminders : INotificationService, IDisposable
{
    public const string FileName = "reminders.json";
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(30);
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly string path;
    private readonly Func<DateTime> now;
    private readonly Action<string, string> show;
    private readonly Lock gate = new();
    private readonly List<Pending> pending;
    private readonly Timer? timer;
    private readonly AfterQuitTimers? afterQuit;
    private readonly Task cancelling = Task.CompletedTask;

    /// <summary>
    /// Reminders kept in <paramref name="folder"/>; <paramref name="show"/> (title, text) defaults to notify-send. With
    /// <paramref name="afterQuit"/>, the timers an earlier run left are cancelled (off the game thread) and those
    /// still pending at <see cref="Dispose"/> are handed to it.
    /// </summary>
    public DesktopReminders(string folder, Func<DateTime>? now = null, Action<string, string>? show = null, bool checkInBackground = true,
        AfterQuitTimers? afterQuit = null)
    {
        path = Path.Combine(folder, FileName);
        this.now = now ?? (() => DateTime.Now);
        this.show = show ?? NotifySend;
        this.afterQuit = afterQuit;
        pending = Read(path);
        if (checkInBackground)
        {
            timer = new Timer(_ => ShowDue(), null, CheckEvery, CheckEvery);
        }
        if (afterQuit is not null)
        {
            cancelling = checkInBackground ? Task.Run(afterQuit.CancelOwn) : RunNow(afterQuit.CancelOwn);
        }
    }

    private static Task RunNow(Action action)
    {
        action();
        return Task.CompletedTask;
    }

    /// <summary>The reminders waiting to be shown, earliest first.</summary>
    public IReadOnlyList<Pending> Waiting
    {
        get
        {
            lock (gate)
            {
                return [.. pending.OrderBy(p => p.FireTime)];
            }
        }
    }

    public void RegisterChannel(string id, string name, NotificationImportance importance, string description)
    {
    }

    public void Send(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (gate)
        {
            pending.Add(new Pending
            {
                Title = notification.Title,
                Text = notification.Text,
                FireTime = notification.FireTime.ToString("s", CultureInfo.InvariantCulture),
                Channel = channelId,
            });
            Write();
        }
    }

    /// <summary>Shown reminders cannot be taken back from the desktop's notification daemon; they time out by themselves.</summary>
    public void CancelAllDisplayed()
    {
    }

    public void CancelAllScheduled()
    {
        lock (gate)
        {
            if (pending.Count > 0)
            {
                pending.Clear();
                Write();
            }
        }
    }

    /// <summary>Shows and forgets every reminder that is due.</summary>
    public void ShowDue()
    {
        List<Pending> due;
        lock (gate)
        {
            DateTime at = now();
            due = [.. pending.Where(p => p.Due(at))];
            if (due.Count == 0)
            {
                return;
            }
            pending.RemoveAll(due.Contains);
            Write();
        }
        foreach (Pending reminder in due)
        {
            show(reminder.Title, reminder.Text);
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        if (afterQuit is null)
        {
            return;
        }
        cancelling.Wait(TimeSpan.FromSeconds(1));
        List<(string, string, DateTime)> later;
        lock (gate)
        {
            later = [.. pending.Select(p => (p.Title, p.Text, p.FireTimeOrNow(now())))];
        }
        afterQuit.Schedule(later, now());
    }

    private static List<Pending> Read(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<List<Pending>>(File.ReadAllText(path), Json)?.Where(p => p is not null).ToList() ?? [] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            GameLog.Error("reminders: " + path + " is unreadable, starting without reminders: " + e.Message);
            return [];
        }
    }

    /// <summary>Replaced whole (see <see cref="AtomicFile"/>): a crash leaves the old list or the new one.</summary>
    private void Write()
    {
        try
        {
            SettingFile.Replace(path, pending, Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("reminders: could not write " + path + ": " + e.Message);
        }
    }

    private static void NotifySend(string title, string text)
    {
        if (DesktopNotification.Send(title, text) is { } problem)
        {
            GameLog.Info("reminder (" + problem + "): " + title + " / " + text);
        }
    }

    /// <summary>One reminder as the file keeps it; the fire time in local time, ISO 8601.</summary>
    public sealed class Pending
    {
        public string Title = "";
        public string Text = "";
        public string FireTime = "";
        public string Channel = "";

        /// <summary>The fire time; <paramref name="now"/> when it cannot be read.</summary>
        public DateTime FireTimeOrNow(DateTime now) =>
            DateTime.TryParse(FireTime, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime fire) ? fire : now;

        /// <summary>Due at <paramref name="at"/>; a time that cannot be read is due at once, so it never lingers.</summary>
        public bool Due(DateTime at) => FireTimeOrNow(at) <= at;
    }
}

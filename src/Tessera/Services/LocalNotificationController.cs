using Tessera.Engine;

/// <summary>
/// The return reminders: when the app goes to the background or closes, one reminder to play after a day and
/// one to come back after two (the return boost's absence); all are cancelled when the app returns. It also
/// records the moment the app left, and reports each scheduling.
/// </summary>
public sealed class LocalNotificationController : Component
{
    public const string ChannelId = "TesseraLite";
    public const string DefaultMessageReturn = "Tesseraで遊びませんか？";
    public const string DefaultRateMessageReturn = "Tesseraに復帰しませんか？";

    /// <summary>Whether the last absence lasted at least the plain reminder's delay (it had fired).</summary>
    public bool active_frag;

    /// <summary>Whether the player came back before the plain reminder.</summary>
    public bool unsend_frag;

    // Set from leaving until the return: one trip away has one pair of reminders and one report, whatever
    // way it leaves (to the background, then quitting from there).
    private bool away;

    /// <summary>The plain reminder's text (remote settings).</summary>
    public static string NotificationMessageReturn
    {
        get => SaveData.Store.GetString(GeneralController.NotificationMessageReturnKey, DefaultMessageReturn);
        set => SaveData.Store.SetString(GeneralController.NotificationMessageReturnKey, value ?? "");
    }

    /// <summary>The return reminder's text (remote settings).</summary>
    public static string NotificationRateMessageReturn
    {
        get => SaveData.Store.GetString(GeneralController.NotificationRateMessageReturnKey, DefaultRateMessageReturn);
        set => SaveData.Store.SetString(GeneralController.NotificationRateMessageReturnKey, value ?? "");
    }

    protected override void Start()
    {
        (active_frag, unsend_frag) = AbsenceFlags(SaveData.ExitDateTime, GameClock.Now, SaveData.NoticeReturnTime);
        RemoveNotification();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SetNotification();
        }
        else
        {
            RemoveNotification();
        }
    }

    protected override void OnApplicationQuit() => SetNotification();

    /// <summary>(active, unsend) for an exit at <paramref name="exitText"/>; both false with no (readable) exit moment.</summary>
    public static (bool Active, bool Unsend) AbsenceFlags(string? exitText, DateTime now, int returnSeconds)
    {
        if (string.IsNullOrEmpty(exitText))
        {
            return (false, false);
        }
        if (!SaveData.TryParseDateTime(exitText, out DateTime exit))
        {
            GameLog.Error("LocalNotificationController : unreadable exit moment " + exitText);
            return (false, false);
        }
        long away = (long)(now - exit).TotalSeconds;
        bool active = returnSeconds - away <= 0;
        return (active, !active);
    }

    /// <summary>
    /// Schedules the two reminders from now (when the player allows them) and notes the exit moment, once per
    /// trip away: leaving again before a return keeps the reminders and the moment of the first leaving.
    /// </summary>
    public void SetNotification()
    {
        if (away)
        {
            return;
        }
        away = true;
        DateTime now = GameClock.Now;
        bool allowed = SaveData.NoticeReturnConfig == 1;
        if (allowed && !StartSettings.Current.DataNotSend)
        {
            Kesto.History.NotificationHistory.Insert(SaveData.DateTimeToText(now.AddSeconds(SaveData.NoticeRateUPReturnTime)),
                active_frag ? 1 : 0, unsend_frag ? 1 : 0);
        }
        if (!allowed)
        {
            return;
        }
        SaveData.ExitDateTime = SaveData.DateTimeToText(now);
        SaveData.Flush();

        INotificationService service = Notifications.Service;
        service.RegisterChannel(ChannelId, "Channel" + ChannelId, NotificationImportance.High, ChannelId);
        // Shown outside the game, so in the player's language here.
        string plain = Texts.T(NotificationMessageReturn);
        service.Send(new LocalNotification(plain, plain, "icon_0", "icon_large", now.AddSeconds(SaveData.NoticeReturnTime)), ChannelId);
        service.Send(new LocalNotification(plain, Texts.T(NotificationRateMessageReturn), "icon_0", "icon_large",
            now.AddSeconds(SaveData.NoticeRateUPReturnTime)), ChannelId);
    }

    /// <summary>Cancels every reminder: the player is back.</summary>
    public void RemoveNotification()
    {
        away = false;
        Notifications.Service.CancelAllDisplayed();
        Notifications.Service.CancelAllScheduled();
    }
}

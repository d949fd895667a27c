/*
 * Drives the reminder controller inside a headless host, with a fake clock, recorded notifications
 * and scripted HTTP, and checks what leaving and returning schedule, report and save. The
 * constructor builds the host, and Controller adds the component and runs one frame so that it
 * starts. Tests then pause, resume or quit the host, or call SetNotification directly, and read
 * the recorders. Settings live in static members of SaveData and LocalNotificationController, so
 * those that matter at start must be set before Controller is called.
 */
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>The return reminders: scheduled when the app leaves, cancelled when it returns, with the absence flags.</summary>
public sealed class ReminderTests
{
    private readonly RecordingNotifications notifications = new();
    private readonly ScriptedHttp http = new();
    /// <summary>
    /// The fixed present of these tests, 1 May 2024 20:00. Expected times are counted from here,
    /// and the clock moves when a test advances it.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2024, 5, 1, 20, 0, 0, TimeSpan.Zero)) { };
    private readonly HeadlessHost host;

    public ReminderTests()
    {
        // Fire times and the saved exit time are local times, so the zone is pinned to UTC to give
        // the same values on any machine.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        host = new GameClient(http, Url.ForDefault("http://service.test"), services: new GameServices { Clock = clock, Notifications = notifications }).Host;
        // A static switch, set here so that the history report goes out whatever value it held
        // before.
        GameController.DataNotSend = false;
    }


    /// <summary>
    /// The host's world is made current before the object is created, and the single frame lets the
    /// component start. Without that frame the absence flags would not yet be set.
    /// </summary>
    private LocalNotificationController Controller()
    {
        host.World.MakeCurrent();
        LocalNotificationController controller = new GameObject("Reminders").AddComponent<LocalNotificationController>();
        host.RunFrames(1);
        return controller;
    }

    [Fact]
    public void LeavingSchedulesThePlainAndTheReturnReminderFromNow()
    {
        Controller();
        host.Pause();
        // With the default delays the plain reminder fires 24 hours after leaving and the return
        // reminder after 48. Both share the plain title and differ in their text.
        Assert.Equal(
        [
            (new LocalNotification("Tesseraで遊びませんか？", "Tesseraで遊びませんか？", "icon_0", "icon_large", new DateTime(2024, 5, 2, 20, 0, 0)), "TesseraLite"),
            (new LocalNotification("Tesseraで遊びませんか？", "Tesseraに復帰しませんか？", "icon_0", "icon_large", new DateTime(2024, 5, 3, 20, 0, 0)), "TesseraLite"),
        ], notifications.Sent);
        Assert.Equal(("TesseraLite", "ChannelTesseraLite", NotificationImportance.High, "TesseraLite"), notifications.Channels.Single());
        Assert.Equal("2024/05/01 20:00:00", SaveData.ExitDateTime);
        Sent history = http.Sent.Single();
        Assert.Equal("http://service.test/NotificationHistory/Insert", history.Url);
        // The report gives the time of the later of the two reminders as its estimate.
        Assert.Contains(new KeyValuePair<string, string>("estimate_time", "2024/05/03 20:00:00"), history.Form!);

        host.Resume();
        Assert.Empty(notifications.Sent);
    }

    /// <summary>Leaving twice before a return (to the background, then quitting from there) keeps the first leaving's one pair and its one report.</summary>
    [Fact]
    public void EachTripAwayHasOnePairOfRemindersWhateverWayItLeaves()
    {
        // The second pause and the quit come two hours later without a resume between them. Fire
        // times, report and exit time must all stay at 20:00; a second scheduling would show 22:00
        // or a second request.
        Controller();
        host.Pause();
        clock.Advance(TimeSpan.FromHours(2));
        host.Pause();
        host.Quit();
        Assert.Equal([new DateTime(2024, 5, 2, 20, 0, 0), new DateTime(2024, 5, 3, 20, 0, 0)], notifications.Sent.Select(s => s.Notification.FireTime));
        Assert.Single(http.Sent);
        Assert.Equal("2024/05/01 20:00:00", SaveData.ExitDateTime);
    }

    [Fact]
    public void EveryReturnEndsATripAndTheNextLeavingSchedulesAFreshPair()
    {
        // The resume ends the first trip and removes its pair, so the quit at 22:00 counts as a
        // new leaving. Two requests are recorded, one per trip, but just the newer pair of
        // reminders remains.
        Controller();
        host.Pause();
        host.Resume();
        clock.Advance(TimeSpan.FromHours(2));
        host.Quit();
        Assert.Equal([new DateTime(2024, 5, 2, 22, 0, 0), new DateTime(2024, 5, 3, 22, 0, 0)], notifications.Sent.Select(s => s.Notification.FireTime));
        Assert.Equal(2, http.Sent.Count);
    }

    [Fact]
    public void ServerDelaysAndTextsAreUsedAsTheyAreEvenEmpty()
    {
        // The delays are in seconds: 3600 from 20:00 gives 21:00, and 7200 gives 22:00. The empty
        // plain message is kept rather than replaced by the default, and it is also the title of
        // both reminders.
        SaveData.NoticeReturnTime = 3600;
        SaveData.NoticeRateUPReturnTime = 7200;
        LocalNotificationController.NotificationMessageReturn = "";
        LocalNotificationController.NotificationRateMessageReturn = "戻ってきて";
        Controller().SetNotification();
        Assert.Equal([("", "", new DateTime(2024, 5, 1, 21, 0, 0)), ("", "戻ってきて", new DateTime(2024, 5, 1, 22, 0, 0))],
            notifications.Sent.Select(s => (s.Notification.Title, s.Notification.Text, s.Notification.FireTime)));
    }

    /// <summary>A reminder is shown outside the game: an English player gets the service's texts in English, and one the table does not know as it came.</summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("Tesseraで遊びませんか？", "戻ってきて")]
    public void AnEnglishPlayersRemindersAreInEnglish(string? plain, string? rate)
    {
        host.World.MakeCurrent();
        Texts.Use(GameLanguage.English);
        // Null leaves the default messages in place. In the other case the plain text is one the
        // table can translate, while the rate text is not in it and must come out unchanged.
        if (plain is not null)
        {
            (LocalNotificationController.NotificationMessageReturn, LocalNotificationController.NotificationRateMessageReturn) = (plain, rate!);
        }
        Controller().SetNotification();
        (string Title, string Text)[] sent = [.. notifications.Sent.Select(s => (s.Notification.Title, s.Notification.Text))];
        string english = Texts.T(LocalNotificationController.DefaultMessageReturn), back = Texts.T(LocalNotificationController.DefaultRateMessageReturn);
        // The expected texts come from the same table as the actual ones, so this makes sure they
        // really are translated; otherwise two untranslated strings would compare as equal.
        Assert.False(Texts.HasJapanese(english + back));
        Assert.Equal([(english, english), (english, rate ?? back)], sent);
    }

    [Fact]
    public void WithRemindersOffNothingIsScheduledSentOrNoted()
    {
        SaveData.NoticeReturnConfig = 0;
        // An earlier exit time is put in place so that an overwrite would be noticed: with
        // reminders off, leaving must not touch it.
        SaveData.ExitDateTime = "2024/04/30 10:00:00";
        Controller();
        host.Pause();
        host.Quit();
        Assert.Empty(notifications.Sent);
        Assert.Empty(http.Sent);
        Assert.Equal("2024/04/30 10:00:00", SaveData.ExitDateTime);
    }

    /// <summary>
    /// Measured from 1 May 20:00, an absence of 24 hours or more sets active_frag and a shorter one
    /// sets unsend_frag. One second decides: 30 April 20:00:00 is active, 20:00:01 is not. An empty
    /// or unreadable time sets neither flag and must not throw.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("2024/04/30 14:00:00", true, false)]   // 30 hours away
    [InlineData("2024/05/01 10:00:00", false, true)]   // 10 hours away
    [InlineData("2024/04/30 20:00:00", true, false)]   // exactly the plain reminder's day
    [InlineData("2024/04/30 20:00:01", false, true)]
    [InlineData("yesterday", false, false)]
    public void TheLastAbsenceSetsTheFlagsWhenTheControllerStarts(string exit, bool active, bool unsend)
    {
        // Has to be saved before the controller exists, because the flags are worked out when it
        // starts.
        SaveData.ExitDateTime = exit;
        LocalNotificationController controller = Controller();
        Assert.Equal((active, unsend), (controller.active_frag, controller.unsend_frag));
        // It starts by cancelling whatever was left.
        Assert.Equal(2, notifications.Cancels);

        controller.SetNotification();
        // The flags found at the start travel with the next report, written as 1 or 0.
        Assert.Contains(new KeyValuePair<string, string>("active_frag", active ? "1" : "0"), http.Sent.Single().Form!);
        Assert.Contains(new KeyValuePair<string, string>("unsend_frag", unsend ? "1" : "0"), http.Sent.Single().Form!);
    }
}

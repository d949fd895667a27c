/*
 * Checks the reminders that have to outlive the game, in two halves. The first drives
 * DesktopReminders on a temporary folder with a clock the test can move, a list in place of the
 * desktop's notifications and background checks off, so opening the folder again stands in for a
 * restart. The second gives AfterQuitTimers a runner that records commands instead of starting
 * programs, then reads which ones opening and disposing the reminders produced.
 */
using Tessera.Desktop;

public sealed class DesktopRemindersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-reminders-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Title, string Text)> shown = [];
    /// <summary>
    /// Open passes a lambda that reads this field, so moving it forward also changes the time for
    /// instances already open.
    /// </summary>
    private DateTime now = new(2024, 5, 1, 20, 0, 0);

    public DesktopRemindersTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// With background checks off, the tests call ShowDue themselves. An instance may be opened
    /// beside a live one, which is how they look at what has reached the file.
    /// </summary>
    private DesktopReminders Open() => new(folder, () => now, (title, text) => shown.Add((title, text)), checkInBackground: false);

    private static LocalNotification Reminder(string text, DateTime at) => new("Tessera", text, "icon_0", "icon_large", at);

    [Fact]
    public void PendingRemindersOutliveTheGameAndOnlyDueOnesAreShownOnce()
    {
        using (DesktopReminders reminders = Open())
        {
            reminders.Send(Reminder("one day", now.AddDays(1)), "TesseraLite");
            reminders.Send(Reminder("two days", now.AddDays(2)), "TesseraLite");
        }
        Assert.False(File.Exists(Path.Combine(folder, DesktopReminders.FileName + ".tmp")));

        using DesktopReminders again = Open();
        Assert.Equal(["one day", "two days"], again.Waiting.Select(p => p.Text));
        // Thirty hours on it is 3 May, 02:00: the first reminder (2 May, 20:00) is past and the
        // second (3 May, 20:00) is still ahead.
        now = now.AddHours(30);
        again.ShowDue();
        // The repeated call must add nothing, because a reminder leaves the waiting list once
        // shown. The fresh instance below checks that the removal reached the file too.
        again.ShowDue();
        Assert.Equal([("Tessera", "one day")], shown);
        Assert.Equal(["two days"], Open().Waiting.Select(p => p.Text));
    }

    [Fact]
    public void CancellingEmptiesTheFile()
    {
        using DesktopReminders reminders = Open();
        reminders.Send(Reminder("later", now.AddDays(1)), "TesseraLite");
        reminders.CancelAllScheduled();
        // Read through a second instance, so that the file is tested and not the first one's
        // memory.
        Assert.Empty(Open().Waiting);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[null, {\"Title\":\"t\",\"Text\":\"x\",\"FireTime\":\"2024-05-01T21:00:00\",\"Channel\":\"c\"}]")]
    public void AnUnreadableFileOrEntryIsLeftOutAndTheGameGoesOn(string file)
    {
        File.WriteAllText(Path.Combine(folder, DesktopReminders.FileName), file);
        using DesktopReminders reminders = Open();
        // Broken JSON leaves nothing, while the list with a null entry can leave at most its one
        // well-formed reminder, due an hour after the test's clock.
        Assert.InRange(reminders.Waiting.Count, 0, 1);
        reminders.Send(Reminder("new", now.AddDays(1)), "TesseraLite");
        Assert.Contains("new", Open().Waiting.Select(p => p.Text));
    }

    [Theory]
    [InlineData("Tessera", "--help")]
    [InlineData("-u critical", "; rm -rf ~")]
    public void NotifySendGetsTheTextsAsPlainArgumentsAfterTheOptions(string title, string text) =>
        Assert.Equal(["--app-name=Tessera", "--", title, text], DesktopNotification.Arguments(title, text));
}

/// <summary>Reminders due after the game has quit, as transient timers of the user's service manager.</summary>
public sealed class AfterQuitTimersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-timers-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Program, string[] Arguments)> ran = [];
    private readonly DateTime now = new(2024, 5, 1, 20, 0, 0);

    public AfterQuitTimersTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The runner's result is an exit code, 0 for success. Commands are recorded before it is
    /// returned, so refused ones appear in the list as well.
    /// </summary>
    private AfterQuitTimers Timers(bool managerAnswers) => new(folder, (program, arguments) =>
    {
        ran.Add((program, [.. arguments]));
        return managerAnswers ? 0 : 1;
    });

    [Fact]
    public void RemindersPendingAtQuitBecomeTimersThatTheNextStartOnTheFolderCancels()
    {
        AfterQuitTimers timers = Timers(managerAnswers: true);
        using (var reminders = new DesktopReminders(folder, () => now, (_, _) => { }, checkInBackground: false, afterQuit: timers))
        {
            reminders.Send(new LocalNotification("Tessera", "-rf 一日", "icon_0", "icon_large", now.AddDays(1)), "TesseraLite");
            reminders.Send(new LocalNotification("Tessera", "past", "icon_0", "icon_large", now.AddHours(-1)), "TesseraLite");
        }
        // Two reminders were sent but Single allows one systemd-run: the one already past at quit
        // gets no timer.
        string[] schedule = ran.Single(r => r.Program == "systemd-run").Arguments;
        Assert.Equal(["--user", "--quiet", "--collect", "--unit=" + timers.Prefix + "-0", "--on-calendar=2024-05-02 20:00:00",
            "--timer-property=AccuracySec=1s", "notify-send", "--app-name=Tessera", "--", "Tessera", "-rf 一日"], schedule);

        ran.Clear();
        // The body is empty because opening alone has to cancel the timers. The new
        // AfterQuitTimers finds them since the same folder gives the same prefix, and the "-*"
        // pattern covers whatever index each timer got.
        using (new DesktopReminders(folder, () => now, (_, _) => { }, checkInBackground: false, afterQuit: Timers(managerAnswers: true)))
        {
        }
        Assert.Contains(ran, r => r.Program == "systemctl" && r.Arguments.SequenceEqual(["--user", "stop", timers.Prefix + "-*.timer"]));
    }

    [Fact]
    public void EachDataFolderNamesItsOwnTimers()
    {
        // This folder is not created, so the prefix has to come from the path alone. A trailing
        // slash must not change it, or the next start would miss its own timers.
        string other = Path.Combine(folder, "other");
        Assert.NotEqual(new AfterQuitTimers(folder).Prefix, new AfterQuitTimers(other).Prefix);
        Assert.Equal(new AfterQuitTimers(folder).Prefix, new AfterQuitTimers(folder + "/").Prefix);
        Assert.Matches("^tessera-reminder-[0-9a-f]{12}$", new AfterQuitTimers(folder).Prefix);
    }

    [Fact]
    public void WithoutAServiceManagerNothingIsScheduledAndTheLogSaysSoOnce()
    {
        var world = new Tessera.Engine.World(seed: 1);
        var lines = new List<string>();
        GameLog.Sink = (_, line) => lines.Add(line);
        try
        {
            AfterQuitTimers timers = Timers(managerAnswers: false);
            timers.Schedule([("Tessera", "a", now.AddDays(1)), ("Tessera", "b", now.AddDays(2))], now);
            // The runner answers 1, so scheduling has to give up before the first systemd-run, and
            // two reminders still yield one log line.
            Assert.DoesNotContain(ran, r => r.Program == "systemd-run");
            Assert.Single(lines, l => l.Contains("no per-user service manager", StringComparison.Ordinal));
        }
        finally
        {
            Tessera.Engine.World.ClearCurrent();
            GC.KeepAlive(world);
        }
    }
}

using Tessera.Desktop;

public sealed class DesktopRemindersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-reminders-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Title, string Text)> shown = [];
    private DateTime now = new(2024, 5, 1, 20, 0, 0);

    public DesktopRemindersTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        now = now.AddHours(30);
        again.ShowDue();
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
        Assert.Empty(Open().Waiting);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[null, {\"Title\":\"t\",\"Text\":\"x\",\"FireTime\":\"2024-05-01T21:00:00\",\"Channel\":\"c\"}]")]
    public void AnUnreadableFileOrEntryIsLeftOutAndTheGameGoesOn(string file)
    {
        File.WriteAllText(Path.Combine(folder, DesktopReminders.FileName), file);
        using DesktopReminders reminders = Open();
        Assert.InRange(reminders.Waiting.Count, 0, 1);
        reminders.Send(Reminder("new", now.AddDays(1)), "TesseraLite");
        Assert.Contains("new", Open().Waiting.Select(p => p.Text));
    }

    [Theory]
    [InlineData("Tessera", "--help")]
    [InlineData("-u critical", "; rm -rf ~")]
    public void NotifySendGetsTheTextsAsPlainArgumentsAfterTheOptions(string title, string text) =>
        Assert.Equal(["--app-name=Tessera", "--", title, text], DesktopReminders.NotifySendArguments(title, text));
}

using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Desktop;

/// <summary>
/// Reminders that fall due after the game has quit, handed to the user's service manager as transient timers
/// (<c>systemd-run --user</c>) that run <c>notify-send</c>. Their names carry a hash of the data folder, so the next
/// start of the game on that folder cancels exactly its own. Without a per-user service manager the game says so
/// once in its log, and such reminders are not shown.
/// </summary>
public sealed class AfterQuitTimers
{
    /// <summary>Runs a program with arguments (never through a shell) and returns its exit code, -1 when it could not run.</summary>
    public delegate int Runner(string program, IReadOnlyList<string> arguments);

    private readonly Runner run;
    private bool? available;

    public AfterQuitTimers(string dataFolder, Runner? run = null)
    {
        this.run = run ?? RunProgram;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder))));
        Prefix = "tessera-reminder-" + Convert.ToHexStringLower(hash)[..12];
    }

    /// <summary>The start of every unit name this data folder's game makes.</summary>
    public string Prefix { get; }

    /// <summary>Stops (and so removes) the timers an earlier run on this data folder left.</summary>
    public void CancelOwn()
    {
        if (Available())
        {
            run("systemctl", ["--user", "stop", Prefix + "-*.timer"]);
        }
    }

    /// <summary>A timer for each reminder due after <paramref name="now"/>.</summary>
    public void Schedule(IEnumerable<(string Title, string Text, DateTime FireTime)> reminders, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(reminders);
        var later = reminders.Where(r => r.FireTime > now).ToList();
        if (later.Count == 0)
        {
            return;
        }
        if (!Available())
        {
            GameLog.Info("reminders: no per-user service manager (systemd-run --user), so reminders due after the game has quit are not shown");
            return;
        }
        for (int i = 0; i < later.Count; i++)
        {
            (string title, string text, DateTime fire) = later[i];
            int code = run("systemd-run", ScheduleArguments(i, fire, title, text));
            if (code != 0)
            {
                GameLog.Error($"reminders: systemd-run could not set the reminder of {fire:s} (exit {code})");
            }
        }
    }

    /// <summary>The arguments of systemd-run for reminder <paramref name="index"/>: a transient timer at its local time that runs notify-send.</summary>
    public IReadOnlyList<string> ScheduleArguments(int index, DateTime fire, string title, string text) =>
    [
        "--user", "--quiet", "--collect", "--unit=" + Prefix + "-" + index.ToString(CultureInfo.InvariantCulture),
        "--on-calendar=" + fire.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), "--timer-property=AccuracySec=1s",
        "notify-send", .. DesktopNotification.Arguments(title, text),
    ];

    private bool Available() => available ??= run("systemctl", ["--user", "show-environment"]) == 0;

    /// <summary>A second at most: the game is quitting, and a service manager that does not answer must not hold it.</summary>
    private static int RunProgram(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using Process process = Process.Start(start)!;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(1)))
            {
                process.Kill(entireProcessTree: true);
                return -1;
            }
            return process.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return -1;
        }
    }
}

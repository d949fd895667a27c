using System.ComponentModel;
using System.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// A desktop notification through <c>notify-send</c>, where that is installed. The texts travel as separate arguments
/// after "--": never through a shell, never read as options.
/// </summary>
public static class DesktopNotification
{
    /// <summary>The arguments of notify-send: the texts after "--", so one that starts with a dash is still a text.</summary>
    public static IReadOnlyList<string> Arguments(string title, string text) => ["--app-name=Tessera", "--", title, text];

    /// <summary>
    /// Hands the notification to notify-send; why it could not, or null. With <paramref name="wait"/>, waits that long
    /// for it to finish and then ends it: where no session answers, notify-send can wait for one for ever.
    /// </summary>
    public static string? Send(string title, string text, TimeSpan wait = default)
    {
        string? program = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "notify-send"))
            .FirstOrDefault(File.Exists);
        if (program is null)
        {
            return "no notify-send";
        }
        // Its own output goes nowhere: a caller's terminal or pipe is not held open by it.
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in Arguments(title, text))
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using Process? process = Process.Start(start);
            if (process is not null && wait > TimeSpan.Zero && !process.WaitForExit(wait))
            {
                process.Kill();
                return "notify-send did not finish";
            }
            return null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return "notify-send failed: " + e.Message;
        }
    }
}

using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>Programs the tests start and wait for: the game itself, the system's tools, the package scripts.</summary>
internal static class ChildProcess
{
    /// <summary>Runs <paramref name="file"/> to its end; its exit code, output and error stream. It fails the test when it outlives <paramref name="limit"/>.</summary>
    /// <param name="environment">Variables to set, or to remove where the value is null.</param>
    public static (int Code, string Output, string Errors) Run(string file, IEnumerable<string> args, TimeSpan limit,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not exit within {limit.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}

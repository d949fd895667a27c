using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessera.Server;

/// <summary>
/// The standalone service (this assembly's program) as a process of its own, as it is deployed, on 127.0.0.1 at a
/// port the system picks; for tests and benchmarks. Disposing ends it.
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    private const string Listening = "Now listening on: ";

    private readonly Process process;

    private ServiceProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>The service's base URL, without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>What the service has printed (its log), line by line.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    /// <summary>
    /// Starts the program with <paramref name="arguments"/> (after --urls on a free port) and waits until it listens.
    /// </summary>
    /// <exception cref="InvalidOperationException">The program ended before it listened; the message holds what it said.</exception>
    public static async Task<ServiceProcess> StartAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        Process process = Start(["--urls", "http://127.0.0.1:0", .. arguments], environment);
        var said = new List<string>();
        using var waited = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(waited.Token).ConfigureAwait(false) is string line)
        {
            said.Add(line);
            int at = line.IndexOf(Listening, StringComparison.Ordinal);
            if (at >= 0)
            {
                var started = new ServiceProcess(process, line[(at + Listening.Length)..].Trim().TrimEnd('/'));
                said.ForEach(started.Output.Enqueue);
                _ = Task.Run(started.ReadOutputAsync);
                return started;
            }
        }
        string errors = await process.StandardError.ReadToEndAsync(waited.Token).ConfigureAwait(false);
        await process.WaitForExitAsync(waited.Token).ConfigureAwait(false);
        int code = process.ExitCode;
        process.Dispose();
        throw new InvalidOperationException($"the service ended before listening (exit code {code}): {errors}{string.Join('\n', said)}");
    }

    /// <summary>Runs the program to its end (for options that print and exit): its exit code and what it printed.</summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        using Process process = Start([.. arguments], environment);
        using var waited = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        Task<string> output = process.StandardOutput.ReadToEndAsync(waited.Token);
        Task<string> errors = process.StandardError.ReadToEndAsync(waited.Token);
        await process.WaitForExitAsync(waited.Token).ConfigureAwait(false);
        return (process.ExitCode, await output.ConfigureAwait(false), await errors.ConfigureAwait(false));
    }

    public async ValueTask DisposeAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync().ConfigureAwait(false);
        process.Dispose();
    }

    private static Process Start(string[] arguments, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ServiceProcess).Assembly.Location);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        return Process.Start(start) ?? throw new InvalidOperationException("the service could not be started");
    }

    private async Task ReadOutputAsync()
    {
        // Errors first line by line too, so a fault's lines are in Output beside the request that caused it.
        Task errors = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is string line)
            {
                Output.Enqueue(line);
            }
        });
        while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is string line)
        {
            Output.Enqueue(line);
        }
        await errors.ConfigureAwait(false);
    }
}

using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C, a closed terminal) ask the game to quit as its exit
/// dialog does: the frame loop sees <see cref="Requested"/> and quits the world, which stores the game in progress.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile string? name;

    public QuitSignals() => registrations =
    [
        .. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            // The runtime's default would end the process at once; the loop quits at its next turn instead.
            context.Cancel = true;
            name = context.Signal.ToString();
            ButtonEvents.Wake();
        })),
    ];

    public bool Requested => name is not null;

    /// <summary>The signal that asked, as "SIGTERM".</summary>
    public string Name => name ?? "";

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }
    }
}

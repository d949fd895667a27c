using Tessera.Engine;

/// <summary>
/// The one game log. A world's lines go to its <see cref="Sink"/> when it has one (a test catches its own
/// game's lines there); all other lines, and lines written where no world is current (start-up, worker
/// threads), go to <see cref="ProcessSink"/>, which the host sets (the desktop writes a log file and the
/// console). Without a sink they are dropped.
/// </summary>
public static class GameLog
{
    private static readonly PerWorld<Action<GameLogLevel, string>?> sink = new(() => null);

    /// <summary>The current world's sink; none by default.</summary>
    public static Action<GameLogLevel, string>? Sink { get => sink.Value; set => sink.Value = value; }

    /// <summary>The process's log, shared by every thread: the one sink that belongs to no world.</summary>
    public static Action<GameLogLevel, string>? ProcessSink { get; set; }

    public static void Info(string message) => Write(GameLogLevel.Info, message);

    public static void Error(string message) => Write(GameLogLevel.Error, message);

    private static void Write(GameLogLevel level, string message) =>
        ((World.HasCurrent ? sink.Value : null) ?? ProcessSink)?.Invoke(level, message);
}

public enum GameLogLevel
{
    Info,
    Error,
}

/// <summary>
/// The one game log. Lines go to <see cref="Sink"/>, which the host sets (the desktop writes a log file
/// and the console); without a sink they are dropped.
/// </summary>
public static class GameLog
{
    public static Action<GameLogLevel, string>? Sink { get; set; }

    public static void Info(string message) => Sink?.Invoke(GameLogLevel.Info, message);

    public static void Error(string message) => Sink?.Invoke(GameLogLevel.Error, message);
}

public enum GameLogLevel
{
    Info,
    Error,
}

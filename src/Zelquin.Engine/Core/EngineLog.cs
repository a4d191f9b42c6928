namespace Zelquin.Engine.Core;

/// <summary>How serious a line of the engine log is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Everything the engine and the game want a maintainer to see goes through here; the host
/// decides where the lines end up (a file, the console, the trace) by listening to <see cref="Written"/>.
/// </summary>
public sealed class EngineLog
{
    /// <summary>Raised for every line, on the thread that wrote it (the frame loop, in practice).</summary>
    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Written?.Invoke(level, message);
}

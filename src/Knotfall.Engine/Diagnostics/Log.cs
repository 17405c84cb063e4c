namespace Knotfall.Engine.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// The debug log and the error log. Lines go to every listener (the sim trace, the log file, the
/// console in a development run); the log keeps nothing itself, so logging costs nothing when no
/// one listens.
/// </summary>
public sealed class Log
{
    public event Action<LogLevel, string>? Written;

    public void Debug(string text) => Written?.Invoke(LogLevel.Debug, text);
    public void Warning(string text) => Written?.Invoke(LogLevel.Warning, text);
    public void Error(string text) => Written?.Invoke(LogLevel.Error, text);
}

using System.Globalization;
using System.Text;

namespace Knotfall.Engine.Diagnostics;

/// <summary>
/// Appends every line of a <see cref="Log"/> to knotfall.log in the data directory, each with a UTC
/// timestamp and its level. When the file passes <see cref="MaxBytes"/> it is renamed to
/// knotfall.log.1 (replacing the previous one) and a new file is begun, so at most two files are kept.
/// A log file that cannot be written (a full disk, a read-only folder) is given up after one
/// warning on the error stream: logging must never take the game down. From then on the
/// warnings and errors of the log go to that stream instead (a store that cannot save must still
/// be told once), and the debug lines go nowhere.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "knotfall.log";

    private readonly Log _log;
    private readonly Action<LogLevel, string> _onWritten;
    private readonly TextWriter? _warnings;
    private FileStream? _stream;
    private bool _failed;

    private LogFile(string path, Log log, long maxBytes, TextWriter? warnings)
    {
        _warnings = warnings;
        FilePath = path;
        MaxBytes = maxBytes;
        _log = log;
        _onWritten = Append;
        log.Written += _onWritten;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }

    /// <param name="warnings">Hears the one warning when the file cannot be written; the console's error stream when null.</param>
    public static LogFile Open(string directory, Log log, long maxBytes = 1 << 20, TextWriter? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        Directory.CreateDirectory(directory);
        return new LogFile(Path.Combine(directory, FILE_NAME), log, maxBytes, warnings);
    }

    private void Append(LogLevel level, string text)
    {
        if (_failed)
        {
            if (level != LogLevel.Debug) Tell($"{(level == LogLevel.Error ? "error" : "warning")}: {text}");
            return;
        }
        try
        {
            _stream ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (_stream.Length >= MaxBytes) Rotate();
            var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "DEBUG" };
            var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {tag} {text}\n";
            _stream.Write(Encoding.UTF8.GetBytes(line));
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            CloseQuietly();
            Tell($"warning: cannot write the log file '{FilePath}': {Storage.FileErrors.Describe(e)}; the game goes on without it.");
            if (level != LogLevel.Debug) Tell($"{(level == LogLevel.Error ? "error" : "warning")}: {text}");
        }
    }

    private void Tell(string line)
    {
        try { (_warnings ?? Console.Error).WriteLine(line); }
        catch (IOException) { /* no console either: nothing more can be said */ }
    }

    // Closing flushes what the stream still buffers, and on a full disk that fails again: the
    // lines are lost either way, and the failure must not escape into the frame that logged.
    private void CloseQuietly()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stream = null;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(FilePath, FilePath + ".1", overwrite: true);
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public void Dispose()
    {
        _log.Written -= _onWritten;
        CloseQuietly();
    }
}

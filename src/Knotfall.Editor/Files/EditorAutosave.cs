using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Knotfall.Editor;

/// <summary>
/// Keeps the board's unsaved changes safe from a crash: a copy of the board as it would be saved
/// goes to <c>editor/autosave/&lt;level&gt;.json</c> in the data folder a few seconds after a change
/// (and at once before the board is played), written atomically. A clean save, or closing the
/// editor on purpose, removes it; one left behind is offered back the next time the editor opens
/// that level (<see cref="Find"/>).
/// </summary>
/// <remarks>
/// The file is a JSON object: <c>file</c>, the level file it belongs to; <c>savedAt</c>, the UTC time
/// it was written; <c>text</c>, the board's text.
/// </remarks>
public sealed class EditorAutosave(string dataDirectory)
{
    /// <summary>Seconds of quiet after a change before it is written.</summary>
    public const double QUIET_SECONDS = 2;
    /// <summary>While changes keep coming, they are written at least this often.</summary>
    public const double AT_MOST_SECONDS = 5;

    private string? _written;
    private int _seenVersion = -1;
    private double _changedAt;
    /// <summary>Since when the board has held changes not yet written, or null.</summary>
    private double? _pendingSince;

    public string Folder => Path.Combine(dataDirectory, "editor", "autosave");

    public string PathFor(EditorDocument document) => Path.Combine(Folder, document.Name + ".json");

    /// <summary>What an autosave held: the board's text and when it was written.</summary>
    public sealed record Recovered(string Text, DateTime SavedAtUtc);

    /// <summary>Called every frame on the table: writes the board once it has changed and been quiet a moment (or changed for long).</summary>
    public void Tick(EditorSession session, double now)
    {
        if (!session.HasUnsavedChanges)
        {
            // Undone back to what is saved: nothing to keep.
            if (_written is not null) Clear(session.Document);
            return;
        }
        if (session.Version != _seenVersion)
        {
            _seenVersion = session.Version;
            _changedAt = now;
        }
        if (session.Text == _written) { _pendingSince = null; return; }
        _pendingSince ??= now;
        if (session.InLiveChange) return;
        if (now - _changedAt >= QUIET_SECONDS || now - _pendingSince >= AT_MOST_SECONDS) Write(session, now);
    }

    /// <summary>Writes the board now if it has changes not yet written (before it is played, say).</summary>
    public void Flush(EditorSession session, double now)
    {
        if (session.HasUnsavedChanges && session.Text != _written) Write(session, now);
    }

    private void Write(EditorSession session, double now)
    {
        var text = session.Text;
        var json = new StringBuilder()
            .Append("{\n  \"file\": ").Append(LevelFileWriter.Quote(session.Document.FilePath))
            .Append(",\n  \"savedAt\": ").Append(LevelFileWriter.Quote(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)))
            .Append(",\n  \"text\": ").Append(LevelFileWriter.Quote(text)).Append("\n}\n").ToString();
        _pendingSince = null;
        // A full disk or a read-only folder: the board itself is still there; the editor says so once.
        if (EditorFiles.WriteAtomically(PathFor(session.Document), json) is { } failure)
        {
            if (_written != "") session.Say($"Autosave failed: {failure}", problem: true);
            _written = "";
            return;
        }
        _written = text;
    }

    /// <summary>Removes the autosave of <paramref name="document"/> (a clean save, or the editor closed on purpose).</summary>
    public void Clear(EditorDocument document)
    {
        _written = null;
        try { File.Delete(PathFor(document)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The autosave left for <paramref name="document"/> by an editor that did not close, when it
    /// differs from <paramref name="current"/> (the board as it opened); null when there is none, it
    /// belongs to another file of that name, or it cannot be read.
    /// </summary>
    public Recovered? Find(EditorDocument document, string current)
    {
        var path = PathFor(document);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > Game.Flow.ContentLoader.MAX_FILE_BYTES) return null;
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            if (root.GetProperty("file").GetString() != document.FilePath) return null;
            var text = root.GetProperty("text").GetString() ?? "";
            var at = DateTime.Parse(root.GetProperty("savedAt").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            return text == current ? null : new Recovered(text, at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}

using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>
/// The level browser (Ctrl+O): every level of the content with where levels.json plays it and what
/// validation says of it, the one being edited marked; a click opens one (asking first about
/// unsaved changes), New level starts a fresh board. The list scrolls with the wheel.
/// </summary>
public sealed class LevelBrowser(LevelEditor editor, EditorForm form)
{
    private readonly EditorForm _form = form;
    private List<LevelEntry>? _entries;
    private int _first;
    private int _shown = 1;

    private EditorUi Ui => editor.Ui;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;

    public bool IsOpen => _entries is not null;
    public IReadOnlyList<LevelEntry> Entries => _entries ?? [];

    /// <summary>Opens the browser on the levels as they are on the disk now.</summary>
    public void Open()
    {
        _entries = LevelCatalog.Read(Session.Document.ContentDirectory, Session.Content);
        var mine = _entries.FindIndex(e => e.Name == Session.Document.Name);
        _first = Math.Max(0, mine - 3);
    }

    public void Close() => _entries = null;

    /// <summary>Scrolls the list by wheel turns (positive: towards its top).</summary>
    public void Scroll(float turns)
    {
        if (_entries is null) return;
        _first = Math.Clamp(_first - (int)MathF.Round(turns * 3f), 0, Math.Max(0, _entries.Count - _shown));
    }

    public void Build()
    {
        if (_entries is not { } entries) return;
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "browser.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = EditorColours.DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 760f * Layout.Scale);
        var height = screen.Height - 60f * Layout.Scale;
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "browser", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = EditorColours.PanelGround, Modal = true });
        var column = new PanelColumn(card, Layout.Gap * 2f);
        var row = Layout.RowHeight;
        _form.Heading("browser.title", $"Levels ({entries.Count})", column.Next(row), modal: true);
        _form.Label("browser.note", $"In {Session.Document.ContentDirectory}: the opening list and the rotation in play order, then the files levels.json does not name. Click one to open it.",
            column.Next(row * 1.6f), 0.85f, colour: EditorColours.QuietText, modal: true);

        // The buttons at the foot; the list gets the room between.
        var foot = new UiRect(column.Left, card.Y + Layout.Gap * 2f, column.Width, row);
        var gap = Layout.Gap * 2f;
        _shown = Math.Max(1, (int)((column.Top - foot.Top - gap) / (row + gap)));
        _first = Math.Clamp(_first, 0, Math.Max(0, entries.Count - _shown));
        for (var i = _first; i < Math.Min(entries.Count, _first + _shown); i++)
        {
            var entry = entries[i];
            var cells = _form.Cells(column.Next(row), 2f, 1.2f, 2.3f);
            var editing = entry.Name == Session.Document.Name && Session.Document.FixedFile is null;
            var name = entry.Name;
            _form.Button($"browser.level.{name}", editing ? $"{name} (editing{(Session.HasUnsavedChanges ? ", unsaved" : "")})" : name, cells[0],
                () => editor.Commands.OpenLevel(name), on: editing, modal: true);
            _form.Label($"browser.where.{name}", entry.Where, cells[1], 0.85f, colour: EditorColours.QuietText, modal: true);
            Color colour = entry.Unreadable is not null || entry.Errors > 0 ? EditorColours.Error : entry.Warnings > 0 ? EditorColours.Warning : EditorColours.Hint;
            _form.Label($"browser.state.{name}", entry.State, cells[2], 0.85f, colour: colour, modal: true);
        }
        var buttons = _form.Cells(foot, 1.4f, 1f, 1f);
        var more = entries.Count > _shown ? $"{_first + 1}-{Math.Min(entries.Count, _first + _shown)} of {entries.Count} (the wheel scrolls)" : "";
        _form.Label("browser.more", more, buttons[0], 0.85f, colour: EditorColours.QuietText, modal: true);
        _form.Button("browser.new", "New level", buttons[1], editor.Commands.NewLevel, modal: true);
        _form.Button("browser.close", "Close (Esc)", buttons[2], Close, modal: true);
    }
}

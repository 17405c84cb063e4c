using System.Numerics;
using Knotfall.Engine.Input;

namespace Knotfall.Editor;

/// <summary>
/// The controls on screen and the pointer's and keyboard's dealings with them: a press and a
/// release on the same control clicks it; a click on a field gives it the keyboard, its text all
/// selected (typing replaces it; Ctrl+A selects it again), until Enter (or a click elsewhere) hands
/// the text to the field, or Esc gives it back unchanged.
/// </summary>
public sealed class EditorUi
{
    private List<EditorWidget> _shown = new();
    private List<EditorWidget> _building = new();

    /// <summary>The controls drawn this frame (built at the end of the frame before).</summary>
    public IReadOnlyList<EditorWidget> Widgets => _shown;
    public string? Pressed { get; private set; }
    public string? Hovered { get; private set; }
    public string? FocusedField { get; private set; }
    /// <summary>The focused field's text as typed so far.</summary>
    public string Buffer { get; private set; } = "";
    /// <summary>The focused field's whole text is selected: the next character typed replaces it.</summary>
    public bool AllSelected { get; private set; }
    /// <summary>Why the focused field refused its text, shown under it.</summary>
    public string? FieldError { get; private set; }

    public bool HasModal => _shown.Any(w => w.Modal);

    public EditorWidget? Find(string id) => _shown.FirstOrDefault(w => w.Id == id);

    /// <summary>The topmost control under <paramref name="p"/>, panels' grounds included (only a dialog's while one is open).</summary>
    public EditorWidget? At(Vector2 p)
    {
        var modal = HasModal;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var w = _shown[i];
            if (modal && !w.Modal) continue;
            if (w.Rect.Contains(p)) return w;
        }
        return null;
    }

    /// <summary>Whether the pointer is over any control (so the board under it does not hear it).</summary>
    public bool Covers(Vector2 p) => At(p) is not null || HasModal;

    // ---- building ----------------------------------------------------------------------------

    public void Begin() => _building = new List<EditorWidget>(_shown.Count + 8);

    /// <summary>While set, controls that do not lie wholly inside it are left out (the part of a panel scrolled away).</summary>
    public UiRect? Clip { get; set; }

    public EditorWidget Add(EditorWidget widget)
    {
        if (Clip is { } clip && (widget.Rect.Y < clip.Y - 0.5f || widget.Rect.Top > clip.Top + 0.5f)) return widget;
        _building.Add(widget);
        return widget;
    }

    /// <summary>Shows what was built; a focused field that is no longer there loses the keyboard.</summary>
    public void End()
    {
        _shown = _building;
        if (FocusedField is { } id && Find(id) is null) Unfocus();
    }

    // ---- the pointer -------------------------------------------------------------------------

    /// <summary>Hands the frame's pointer to the controls; true when a control took it.</summary>
    public bool Pointer(InputState input)
    {
        var p = input.PointerPosition;
        var over = input.PointerInView ? At(p) : null;
        Hovered = over?.Interactive == true ? over.Id : null;
        if (input.PrimaryPressed)
        {
            Pressed = over?.Id;
            // A click anywhere but the focused field hands it its text.
            if (FocusedField is { } focused && over?.Id != focused) CommitFocused();
            if (over is { Kind: EditorWidgetKind.Field, Enabled: true } field && FocusedField != field.Id) Focus(field);
        }
        var took = over is not null || HasModal || Pressed is not null;
        if (input.PrimaryReleased && Pressed is { } pressed)
        {
            Pressed = null;
            if (over?.Id == pressed && over.Kind != EditorWidgetKind.Field && over.Interactive) over.Click?.Invoke();
        }
        return took;
    }

    // ---- the keyboard ------------------------------------------------------------------------

    /// <summary>Types into the focused field; true when a field has the keyboard (the editor's keys then rest).</summary>
    public bool Keys(InputState input)
    {
        if (FocusedField is null) return false;
        if (input.IsKeyHeld(Key.Control))
        {
            if (input.IsKeyPressed(Key.A)) AllSelected = Buffer.Length > 0;
            return true;
        }
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            if (AllSelected) Buffer = "";
            AllSelected = false;
            Buffer += c;
        }
        if (input.IsKeyPressed(Key.Backspace) && Buffer.Length > 0) Buffer = AllSelected ? "" : Buffer[..^1];
        if (input.IsKeyPressed(Key.Backspace)) AllSelected = false;
        if (input.IsKeyPressed(Key.Escape)) Unfocus();
        else if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Tab)) CommitFocused();
        return true;
    }

    public void Focus(EditorWidget field)
    {
        FocusedField = field.Id;
        Buffer = field.Value ?? "";
        AllSelected = Buffer.Length > 0;
        FieldError = null;
    }

    /// <summary>Hands the focused field its text; it keeps the keyboard when it refuses it.</summary>
    public void CommitFocused()
    {
        if (FocusedField is not { } id || Find(id) is not { } field) { Unfocus(); return; }
        if (Buffer == (field.Value ?? "")) { Unfocus(); return; }
        var problem = field.Commit?.Invoke(Buffer);
        if (problem is null) Unfocus();
        else FieldError = problem;
    }

    public void Unfocus()
    {
        FocusedField = null;
        Buffer = "";
        AllSelected = false;
        FieldError = null;
    }
}

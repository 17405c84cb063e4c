using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>
/// One control of the editor's tool bar, panel or dialogs, as built for this frame. The editor
/// builds the whole list again every frame from what it shows; the window draws the list and the
/// next frame's pointer is tested against it, so a control is clicked where it was seen.
/// </summary>
public sealed class EditorWidget
{
    public required string Id { get; init; }
    public required EditorWidgetKind Kind { get; init; }
    public required UiRect Rect { get; init; }
    public string Text { get; init; } = "";
    /// <summary>A toggle's tick, the tool or tab in use, the colour chosen.</summary>
    public bool On { get; init; }
    public bool Enabled { get; init; } = true;
    /// <summary>Drawn with the fault colour: a field whose text is refused, a fault in a list.</summary>
    public bool Faulty { get; init; }
    /// <summary>Part of an open dialog: while one is open, nothing else takes the pointer.</summary>
    public bool Modal { get; init; }
    /// <summary>A swatch's colour, a backdrop's shade.</summary>
    public Color? Fill { get; init; }
    public string? Symbol { get; init; }
    /// <summary>A field's text as it stands in the board.</summary>
    public string? Value { get; init; }
    /// <summary>The key that does the same, shown small beside a button's text ("F5").</summary>
    public string? KeyHint { get; init; }
    public float FontScale { get; init; } = 1f;
    public TextAlign Align { get; init; } = TextAlign.Left;
    public Action? Click { get; init; }
    /// <summary>A field's commit: takes the typed text, returns null when it was taken or why not.</summary>
    public Func<string, string?>? Commit { get; init; }

    public bool Interactive => Enabled && (Click is not null || Commit is not null);
}

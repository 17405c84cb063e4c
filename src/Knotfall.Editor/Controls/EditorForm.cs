using System.Globalization;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>
/// Builds the editor's controls into <see cref="EditorUi"/> for this frame: rows cut into
/// cells, buttons, labels, toggles, colour swatches and text fields, among them the number
/// fields that commit one undo step of the board.
/// </summary>
public sealed class EditorForm(LevelEditor editor)
{
    private EditorUi Ui => editor.Ui;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;

    /// <summary>Cuts a row into cells of the given shares of its width.</summary>
    public UiRect[] Cells(UiRect row, params float[] shares)
    {
        var total = shares.Sum();
        var gap = Layout.Gap * 0.5f;
        var cells = new UiRect[shares.Length];
        var x = row.X;
        for (var i = 0; i < shares.Length; i++)
        {
            var w = row.Width * shares[i] / total;
            cells[i] = new UiRect(x + (i == 0 ? 0 : gap * 0.5f), row.Y, w - (i == 0 || i == shares.Length - 1 ? gap * 0.5f : gap), row.Height);
            x += w;
        }
        return cells;
    }

    public EditorWidget Button(string id, string text, UiRect rect, Action click, bool on = false, bool enabled = true, bool modal = false)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Button, Rect = rect, Text = text, Click = click, On = on, Enabled = enabled, Modal = modal, Align = TextAlign.Center });

    public void Label(string id, string text, UiRect rect, float scale = 1f, bool faulty = false, Color? colour = null, bool modal = false, TextAlign align = TextAlign.Left)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Label, Rect = rect, Text = text, FontScale = scale, Faulty = faulty, Fill = colour, Modal = modal, Align = align });

    public void Heading(string id, string text, UiRect rect, bool modal = false)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Heading, Rect = rect, Text = text, Modal = modal });

    public void Toggle(string id, string text, UiRect rect, bool on, Action click, bool enabled = true)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Toggle, Rect = rect, Text = text, On = on, Click = click, Enabled = enabled });

    public void Backdrop(string id, UiRect rect, Color fill, bool modal = false)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Backdrop, Rect = rect, Fill = fill, Modal = modal });

    /// <summary>A labelled field on one row: the label in the first third, the box in the rest.</summary>
    public void Field(string id, string label, string value, UiRect row, Func<string, string?> commit, bool enabled = true, bool faulty = false)
    {
        var cells = Cells(row, 1f, 2f);
        Label(id + ".label", label, cells[0], 0.9f);
        Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Field, Rect = cells[1], Value = value, Commit = commit, Enabled = enabled, Faulty = faulty });
    }

    public void Swatch(string id, string colourId, UiRect rect, Action click, bool on = false)
    {
        var colour = Session.Content.Colors.TryGetValue(colourId, out var c) ? c : null;
        Ui.Add(new EditorWidget
        {
            Id = id, Kind = EditorWidgetKind.Swatch, Rect = rect, Text = colourId, On = on, Click = click,
            Fill = colour?.Color ?? new Color(0.6f, 0.6f, 0.6f), Symbol = colour?.Symbol,
        });
    }

    /// <summary>One swatch per colour of the content, eight to a row.</summary>
    public void Swatches(PanelColumn column, string idStem, Func<string, bool> on, Action<string> pick)
    {
        var colours = Session.Content.ColorList;
        const int PER_ROW = 8;
        for (var start = 0; start < colours.Count; start += PER_ROW)
        {
            var cells = Cells(column.Next(Layout.RowHeight * 1.1f), Enumerable.Repeat(1f, PER_ROW).ToArray());
            for (var i = start; i < Math.Min(colours.Count, start + PER_ROW); i++)
            {
                var colour = colours[i].Id;
                Swatch($"{idStem}.{colour}", colour, cells[i - start], () => pick(colour), on(colour));
            }
        }
    }

    /// <summary>A field for a number of the board: commits through one undo step; <paramref name="optional"/> takes an empty text as "the default".</summary>
    public void NumberField(PanelColumn column, string id, string label, float? value, Action<EditorLevel, float?> set, bool optional = false, Func<float, string?>? check = null)
    {
        var s = Session;
        Field(id, label, Show(value), column.Next(Layout.RowHeight), text =>
        {
            float? v = null;
            if (!(optional && text.Trim().Length == 0))
            {
                v = Number(text, out var problem);
                if (v is null) return problem;
                if (check?.Invoke(v.Value) is { } refused) return refused;
            }
            s.Change($"set {label}", level => set(level, v));
            return null;
        });
    }

    /// <summary>A number field in a cell of a row that holds two.</summary>
    public void NumberFieldIn(UiRect cell, string id, string label, float? value, Action<EditorLevel, float?> set, bool optional = false, Func<float, string?>? check = null)
    {
        var column = new PanelColumn(new UiRect(cell.X - Layout.Gap, cell.Y - Layout.Gap, cell.Width + 2f * Layout.Gap, cell.Height + 2f * Layout.Gap), Layout.Gap);
        NumberField(column, id, label, value, set, optional, check);
    }

    /// <summary>
    /// The height a label of <paramref name="text"/> needs in a row of <paramref name="width"/>
    /// pixels at <paramref name="scale"/>, so that it wraps without shrinking (the window draws no
    /// text under <see cref="EditorLayout.MIN_TEXT"/> pixels): at least <paramref name="least"/> rows.
    /// </summary>
    public float TextHeight(string text, float width, float scale, float least = 1f)
    {
        var px = MathF.Max(EditorLayout.MIN_TEXT, Layout.FontSize * scale);
        // DejaVu Sans averages a little over half its size per character; words wrap a little short of the edge.
        var perLine = Math.Max(8, (int)(width / (px * 0.56f) * 0.9f));
        var lines = Math.Max(1, (int)MathF.Ceiling(text.Length / (float)perLine));
        return MathF.Max(least * Layout.RowHeight, lines * px * 1.3f + Layout.Gap);
    }

    /// <summary>A label as tall as its words need (see <see cref="TextHeight"/>).</summary>
    public void Words(PanelColumn column, string id, string text, float scale, Color? colour = null, float least = 1f, Action? click = null)
    {
        var rect = column.Next(TextHeight(text, column.Width, scale, least));
        Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Label, Rect = rect, Text = text, FontScale = scale, Fill = colour, Click = click });
    }

    /// <summary>Parses a number typed in a field: null (with <paramref name="problem"/>) when it is none.</summary>
    public static float? Number(string text, out string? problem)
    {
        problem = null;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        problem = $"\"{text}\" is not a number";
        return null;
    }

    public static string Show(float? v) => v is { } x ? LevelFileWriter.Plain(x) : "";

    public static List<string> SplitList(string text)
        => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
}

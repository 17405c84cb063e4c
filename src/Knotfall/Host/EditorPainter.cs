/*
 * Turns the editor's marks and widgets into immediate raylib calls, where whatever is drawn later
 * covers what came before, so the order of the calls is the stacking order. Draw is the entry,
 * called by EditorHook while an editor is open. Marks begin as world points and pass through
 * ToWindow, controls begin as view rectangles and pass through Window; beyond those two helpers
 * everything is in window pixels with y growing downwards. The layout's scale is handed down as s
 * and multiplies nearly every fixed size. Nothing is remembered between frames: hover, press,
 * focus and typed text are read from EditorUi, and text widths come from FontSet, which keeps its
 * layouts.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Editor;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Knotfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// Draws the level editor over its board: the marks (selection, faults with their words, the
/// selection box, the rope being drawn) clipped to the board, then the controls. It only reads
/// what the editor built this frame; marks keep their size in pixels whatever the zoom.
/// </summary>
public sealed class EditorPainter(Atlas atlas, FontSet fonts)
{
    /// <summary>
    /// Held as engine colours because WithAlpha and Shade adjust some of them for a widget's state
    /// before RaylibColors.ToRay converts the result for drawing.
    /// </summary>
    private static readonly EngineColor Accent = new(0.30f, 0.62f, 0.98f);
    private static readonly EngineColor ButtonColour = new(0.22f, 0.26f, 0.36f);
    private static readonly EngineColor FieldColour = new(0.08f, 0.09f, 0.13f);
    private static readonly EngineColor SelectColour = new(0.15f, 0.85f, 1f);
    private static readonly RayColor Ink = new(20, 22, 32, 255);

    public void Draw(LevelEditor editor, GameEngine engine, GameView view)
    {
        // Without a camera the marks can't be placed and are skipped, but the controls, which need
        // no camera, are still drawn.
        var camera = engine.MainCamera;
        var s = editor.Layout.Scale;
        if (camera is not null)
        {
            var board = Window(view, editor.Layout.Board);
            // The scissor takes whole pixels, so the board's edges are truncated. It has to end
            // before the widgets are drawn, or the controls outside the board would be clipped
            // away.
            BeginScissorMode((int)board.X, (int)board.Y, (int)board.Width, (int)board.Height);
            foreach (var mark in editor.Marks) DrawMark(mark, camera, view, s, editor.PixelsPerUnit, board);
            EndScissorMode();
        }
        // Widgets are painted in list order, so a Backdrop has to stand before the controls that
        // lie on it.
        foreach (var widget in editor.Ui.Widgets) DrawWidget(editor, widget, view, s, engine.Time.UnscaledTime);
        DrawFieldError(editor.Ui, view, s);
    }

    /// <summary>
    /// Why the focused field refused its text: over everything, under the field (above it when the
    /// window ends first), wrapped to the window's width so that none of it is hidden or cut.
    /// </summary>
    private void DrawFieldError(EditorUi ui, GameView view, float s)
    {
        // Three things must hold: an error is set, a field has the focus, and that field is among
        // the current widgets. Otherwise there is nothing to anchor the message to.
        if (ui.FieldError is not { } error || ui.FocusedField is not { } id || ui.Find(id) is not { } field) return;
        var rect = Window(view, field.Rect);
        var size = 13f * s;
        var margin = 6f * s;
        // At least as wide as the field, wider if the message needs it, but leaving a margin at
        // both sides of the view. At scale 1, a 500 px message under a 200 px field in a 1280 px
        // view gets 512 px; a 2000 px one is held to 1268.
        var width = MathF.Min(MathF.Max(rect.Width, fonts.MeasureWidth(error, size, false) + 2f * margin), view.Width - 2f * margin);
        // An estimate from the total width, not a real wrap: 2012 / 1268 gives 2 lines. If
        // breaking at words takes more lines than that, DrawWrapped shrinks the text towards the
        // box's height.
        var lines = MathF.Ceiling((fonts.MeasureWidth(error, size, false) + 2f * margin) / width);
        var height = lines * size * 1.35f + 2f * margin * 0.6f;
        var x = Math.Clamp(rect.X, view.X + margin, view.X + view.Width - margin - width);
        var below = rect.Y + rect.Height + 2f * s;
        var y = below + height <= view.Y + view.Height ? below : rect.Y - 2f * s - height;
        var tip = new Rectangle(x, y, width, height);
        DrawRectangleRounded(tip, 0.2f, 6, RaylibColors.ToRay(EditorColours.Error));
        fonts.DrawWrapped(error, new Rectangle(tip.X + margin, tip.Y + margin * 0.6f, tip.Width - 2f * margin, tip.Height - margin * 1.2f), size, TextAlign.Left, RayColor.White, null, bold: false);
    }

    /// <summary>
    /// UiRect measures y upwards from the view's bottom and raylib downwards from the window's top,
    /// so the upper edge is what gets flipped. In a view at Y 0 and 720 high, a Top of 700 becomes
    /// a window Y of 20.
    /// </summary>
    private static Rectangle Window(GameView view, UiRect r) => new(view.X + r.X, view.Y + view.Height - r.Top, r.Width, r.Height);

    private static Vector2 ToWindow(Camera camera, GameView view, Vector2 world)
    {
        // Two steps: the camera gives a point in the view, then the view adds its own placement in
        // the window. The world's z is taken as 0.
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return view.ViewToWindow(new Vector2(p.X, p.Y));
    }

    // ---- marks -------------------------------------------------------------------------------

    private void DrawMark(EditorMark mark, Camera camera, GameView view, float s, float ppu, Rectangle board)
    {
        var a = ToWindow(camera, view, mark.A);
        var b = ToWindow(camera, view, mark.B);
        // The radius is in world units and scales with the zoom; the margins added to it below are
        // multiples of s and do not.
        var r = mark.Radius * ppu;
        switch (mark.Style)
        {
            // The three outlines differ in distance as well as colour. At scale 1 the rings of a
            // circle span r+1.5 to r+4.5 for Selected, r+1 to r+3 for Hovered and r+3.5 to r+6.5
            // for NeverFell, so a NeverFell ring still shows outside a selection.
            case MarkStyle.Selected: Outline(mark.Shape, a, b, r + 3f * s, 3f * s, RaylibColors.ToRay(SelectColour)); break;
            case MarkStyle.Hovered: Outline(mark.Shape, a, b, r + 2f * s, 2f * s, new RayColor(255, 255, 255, 150)); break;
            case MarkStyle.NeverFell: Outline(mark.Shape, a, b, r + 5f * s, 3f * s, RaylibColors.ToRay(EditorColours.Warning)); break;
            case MarkStyle.Box:
                var box = Span(a, b);
                DrawRectangleRec(box, RaylibColors.ToRay(SelectColour, 0.12f));
                DrawRectangleLinesEx(box, 1.5f * s, RaylibColors.ToRay(SelectColour));
                break;
            case MarkStyle.Preview:
                if (mark.Shape == MarkShape.Line) DrawLineEx(a, b, 4f * s, RaylibColors.ToRay(Game.Formation.BoardTemplates.RopeColor, 0.8f));
                else DrawRing(a, r - 1.5f * s, r + 1.5f * s, 0f, 360f, 48, new RayColor(255, 255, 255, 170));
                break;
            // For fault marks B is no position: its X carries the number of faults on the object.
            // It is therefore read from the mark itself, and the converted b is left out.
            case MarkStyle.Error or MarkStyle.Warning or MarkStyle.Hint: DrawFault(mark, a, r, s, (int)mark.B.X, board); break;
            case MarkStyle.Label:
                fonts.DrawLabel(mark.Text ?? "", a + new Vector2(0f, r + 9f * s), 12f * s, TextAlign.Center, RayColor.White, Ink, bold: true);
                break;
            case MarkStyle.Caption:
                // A and B are two corners of the captioned area; the caption goes inside its upper
                // left corner.
                var area = Span(a, b);
                fonts.DrawLabel(mark.Text ?? "", new Vector2(area.X + 6f * s, area.Y + 9f * s), 11f * s, TextAlign.Left, new RayColor(40, 48, 70, 190), null, bold: true);
                break;
        }
    }

    private static Rectangle Span(Vector2 a, Vector2 b)
    {
        // The corners may come in any order, and the flip of y swaps top and bottom anyway, so
        // they are sorted to give a width and height that aren't negative. (100, 300) and (40,
        // 200) become X 40, Y 200, 60 by 100.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Only the circle uses the radius, with the stroke centred on it. A rectangle is outlined from
    /// its corners, and a line is simply drawn over at two and a half times the thickness.
    /// </summary>
    private static void Outline(MarkShape shape, Vector2 a, Vector2 b, float radius, float thickness, RayColor colour)
    {
        switch (shape)
        {
            case MarkShape.Circle: DrawRing(a, radius - thickness * 0.5f, radius + thickness * 0.5f, 0f, 360f, 48, colour); break;
            case MarkShape.Rect:
                var rect = Span(a, b);
                // raylib draws this border inwards from the rectangle it is given, so growing that
                // rectangle by the thickness on all sides puts the stroke just outside the object.
                DrawRectangleLinesEx(new Rectangle(rect.X - thickness, rect.Y - thickness, rect.Width + 2f * thickness, rect.Height + 2f * thickness), thickness, colour);
                break;
            case MarkShape.Line: DrawLineEx(a, b, thickness * 2.5f, colour); break;
        }
    }

    /// <summary>A badge at the object's upper right, and its words (when it has them) in a tag beside it, wrapped, kept on the board.</summary>
    private void DrawFault(EditorMark mark, Vector2 at, float radius, float s, int count, Rectangle board)
    {
        // Any style that is neither Error nor Warning counts as a Hint here, so a new fault style
        // needs its own arm in this switch as well as in DrawMark's.
        var colour = RaylibColors.ToRay(EditorColours.Of(mark.Style switch { MarkStyle.Error => FaultKind.Error, MarkStyle.Warning => FaultKind.Warning, _ => FaultKind.Hint }));
        // Up and to the right at 45 degrees: 0.72 of the radius on both axes is about 1.02 radii
        // from the centre, so the badge sits on the rim. Negative y is up in the window.
        var badge = at + new Vector2(radius * 0.72f, -radius * 0.72f);
        var size = 9f * s;
        if (mark.Style == MarkStyle.Error) DrawRing(at, radius + 2f * s, radius + 4.5f * s, 0f, 360f, 48, colour);
        DrawCircleV(badge, size, colour);
        // The badge counts the object's faults when it has more than one.
        var sign = count > 1 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : mark.Style == MarkStyle.Hint ? "i" : "!";
        fonts.DrawLabel(sign, badge, 13f * s, TextAlign.Center, RayColor.White, null, bold: true);
        if (string.IsNullOrEmpty(mark.Text)) return;
        var textSize = 12f * s;
        var lines = Wrap(mark.Text, textSize, 280f * s);
        // The tag is as wide as its widest line plus 5 px, scaled, at either side; the lines are
        // drawn below with that same inset.
        var width = lines.Max(l => fonts.MeasureWidth(l, textSize, false)) + 10f * s;
        var lineHeight = textSize * 1.3f;
        var height = lines.Count * lineHeight + 5f * s;
        var left = badge.X + size + 2f * s;
        // Off the board's right edge: on the badge's other side instead; never above or below the board.
        if (left + width > board.X + board.Width) left = MathF.Max(board.X + 2f * s, badge.X - size - 2f * s - width);
        // The inner Max keeps the upper limit from falling under the lower one, which would make
        // Math.Clamp throw. A tag taller than the board is thus pinned to the board's top and its
        // lower end is clipped.
        var top = Math.Clamp(badge.Y - 9f * s, board.Y + 2f * s, MathF.Max(board.Y + 2f * s, board.Y + board.Height - height - 2f * s));
        var tag = new Rectangle(left, top, width, height);
        DrawRectangleRounded(tag, 0.25f, 6, new RayColor(colour.R, colour.G, colour.B, (byte)235));
        for (var i = 0; i < lines.Count; i++)
            fonts.DrawLabel(lines[i], new Vector2(tag.X + 5f * s, tag.Y + 2.5f * s + lineHeight * (i + 0.5f)), textSize, TextAlign.Left, RayColor.White, null, bold: false);
    }

    /// <summary>The text broken at spaces into lines no wider than <paramref name="width"/> pixels (a word longer than that stands alone).</summary>
    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // An empty line takes its word unmeasured, so an overlong word does not leave an empty
            // line before it. With 280 px allowed, a line of 250 px that the next word would bring
            // to 310 is stored as it is, and the word opens a new one.
            if (line.Length > 0 && fonts.MeasureWidth(next, size, false) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>The text, cut with "…" to fit <paramref name="width"/> pixels.</summary>
    private string Fit(string text, float size, float width)
    {
        // Text that fits is returned untouched. Otherwise characters go from the end until the
        // rest and the "…" fit together, stopping at one character even if that is still too wide.
        if (fonts.MeasureWidth(text, size, false) <= width) return text;
        var n = text.Length;
        while (n > 1 && fonts.MeasureWidth(text[..n] + "…", size, false) > width) n--;
        return text[..n] + "…";
    }

    // ---- controls ----------------------------------------------------------------------------

    private void DrawWidget(LevelEditor editor, EditorWidget w, GameView view, float s, float time)
    {
        var rect = Window(view, w.Rect);
        var ui = editor.Ui;
        // The text follows the layout's scale and the widget's own factor but never drops below
        // MIN_TEXT, so in a small layout it shrinks less than the box around it.
        var size = MathF.Max(EditorLayout.MIN_TEXT, 15f * s * w.FontScale);
        var text = w.Enabled ? RayColor.White : new RayColor(150, 155, 170, 255);
        switch (w.Kind)
        {
            case EditorWidgetKind.Backdrop:
                DrawRectangleRec(rect, RaylibColors.ToRay(w.Fill ?? ButtonColour));
                break;
            case EditorWidgetKind.Button or EditorWidgetKind.Tab:
                var face = w.On ? Accent : ButtonColour;
                // Disabled outranks pressed, and pressed outranks hovered, so a disabled button
                // gives no response to the pointer.
                if (!w.Enabled) face = face.WithAlpha(0.45f);
                else if (ui.Pressed == w.Id) face = RaylibColors.Shade(face, -0.2f);
                else if (ui.Hovered == w.Id) face = RaylibColors.Shade(face, 0.15f);
                RaylibRenderer.DrawRoundedRect(rect, 5f * s, RaylibColors.ToRay(face));
                if (w.Faulty) DrawRectangleRec(new Rectangle(rect.X + 3f * s, rect.Y + rect.Height - 3f * s, rect.Width - 6f * s, 3f * s), RaylibColors.ToRay(EditorColours.Error));
                DrawButtonText(w, rect, size, s, text);
                break;
            case EditorWidgetKind.Toggle:
                // A square of 0.6 of the row's height, starting 0.2 down, is centred in the row:
                // 18 px with 6 above and below in a row of 30.
                var box = new Rectangle(rect.X, rect.Y + rect.Height * 0.2f, rect.Height * 0.6f, rect.Height * 0.6f);
                RaylibRenderer.DrawRoundedRect(box, 3f * s, RaylibColors.ToRay(w.On ? Accent : FieldColour));
                if (ui.Hovered == w.Id) DrawRectangleLinesEx(box, 1.5f * s, RayColor.White);
                // The tick can be drawn because FontSet.CodePoints lists it; a sign missing from
                // that list has no glyph in the loaded faces.
                if (w.On) fonts.DrawLabel("✓", new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), size, TextAlign.Center, RayColor.White, null, bold: true);
                fonts.DrawLabel(w.Text, new Vector2(box.X + box.Width + 8f * s, rect.Y + rect.Height * 0.5f), size, TextAlign.Left, text, null, bold: false);
                break;
            case EditorWidgetKind.Field: DrawField(ui, w, rect, size, s, time); break;
            case EditorWidgetKind.Label:
                // An explicit fill wins over the error colour, so a faulty label that has its own
                // fill doesn't turn red.
                var colour = w.Fill is { } fill ? RaylibColors.ToRay(fill) : w.Faulty ? RaylibColors.ToRay(EditorColours.Error) : RayColor.White;
                if (w.Click is not null && ui.Hovered == w.Id) DrawRectangleRec(rect, new RayColor(255, 255, 255, 22));
                fonts.DrawWrapped(w.Text, rect, size, w.Align, colour, null, bold: false);
                break;
            case EditorWidgetKind.Heading:
                fonts.DrawLabel(w.Text, new Vector2(rect.X, rect.Y + rect.Height * 0.5f), size * 1.15f, TextAlign.Left, RayColor.White, null, bold: true);
                break;
            case EditorWidgetKind.Swatch:
                // The tile is kept smaller than its cell to make room for the rings. At scale 1 a
                // 40 px cell holds a tile of radius 17.2, with the ring of a chosen swatch from
                // 18.2 to 20.7.
                var diameter = MathF.Min(rect.Width, rect.Height) * 0.86f;
                var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                if (w.On) DrawRing(centre, diameter * 0.5f + 1f * s, diameter * 0.5f + 3.5f * s, 0f, 360f, 40, RayColor.White);
                else if (ui.Hovered == w.Id) DrawRing(centre, diameter * 0.5f + 1f * s, diameter * 0.5f + 2.5f * s, 0f, 360f, 40, new RayColor(255, 255, 255, 120));
                atlas.DrawTile(centre, diameter, w.Fill ?? EngineColor.White, w.Symbol);
                break;
        }
    }

    /// <summary>The text centred, and the key hint after it, smaller and dimmer.</summary>
    private void DrawButtonText(EditorWidget w, Rectangle rect, float size, float s, RayColor colour)
    {
        var hint = w.KeyHint ?? "";
        var space = hint.Length > 0 ? 5f * s : 0f;
        var hintSize = size * 0.78f;
        var textWidth = fonts.MeasureWidth(w.Text, size, true);
        var hintWidth = hint.Length > 0 ? fonts.MeasureWidth(hint, hintSize, false) : 0f;
        // Text, gap and hint shrink by one common factor, so their proportions hold; the inner Max
        // avoids dividing by zero when there is no text. At scale 1, 80 + 5 + 20 = 105 px in a 100
        // px button gives 92 / 105, about 0.88, which leaves 4 px at either side.
        var fit = MathF.Min(1f, (rect.Width - 8f * s) / MathF.Max(1f, textWidth + space + hintWidth));
        var left = rect.X + (rect.Width - (textWidth + space + hintWidth) * fit) * 0.5f;
        var middle = rect.Y + rect.Height * 0.5f;
        fonts.DrawLabel(w.Text, new Vector2(left, middle), size * fit, TextAlign.Left, colour, null, bold: true);
        if (hint.Length > 0)
            fonts.DrawLabel(hint, new Vector2(left + (textWidth + space) * fit, middle + 1f * s), hintSize * fit, TextAlign.Left, new RayColor(colour.R, colour.G, colour.B, (byte)(colour.A * 0.6f)), null, bold: false);
    }

    private void DrawField(EditorUi ui, EditorWidget w, Rectangle rect, float size, float s, float time)
    {
        var focused = ui.FocusedField == w.Id;
        RaylibRenderer.DrawRoundedRect(rect, 4f * s, RaylibColors.ToRay(w.Enabled ? FieldColour : FieldColour.WithAlpha(0.5f)));
        // FieldError belongs to whichever field has the focus, so the other fields turn red only
        // through their own Faulty flag. An error border outranks focus, and focus outranks hover.
        var refused = focused && ui.FieldError is not null;
        var border = refused || w.Faulty ? RaylibColors.ToRay(EditorColours.Error) : focused ? RaylibColors.ToRay(Accent) : ui.Hovered == w.Id ? new RayColor(255, 255, 255, 90) : new RayColor(255, 255, 255, 30);
        DrawRectangleLinesEx(rect, focused ? 2f * s : 1f * s, border);
        // The focused field shows the text being typed, which may differ from the widget's Value.
        var value = focused ? ui.Buffer : w.Value ?? "";
        // The text starts 6 px, scaled, from the left edge, and the same is left free at the
        // right, where the caret stands when the text fills the field.
        var room = rect.Width - 12f * s;
        // While typing, the end of a long text stays in sight; otherwise its start does.
        var shown = value;
        if (focused)
            while (shown.Length > 0 && fonts.MeasureWidth(shown, size, false) > room) shown = shown[1..];
        else shown = Fit(shown, size, room);
        var colour = w.Enabled ? RayColor.White : new RayColor(150, 155, 170, 255);
        // All of it selected: the next key replaces it.
        if (focused && ui.AllSelected)
            DrawRectangleRec(new Rectangle(rect.X + 5f * s, rect.Y + rect.Height * 0.18f, fonts.MeasureWidth(shown, size, false) + 2f * s, rect.Height * 0.64f), RaylibColors.ToRay(Accent, 0.55f));
        fonts.DrawLabel(shown, new Vector2(rect.X + 6f * s, rect.Y + rect.Height * 0.5f), size, TextAlign.Left, colour, null, bold: false);
        // The caret blinks once a second, half of it lit: at 3.2 s the product is 6, even, so it
        // shows; at 3.7 s it is 7 and hidden.
        if (focused && (int)(time * 2f) % 2 == 0)
        {
            // Measured from the text as shown, after its start was cut, so the caret stays inside
            // the field. It stands at the end of the text.
            var x = rect.X + 6f * s + fonts.MeasureWidth(shown, size, false) + 1f;
            DrawRectangleRec(new Rectangle(x, rect.Y + rect.Height * 0.2f, 1.5f * s, rect.Height * 0.6f), RayColor.White);
        }
    }

    /// <summary>The text size that fits <paramref name="width"/>, at most <paramref name="size"/>.</summary>
    private float FitSize(string text, float size, float width, bool bold)
    {
        var w = fonts.MeasureWidth(text, size, bold);
        return w <= width || w <= 0f ? size : MathF.Max(size * 0.6f, size * width / w);
    }
}

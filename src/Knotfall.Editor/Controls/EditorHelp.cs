/*
 * Supplies the help overlay's text as a table of key and effect pairs; it binds nothing, so a
 * changed shortcut must be changed here as well as where the key is handled.
 */
namespace Knotfall.Editor;

/// <summary>The editor's keys, as the help overlay (F1) lists them.</summary>
public static class EditorHelp
{
    /// <summary>
    /// Listed from top to bottom in this order, with the second text given twice the width of the
    /// first. The length also sizes the card: at scale 1 in a 1280 × 800 window a row is 22.96
    /// pixels, so these 26 entries plus four rows take about 689 of the 760 available. Up to 29
    /// entries fit that way; beyond that the card stops growing and its lines may have to shrink.
    /// </summary>
    public static readonly (string Keys, string Does)[] Keys =
    [
        ("Click, drag", "select, move (Shift+click adds to the selection)"),
        ("Drag on empty board", "select everything in the box"),
        ("Right or middle drag, wheel", "move the view, zoom (Home resets it)"),
        ("T / G / B / P", "new tile / generator / bar / bar point at the pointer"),
        ("R", "rope tool: drag from a bar point or tile to a tile"),
        ("V, Esc", "select tool; Esc also lets go of the selection (from any tab)"),
        ("J", "join the two selected things with a rope"),
        ("1 ... 8", "colour for new tiles, and for the selected ones"),
        ("H", "hide the selected tiles under a box (again: unhide)"),
        ("U", "make the selected ropes uncuttable (again: cuttable)"),
        ("M / Shift+M", "mirror the selection / add a mirrored copy across the middle"),
        ("Arrows (Shift: x10)", "nudge the selection by a grid step"),
        ("Delete, Backspace", "delete the selection (with its ropes)"),
        ("Ctrl+C / Ctrl+X / Ctrl+V", "copy / cut / paste at the pointer"),
        ("Ctrl+D, Ctrl+A", "duplicate, select all"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo (Ctrl+Shift+Z redoes too)"),
        ("S", "grid snapping on or off"),
        ("I", "show the ids of everything"),
        ("Page Up / Page Down", "previous / next phase; + beside the phases adds one after the phase shown"),
        ("F2", "the list of faults"),
        ("F5 / Shift+F5", "play the board from the phase shown / from the first (Esc comes back)"),
        ("F6", "prove it: the playtester plays the board"),
        ("Ctrl+S, Ctrl+O", "save; the levels of the content, to open another"),
        ("Ctrl+Q", "close the editor"),
        ("F10 (in --dev)", "from the game: edit the level on screen; in the editor: back to the game"),
        ("F11", "full screen"),
    ];
}

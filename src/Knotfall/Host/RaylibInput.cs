/*
 * Polls raylib once per frame and hands the result to the engine's InputState. Apply does all the
 * work: the pointer first, then the held keys, the key repeats, and last the typed text with the
 * other mouse buttons and the wheel. Two static tables translate raylib keys into engine keys, and
 * the list and text buffer are reused, so each holds only the current frame's input.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>Reads the mouse (and touches, which raylib reports as the left button) and the keys the game knows.</summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private readonly List<Key> _held = new(16);
    private readonly System.Text.StringBuilder _typed = new(8);
    // Keys that repeat while held, for editing text and nudging.
    private static readonly (KeyboardKey From, Key To)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt), (KeyboardKey.Delete, Key.Delete),
        };
        // Adding i relies on both enums numbering these keys consecutively; i = 11 pairs F12 with
        // F12. The letters and digits below need the same.
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        return map.ToArray();
    }

    /// <summary>Fills this frame's input: the pointer in view pixels (y up) and the keys held now.</summary>
    public void Apply(InputState input, GameView view)
    {
        var mouse = GetMousePosition();
        var held = IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0;
        // A touch overrides the mouse position; with several fingers down, only the first steers
        // the pointer.
        if (GetTouchPointCount() > 0) mouse = GetTouchPosition(0);
        input.SetPointer(view.WindowToView(mouse), held, inView: view.Contains(mouse));

        _held.Clear();
        // Left and right modifiers share one engine key, so Contains keeps Shift from being listed
        // twice, and Shift stays held until both are up.
        foreach (var (from, to) in KeyMap)
            if (!_held.Contains(to) && IsKeyDown(from)) _held.Add(to);
        input.SetKeys(_held);
        foreach (var (from, to) in Repeating)
            if (IsKeyPressedRepeat(from)) input.PressKeyOnce(to);

        _typed.Clear();
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so several characters typed within a frame arrive in order. A code point above U+FFFF
        // becomes two chars.
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        var secondary = IsMouseButtonDown(MouseButton.Right) || IsMouseButtonDown(MouseButton.Middle);
        input.SetExtras(secondary, GetMouseWheelMove(), _typed.Length == 0 ? "" : _typed.ToString());
    }
}

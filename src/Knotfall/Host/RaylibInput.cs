using System.Numerics;
using Knotfall.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// Reads the mouse (and touches, which raylib reports as the left button) and the keys the game
/// knows. Nothing the player does between two frames is lost: a key pressed and released within
/// one frame still counts as pressed (raylib queues every key press), and so does a click
/// (counted by the <see cref="ClickCounter"/>, where the system allows).
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyByCode = KeyMap.GroupBy(k => (int)k.From).ToDictionary(g => g.Key, g => g.First().To);
    private readonly ClickCounter? _clicks;
    private readonly List<Key> _held = new(16);
    private readonly List<Key> _pressed = new(8);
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

    /// <param name="clicks">Counts the clicks raylib's frame state would miss; null reads the frame's state alone.</param>
    public RaylibInput(ClickCounter? clicks = null) => _clicks = clicks;

    /// <summary>Fills this frame's input: the pointer in view pixels (y up) and the keys held now.</summary>
    public void Apply(InputState input, GameView view)
    {
        var mouse = GetMousePosition();
        var held = IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0;
        if (GetTouchPointCount() > 0) mouse = GetTouchPosition(0);
        var wasHeld = input.PrimaryHeld;
        var (presses, releases) = _clicks?.Take() ?? (0, 0);
        // Pressed and let go since the last frame, over this focused window: a click all the same.
        var quickClick = !held && !wasHeld && presses > 0 && releases > 0 && IsWindowFocused() && InWindow(mouse);
        if (quickClick) input.SetPointer(view.WindowToView(mouse), held: false, pressed: true, released: true, inView: view.Contains(mouse));
        else input.SetPointer(view.WindowToView(mouse), held, inView: view.Contains(mouse));

        _held.Clear();
        foreach (var (from, to) in KeyMap)
            if (!_held.Contains(to) && IsKeyDown(from)) _held.Add(to);
        // Every key that went down since the last frame, even one already up again. A modifier among
        // them counts as held in this frame, so that a chord made and let go between two frames (a
        // quick Ctrl+S, or any on a slow frame) keeps its modifier instead of being the bare key.
        _pressed.Clear();
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (!KeyByCode.TryGetValue(code, out var key)) continue;
            _pressed.Add(key);
            if (key is Key.Shift or Key.Control or Key.Alt && !_held.Contains(key)) _held.Add(key);
        }
        input.SetKeys(_held);
        foreach (var key in _pressed) input.PressKeyOnce(key);
        foreach (var (from, to) in Repeating)
            if (IsKeyPressedRepeat(from)) input.PressKeyOnce(to);

        _typed.Clear();
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        var secondary = IsMouseButtonDown(MouseButton.Right) || IsMouseButtonDown(MouseButton.Middle);
        input.SetExtras(secondary, GetMouseWheelMove(), _typed.Length == 0 ? "" : _typed.ToString());
    }

    private static bool InWindow(Vector2 mouse) => mouse.X >= 0 && mouse.Y >= 0 && mouse.X < GetScreenWidth() && mouse.Y < GetScreenHeight();
}

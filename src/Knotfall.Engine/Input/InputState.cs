using System.Numerics;

namespace Knotfall.Engine.Input;

/// <summary>
/// What the player does this frame, as the host (window or script) reports it before the frame
/// runs: the primary button or touch (touches are reported as the primary button), the pointer's
/// position in screen pixels of the game view (origin bottom-left, y up), and keyboard keys.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();

    public bool PrimaryPressed { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Touches count as the primary button (always true on the desktop; kept for the game's set-up step).</summary>
    public bool TouchesAsPrimary { get; set; } = true;

    /// <summary>The pointer is over the game view (false when the window host sees it outside).</summary>
    public bool PointerInView { get; private set; } = true;

    /// <summary>The secondary (right or middle) button is held: the editor pans the board with it.</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>Mouse-wheel turns this frame, positive away from the player.</summary>
    public float Scroll { get; private set; }

    /// <summary>The characters typed this frame, in order (for text fields; keys still report as keys).</summary>
    public string TypedText { get; private set; } = "";

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);
    public bool IsKeyHeld(Key key) => _held.Contains(key);
    public bool IsKeyReleased(Key key) => _released.Contains(key);

    /// <summary>
    /// Sets this frame's pointer. <paramref name="pressed"/> and <paramref name="released"/> may be
    /// passed explicitly for a press and release that both fell between two frames; otherwise they
    /// are derived from the change of <paramref name="held"/>.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool? pressed = null, bool? released = null, bool inView = true)
    {
        var wasHeld = PrimaryHeld;
        PointerPosition = position;
        PrimaryHeld = held;
        PrimaryPressed = pressed ?? (held && !wasHeld);
        PrimaryReleased = released ?? (!held && wasHeld);
        PointerInView = inView;
    }

    /// <summary>Sets this frame's secondary button, wheel turns and typed characters.</summary>
    public void SetExtras(bool secondaryHeld, float scroll, string typedText)
    {
        SecondaryHeld = secondaryHeld;
        Scroll = scroll;
        TypedText = typedText;
    }

    /// <summary>Sets this frame's keys from the set held now.</summary>
    public void SetKeys(IEnumerable<Key> heldNow)
    {
        _pressed.Clear();
        _released.Clear();
        foreach (var k in heldNow) if (!_held.Contains(k)) _pressed.Add(k);
        foreach (var k in _held) if (!heldNow.Contains(k)) _released.Add(k);
        _held.Clear();
        foreach (var k in heldNow) _held.Add(k);
    }

    /// <summary>This frame's held, pressed and released keys as masks, one bit per <see cref="Key"/> value (for a tape).</summary>
    public (UInt128 Held, UInt128 Pressed, UInt128 Released) KeyMasks() => (Mask(_held), Mask(_pressed), Mask(_released));

    /// <summary>Sets this frame's keys exactly as <see cref="KeyMasks"/> read them (a tape played again).</summary>
    public void SetKeyMasks(UInt128 held, UInt128 pressed, UInt128 released)
    {
        Fill(_held, held);
        Fill(_pressed, pressed);
        Fill(_released, released);
    }

    private static UInt128 Mask(HashSet<Key> keys)
    {
        UInt128 mask = 0;
        foreach (var k in keys) mask |= UInt128.One << (int)k;
        return mask;
    }

    private static void Fill(HashSet<Key> keys, UInt128 mask)
    {
        keys.Clear();
        for (var k = 0; mask != 0; k++, mask >>= 1)
            if ((mask & 1) != 0) keys.Add((Key)k);
    }

    /// <summary>A key that went down and up between two frames (for scripted runs).</summary>
    public void PressKeyOnce(Key key) => _pressed.Add(key);

    /// <summary>Clears the one-frame flags after a frame has run (the host calls <see cref="SetPointer"/> again before the next).</summary>
    public void EndFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        Scroll = 0f;
        TypedText = "";
        _pressed.Clear();
        _released.Clear();
    }
}

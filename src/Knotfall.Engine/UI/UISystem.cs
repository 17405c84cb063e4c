using Knotfall.Engine.Core;

namespace Knotfall.Engine.UI;

/// <summary>
/// Hands the frame's pointer to the UI (the input stage of the frame). Every frame the topmost
/// interactable button under the pointer is hovered: canvases stack by
/// <see cref="Canvas.SortingOrder"/>, and within a sorting order an object later in the hierarchy is
/// drawn over an earlier one (a child over its parent); an enabled canvas that blocks the pointer
/// (<see cref="Canvas.BlocksPointer"/>) hides the buttons of the canvases under it. A press that begins on a button marks it
/// pressed; the release over that same button clicks it, once. Nothing is allocated per frame.
/// </summary>
public sealed class UISystem
{
    private readonly GameEngine _engine;
    // Active and enabled buttons, in the order they were enabled.
    private readonly List<UIButton> _buttons = new();
    // Enabled canvases, for the modal ones among them.
    private readonly List<Canvas> _canvases = new();
    private UIButton? _hovered;
    private UIButton? _pressed;

    internal UISystem(GameEngine engine) => _engine = engine;

    public UIButton? Hovered => _hovered;

    /// <summary>An active, enabled button with this <see cref="UIButton.Id"/> (the first one enabled), or null.</summary>
    public UIButton? FindButton(string id)
    {
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Id == id) return _buttons[i];
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Aliases.Contains(id)) return _buttons[i];
        return null;
    }

    internal void Register(UIButton button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Whether an enabled canvas that blocks the pointer sorts above <paramref name="canvas"/>: its buttons then take no pointer.</summary>
    public bool IsCovered(Canvas canvas) => BlockingOrder() is { } floor && canvas.SortingOrder < floor;

    /// <summary>The highest sorting order of an enabled canvas that blocks the pointer, or null when none does.</summary>
    private int? BlockingOrder()
    {
        int? floor = null;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.BlocksPointer && c.IsActiveAndEnabled && (floor is null || c.SortingOrder > floor)) floor = c.SortingOrder;
        }
        return floor;
    }

    internal void Unregister(UIButton button)
    {
        _buttons.Remove(button);
        if (_hovered == button) _hovered = null;
        if (_pressed == button) _pressed = null;
    }

    internal void DispatchInput()
    {
        var input = _engine.Input;
        var top = input.PointerInView ? TopmostAt(input.PointerPosition) : null;
        if (top != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = top;
            if (top is not null) top.IsHovered = true;
        }

        if (input.PrimaryPressed)
        {
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = top;
            if (top is not null) top.IsPressed = true;
        }

        if (input.PrimaryReleased && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            // The press may have ended somewhere else, or the button gone or turned off meanwhile.
            if (pressed == top && pressed.IsActiveAndEnabled && pressed.Interactable) pressed.Click();
        }
    }

    /// <summary>
    /// Lets go of the button the press under way began on, so that its release clicks nothing: the
    /// press turned out to be something else (a swipe that set off from a button).
    /// </summary>
    public void CancelPress()
    {
        if (_pressed is null) return;
        _pressed.IsPressed = false;
        _pressed = null;
    }

    private UIButton? TopmostAt(System.Numerics.Vector2 point)
    {
        UIButton? best = null;
        var bestOrder = 0;
        var floor = BlockingOrder();
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.Interactable || !b.IsActiveAndEnabled) continue;
            var rect = b.GetComponent<UIRect>();
            if (rect is null || !rect.Contains(point)) continue;
            var order = rect.Canvas?.SortingOrder ?? 0;
            if (order < floor) continue;
            if (best is null || order > bestOrder || (order == bestOrder && DrawsAfter(b.GameObject, best.GameObject)))
            {
                best = b;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in hierarchy order (depth first, parents before children).</summary>
    internal static bool DrawsAfter(GameObject a, GameObject b)
    {
        if (a == b) return false;
        Core.Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        // Lift the deeper one to the other's depth; if they meet, one is the other's ancestor.
        while (da > db) { if (ta.Parent == tb) return true; ta = ta.Parent!; da--; }
        while (db > da) { if (tb.Parent == ta) return false; tb = tb.Parent!; db--; }
        while (ta.Parent != tb.Parent) { ta = ta.Parent!; tb = tb.Parent!; }
        return SiblingIndex(ta) > SiblingIndex(tb);
    }

    private static int Depth(Core.Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SiblingIndex(Core.Transform t)
    {
        if (t.Parent is { } p)
        {
            for (var i = 0; i < p.ChildCount; i++) if (p.GetChild(i) == t) return i;
            return -1;
        }
        var roots = t.GameObject.Scene?.RootList;
        return roots?.IndexOf(t.GameObject) ?? -1;
    }
}

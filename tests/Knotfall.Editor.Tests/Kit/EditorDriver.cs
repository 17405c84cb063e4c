using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Editor;

namespace Knotfall.Editor.Tests.Kit;

/// <summary>
/// Drives the level editor of a running engine through the engine's input, as the window does:
/// the pointer in screen pixels, the keys held, the characters typed, one frame of 1/60 s at a
/// time. Controls are found by id in what the editor showed on the frame before, and the board
/// is pointed at in world units through the editor's camera. (Also compiled into the executable's
/// tests.)
/// </summary>
internal sealed class EditorDriver(GameEngine engine)
{
    public const float FRAME = 1f / 60f;

    private readonly HashSet<Key> _held = new();
    private Vector2 _pointer = new(10, 10);
    private bool _down;

    public GameEngine Engine { get; } = engine;
    public EditorStage Stage => EditorScenes.StageOf(Engine) ?? throw new InvalidOperationException("no editor scenes on this engine");
    public LevelEditor Editor => Stage.Editor ?? throw new InvalidOperationException($"the editor is not on screen (scene {Engine.Scenes.Active.Name})");
    public EditorSession Session => Stage.Session!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Input.SetPointer(_pointer, _down);
            Engine.Input.SetKeys(_held);
            Engine.Tick(FRAME);
        }
    }

    public Vector2 ScreenOf(Vector2 world) => Editor.ToScreen(world);

    /// <summary>Moves the pointer to a world point of the board (the button stays as it is) and runs a frame.</summary>
    public void PointAt(Vector2 world)
    {
        _pointer = ScreenOf(world);
        Frame();
    }

    /// <summary>Moves the pointer to a screen point (over the panel, say) and runs a frame.</summary>
    public void PointAtScreen(Vector2 screen)
    {
        _pointer = screen;
        Frame();
    }

    public EditorWidget Widget(string id) => Editor.Ui.Find(id) ?? throw new InvalidOperationException(
        $"no control \"{id}\" on screen; there are: {string.Join(", ", Editor.Ui.Widgets.Where(w => w.Interactive).Select(w => w.Id))}");

    /// <summary>Presses and releases the primary button on the control.</summary>
    public void Click(string id)
    {
        var widget = Widget(id);
        if (!widget.Enabled) throw new InvalidOperationException($"\"{id}\" is switched off");
        ClickScreen(widget.Rect.Centre);
    }

    public void ClickScreen(Vector2 screen)
    {
        _pointer = screen;
        Frame();
        _down = true;
        Frame();
        _down = false;
        Frame();
    }

    public void ClickAt(Vector2 world) => ClickScreen(ScreenOf(world));

    /// <summary>A press at <paramref name="from"/>, a few frames of motion, and the release at <paramref name="to"/> (world points).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        _pointer = a;
        Frame();
        _down = true;
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(a, b, (float)i / steps);
            Frame();
        }
        _down = false;
        Frame();
    }

    /// <summary>The primary button at a world point of the game being played (through the game's camera), for one frame.</summary>
    public void PlayPointer(Vector2 world, bool held)
    {
        var screen = Engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        _pointer = new Vector2(screen.X, screen.Y);
        _down = held;
        Frame();
    }

    /// <summary>Taps a key (with modifiers held around it): held for one frame, let go on the next.</summary>
    public void Tap(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers) _held.Add(m);
        _held.Add(key);
        Frame();
        _held.Remove(key);
        foreach (var m in modifiers) _held.Remove(m);
        Frame();
    }

    /// <summary>Taps a key with the pointer over a world point first (the editor places things at the pointer).</summary>
    public void TapAt(Key key, Vector2 world)
    {
        PointAt(world);
        Tap(key);
    }

    /// <summary>Types text into the focused field, in one frame.</summary>
    public void Type(string text)
    {
        Engine.Input.SetExtras(false, 0f, text);
        Frame();
    }

    /// <summary>Clicks a field, replaces its text and presses Enter.</summary>
    public void Fill(string fieldId, string text)
    {
        Click(fieldId);
        for (var i = Editor.Ui.Buffer.Length; i > 0; i--) Tap(Key.Backspace);
        Type(text);
        Tap(Key.Enter);
    }
}

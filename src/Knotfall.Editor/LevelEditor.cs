using Knotfall.Game.Flow;
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

public enum EditorTool { Select, Rope, PlaceTile, PlaceGenerator, PlaceBar, PlacePoint }

/// <summary>What the panel on the right shows.</summary>
public enum EditorPanelTab { Board, Faults, Proof }

/// <summary>
/// The level editor's scene behaviour: each frame it hands the pointer and the keys to the
/// controls, or else to the board, makes the edits they ask for through the session, and builds
/// what the window draws over the board (the marks) and around it (the controls). It reads only
/// the engine's input, so a test drives it exactly as the window does.
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    public EditorSession? session;
    /// <summary>Plays the board in the game (the scenes set this); null before they do.</summary>
    public Action? play;
    /// <summary>Leaves the editor, told whether the window's close button asked (the scenes set this); without one, a confirmed quit only sets <see cref="QuitConfirmed"/>.</summary>
    public Action<bool>? quit;
    private bool _quitFromWindow;
    /// <summary>The editor was opened from the game (the development build's key), and that key goes back.</summary>
    public bool returnsToGame;

    private readonly List<EditorMark> _marks = new();
    private Camera? _camera;

    public EditorUi Ui { get; } = new();
    public IReadOnlyList<EditorMark> Marks => _marks;
    public EditorLayout Layout { get; private set; } = EditorLayout.For(new Vector2(1280, 800));
    public EditorTool Tool { get; private set; } = EditorTool.Select;
    public EditorPanelTab Tab { get; set; } = EditorPanelTab.Board;
    public bool HelpOpen { get; private set; }
    public bool ShowIds { get; set; }
    /// <summary>The question "save the changes?" is on screen, asked because the editor is being closed.</summary>
    public bool QuitAsked { get; private set; }
    public bool QuitConfirmed { get; private set; }
    public float PixelsPerUnit { get; private set; } = 1f;

    public EditorSession Session => session ?? throw new InvalidOperationException("The editor has no session.");

    protected override void OnCreate()
    {
        Time.TargetFrameRate = GameInitializer.TARGET_FRAME_RATE;
        var go = Engine.CreateObject("Editor Camera");
        _camera = go.AddComponent<Camera>();
        _camera.Background = MainLevelScene.Background;
        PlaceCamera();
    }

    protected override void OnUpdate()
    {
        var s = Session;
        s.Now = Time.UnscaledTimeAsDouble;
        Layout = EditorLayout.For(Engine.Screen.Size);
        PlaceCamera();

        if (_drag is not null) BoardPointer();
        else if (!Ui.Pointer(Input) && !HelpOpen) BoardPointer();
        else if (HelpOpen && Input.PrimaryPressed && Ui.At(Input.PointerPosition) is null) HelpOpen = false;
        if (!Ui.Keys(Input)) Keys();
        ViewInput();
        PlaceCamera();

        BuildMarks();
        BuildControls();
    }

    /// <summary>
    /// Asks to close the editor (the window's close button, Ctrl+Q): with unsaved changes the
    /// question comes up and nothing closes yet. True when the editor may close now.
    /// </summary>
    public bool RequestQuit(bool window = false)
    {
        _quitFromWindow = window;
        if (QuitConfirmed || !Session.HasUnsavedChanges) return Confirm();
        QuitAsked = true;
        return false;
    }

    private bool Confirm()
    {
        QuitAsked = false;
        QuitConfirmed = true;
        quit?.Invoke(_quitFromWindow);
        return true;
    }

    // ---- the view ----------------------------------------------------------------------------

    private void PlaceCamera()
    {
        if (_camera is null || session is null) return;
        var (ppu, position, size) = Layout.Camera(session.ViewZoom, session.ViewPan);
        PixelsPerUnit = ppu;
        _camera.Transform.Position = new Vector3(position, -10f);
        _camera.OrthographicSize = size;
    }

    public Vector2 ToWorld(Vector2 screen)
    {
        var w = _camera!.ScreenToWorldPoint(new Vector3(screen, 10f));
        return new Vector2(w.X, w.Y);
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var s = _camera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private Vector2? _panFrom;

    /// <summary>The wheel zooms about the pointer; the secondary button drags the board along.</summary>
    private void ViewInput()
    {
        var s = Session;
        var pointer = Input.PointerPosition;
        var onBoard = Layout.Board.Contains(pointer) && !Ui.HasModal;
        if (Input.Scroll != 0f && Layout.Panel.Contains(pointer) && !Ui.HasModal) ScrollPanel(Input.Scroll);
        if (Input.Scroll != 0f && onBoard)
        {
            var before = ToWorld(pointer);
            s.ViewZoom = Math.Clamp(s.ViewZoom * MathF.Pow(1.15f, Input.Scroll), 0.4f, 6f);
            PlaceCamera();
            s.ViewPan += before - ToWorld(pointer);
        }
        if (Input.SecondaryHeld && (onBoard || _panFrom is not null))
        {
            if (_panFrom is { } from) s.ViewPan += (from - pointer) / PixelsPerUnit;
            _panFrom = pointer;
        }
        else _panFrom = null;
    }

    public void ResetView()
    {
        Session.ViewZoom = 1f;
        Session.ViewPan = Vector2.Zero;
    }

    // ---- keys --------------------------------------------------------------------------------

    private bool Ctrl => Input.IsKeyHeld(Key.Control);
    private bool Shift => Input.IsKeyHeld(Key.Shift);

    private void Keys()
    {
        var input = Input;
        if (QuitAsked)
        {
            if (input.IsKeyPressed(Key.Escape)) QuitAsked = false;
            return;
        }
        if (HelpOpen)
        {
            if (input.IsKeyPressed(Key.F1) || input.IsKeyPressed(Key.Escape)) HelpOpen = false;
            return;
        }
        if (input.IsKeyPressed(Key.F1)) { HelpOpen = true; return; }
        if (input.IsKeyPressed(Key.F11)) Engine.Screen.FullScreen = !Engine.Screen.FullScreen;

        if (Ctrl)
        {
            if (input.IsKeyPressed(Key.Z)) { if (Shift) Session.Redo(); else Session.Undo(); }
            if (input.IsKeyPressed(Key.Y)) Session.Redo();
            if (input.IsKeyPressed(Key.S)) Save();
            if (input.IsKeyPressed(Key.C)) Copy();
            if (input.IsKeyPressed(Key.X)) { Copy(); DeleteSelection("cut"); }
            if (input.IsKeyPressed(Key.V)) Paste();
            if (input.IsKeyPressed(Key.D)) { Copy(); Paste(); }
            if (input.IsKeyPressed(Key.A)) Session.Select(Session.Phase.AllIds());
            if (input.IsKeyPressed(Key.Q)) RequestQuit();
            return;
        }
        if (input.IsKeyPressed(EditorScenes.EditorShortcut.KEY) && returnsToGame) RequestQuit();

        var at = PointerWorld();
        if (input.IsKeyPressed(Key.Escape)) Escape();
        if (input.IsKeyPressed(Key.Delete) || input.IsKeyPressed(Key.Backspace)) DeleteSelection("delete");
        if (input.IsKeyPressed(Key.T)) PlaceAt(EditorTool.PlaceTile, at);
        if (input.IsKeyPressed(Key.G)) PlaceAt(EditorTool.PlaceGenerator, at);
        if (input.IsKeyPressed(Key.B)) PlaceAt(EditorTool.PlaceBar, at);
        if (input.IsKeyPressed(Key.P)) PlaceAt(EditorTool.PlacePoint, at);
        if (input.IsKeyPressed(Key.R)) SetTool(Tool == EditorTool.Rope ? EditorTool.Select : EditorTool.Rope);
        if (input.IsKeyPressed(Key.V)) SetTool(EditorTool.Select);
        if (input.IsKeyPressed(Key.S)) ToggleGrid();
        if (input.IsKeyPressed(Key.M)) Mirror(acrossBoard: Shift);
        if (input.IsKeyPressed(Key.H)) ToggleHidden();
        if (input.IsKeyPressed(Key.U)) ToggleBreakable();
        if (input.IsKeyPressed(Key.J)) JoinSelected();
        if (input.IsKeyPressed(Key.I)) ShowIds = !ShowIds;
        if (input.IsKeyPressed(Key.Home)) ResetView();
        if (input.IsKeyPressed(Key.PageUp)) Session.ShowPhase(Session.PhaseIndex - 1);
        if (input.IsKeyPressed(Key.PageDown)) Session.ShowPhase(Session.PhaseIndex + 1);
        if (input.IsKeyPressed(Key.F2)) Tab = Tab == EditorPanelTab.Faults ? EditorPanelTab.Board : EditorPanelTab.Faults;
        if (input.IsKeyPressed(Key.F5)) Play();
        if (input.IsKeyPressed(Key.F6)) Prove();
        for (var i = 0; i < 9; i++)
            if (input.IsKeyPressed(Key.D1 + i) && i < Session.Content.ColorList.Count) PickColour(Session.Content.ColorList[i].Id);
        var step = (Session.SnapToGrid ? Session.GridStep : 0.1f) * (Shift ? 10f : 1f);
        if (input.IsKeyPressed(Key.Left)) Nudge(new Vector2(-step, 0f));
        if (input.IsKeyPressed(Key.Right)) Nudge(new Vector2(step, 0f));
        if (input.IsKeyPressed(Key.Up)) Nudge(new Vector2(0f, step));
        if (input.IsKeyPressed(Key.Down)) Nudge(new Vector2(0f, -step));
    }

    private void Escape()
    {
        if (_drag is not null) { CancelDrag(); return; }
        if (Tool != EditorTool.Select) { SetTool(EditorTool.Select); return; }
        if (Tab != EditorPanelTab.Board) { Tab = EditorPanelTab.Board; return; }
        Session.ClearSelection();
    }

    public void SetTool(EditorTool tool)
    {
        if (_drag is not null) CancelDrag();
        Tool = tool;
    }

    private Vector2 PointerWorld() => ToWorld(Input.PointerPosition);
}

using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// The level editor's scene behaviour. Each frame, in this order: the pointer goes to the
/// controls (<see cref="Ui"/>) or else to the board (<see cref="Pointer"/>), the keys to the
/// focused field or else to <see cref="Keys"/>, the wheel and the secondary button to the view;
/// then the marks over the board and the controls around it are built again for the window to
/// draw. What the keys and buttons do is <see cref="Commands"/>'; every change of the board goes
/// through the session. It reads only the engine's input, so a test drives it as the window does.
/// </summary>
public sealed class LevelEditor : Behaviour
{
    public EditorSession? session;
    /// <summary>Plays the board in the game from the phase given (the scenes set this); null before they do.</summary>
    public Action<int>? play;
    /// <summary>Leaves the editor, told whether the window's close button asked (the scenes set this); without one, a confirmed quit only sets <see cref="QuitConfirmed"/>.</summary>
    public Action<bool>? quit;
    /// <summary>Opens another level of the content in the editor (the scenes set this): null when done, else why not.</summary>
    public Func<EditorDocument, string?>? open;
    /// <summary>Plays the board with the found solution replayed (the scenes set this); null when the build cannot replay.</summary>
    public Action<string>? showSolution;
    /// <summary>The editor was opened from the game (the development build's key), and that key goes back.</summary>
    public bool returnsToGame;

    private bool _quitFromWindow;
    private Camera? _camera;
    private Vector2? _panFrom;
    private readonly BoardMarks _marks;
    private readonly EditorControls _controls;

    public LevelEditor()
    {
        Pointer = new BoardPointer(this);
        Commands = new EditorCommands(this);
        Keys = new EditorKeys(this);
        Panel = new EditorPanel(this);
        Browser = new LevelBrowser(this, new EditorForm(this));
        _marks = new BoardMarks(this);
        _controls = new EditorControls(this);
    }

    public EditorUi Ui { get; } = new();
    /// <summary>The board under the pointer: picking, dragging, drawing ropes, placing.</summary>
    public BoardPointer Pointer { get; }
    /// <summary>What the keys and the buttons do; each edit is one undo step.</summary>
    public EditorCommands Commands { get; }
    public EditorKeys Keys { get; }
    public EditorPanel Panel { get; }
    /// <summary>The level browser (Ctrl+O).</summary>
    public LevelBrowser Browser { get; }
    /// <summary>The level asked for while the board has unsaved changes: the question "save them first?" is on screen.</summary>
    public EditorDocument? PendingOpen { get; internal set; }
    public IReadOnlyList<EditorMark> Marks => _marks.Marks;
    public EditorLayout Layout { get; private set; } = EditorLayout.For(new Vector2(1280, 800));
    public EditorTool Tool { get; private set; } = EditorTool.Select;
    public EditorPanelTab Tab { get; set; } = EditorPanelTab.Board;
    public bool HelpOpen { get; set; }
    public bool ShowIds { get; set; }
    /// <summary>The question "save the changes?" is on screen, asked because the editor is being closed.</summary>
    public bool QuitAsked { get; internal set; }
    public bool QuitConfirmed { get; private set; }
    public float PixelsPerUnit { get; private set; } = 1f;
    /// <summary>Changes an editor that did not close left behind, offered back until the designer answers.</summary>
    public EditorAutosave.Recovered? Recovery { get; set; }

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
        if (Recovery is null) s.Autosave?.Tick(s, s.Now);
        Layout = EditorLayout.For(Engine.Screen.Size);
        PlaceCamera();

        if (Pointer.Dragging) Pointer.Update();
        else if (!Ui.Pointer(Input) && !HelpOpen) Pointer.Update();
        else
        {
            // Over the controls (or a dialog): nothing on the board is pointed at.
            Pointer.LeaveBoard();
            if (HelpOpen && Input.PrimaryPressed && Ui.At(Input.PointerPosition) is null) HelpOpen = false;
        }
        if (!Ui.Keys(Input)) Keys.Update();
        ViewInput();
        PlaceCamera();

        _marks.Build();
        _controls.Build();
    }

    public void SetTool(EditorTool tool)
    {
        Pointer.CancelDrag();
        Tool = tool;
    }

    /// <summary>After a placing press: back to selecting, unless Shift keeps the tool for more.</summary>
    internal void ToolUsed()
    {
        if (!Input.IsKeyHeld(Key.Shift)) Tool = EditorTool.Select;
    }

    /// <summary>
    /// Asks to close the editor (the window's close button, Ctrl+Q): with unsaved changes the
    /// question comes up and nothing closes yet. True when the editor may close now.
    /// </summary>
    public bool RequestQuit(bool window = false)
    {
        _quitFromWindow = window;
        if (QuitConfirmed || !Session.HasUnsavedChanges) return ConfirmQuit();
        QuitAsked = true;
        return false;
    }

    internal bool ConfirmQuit()
    {
        QuitAsked = false;
        QuitConfirmed = true;
        // Closed on purpose, saved or not: nothing to recover next time.
        Session.Autosave?.Clear(Session.Document);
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

    /// <summary>Where the pointer is on the board, in world units.</summary>
    public Vector2 PointerWorld => ToWorld(Input.PointerPosition);

    /// <summary>The pointer is over the board (not the panel or the bars).</summary>
    public bool PointerOnBoard => Layout.Board.Contains(Input.PointerPosition);

    /// <summary>The wheel zooms about the pointer (or scrolls the panel); the secondary button drags the board along.</summary>
    private void ViewInput()
    {
        var s = Session;
        var pointer = Input.PointerPosition;
        var onBoard = Layout.Board.Contains(pointer) && !Ui.HasModal;
        if (Input.Scroll != 0f && Browser.IsOpen) Browser.Scroll(Input.Scroll);
        if (Input.Scroll != 0f && Layout.Panel.Contains(pointer) && !Ui.HasModal) Panel.Scroll(Input.Scroll);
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
}

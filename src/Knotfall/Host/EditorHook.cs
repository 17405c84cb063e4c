using Knotfall.Editor;

namespace Knotfall.Host;

/// <summary>
/// The level editor in the window: its table takes the whole window and draws with raylib itself,
/// every frame, with its marks and controls over the board; it may ask about unsaved changes before
/// the window closes; its "show solution" plays the found script through <paramref name="replay"/>
/// at fixed steps, so that the replay sees the frames the playtester played.
/// </summary>
public sealed class EditorHook(EditorStage stage, ReplayHook replay, TextWriter stderr) : IFrameHook
{
    private EditorPainter? _painter;

    public void Opened(HostFrame frame)
    {
        stage.Quit = frame.Stop;
        stage.Prover ??= new PlaytestProver();
        stage.StartReplay = (engine, script) => replay.Start(engine, script, "the found solution", stderr, "knotfall edit");
        frame.WholeWindow = () => stage.Editor is not null;
        _painter = new EditorPainter(frame.Painter.Atlas, frame.Painter.Fonts);
    }

    public void BeforeFrame(HostFrame frame)
    {
        if (stage.FixedFrames) frame.FixedStep = true;
        // The window's smallest size is a hint that a desktop's window manager keeps; where none
        // does (a bare X server), the table keeps it itself.
        if (Table is not null && !Raylib_cs.Raylib.IsWindowFullscreen() && !Raylib_cs.Raylib.IsWindowMinimized()
            && (Raylib_cs.Raylib.GetScreenWidth() < EditorLayout.MIN_WIDTH || Raylib_cs.Raylib.GetScreenHeight() < EditorLayout.MIN_HEIGHT))
            Raylib_cs.Raylib.SetWindowSize(Math.Max(EditorLayout.MIN_WIDTH, Raylib_cs.Raylib.GetScreenWidth()), Math.Max(EditorLayout.MIN_HEIGHT, Raylib_cs.Raylib.GetScreenHeight()));
    }

    public bool MayClose(HostFrame frame) => stage.MayClose(frame.Engine);

    public bool DrawsDirectly(HostFrame frame) => Table is not null;

    public void DrawOver(HostFrame frame)
    {
        if (Table is { } table) _painter!.Draw(table, frame.Engine, frame.View);
    }

    private LevelEditor? Table => stage.Editor is { } e && !e.GameObject.IsDestroyed ? e : null;
}

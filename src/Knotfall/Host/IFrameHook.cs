namespace Knotfall.Host;

/// <summary>
/// Work the window does beside the game's own frame: the level editor's table, a replayed
/// solution, a run bounded by a frame count, a screenshot, timing the drawing. The host calls every
/// hook at the same points of each frame, in the order it was given them; a hook steers the frame
/// through <see cref="HostFrame"/> (a fixed step, a frame that must be drawn, the end of the run).
/// </summary>
public interface IFrameHook
{
    /// <summary>The window is open and the session is about to start its first scene.</summary>
    void Opened(HostFrame frame) { }

    /// <summary>The frame's view and input are read; the engine's frame comes next.</summary>
    void BeforeFrame(HostFrame frame) { }

    /// <summary>The engine's frame is over, drawn or with the picture on screen kept.</summary>
    void AfterFrame(HostFrame frame) { }

    /// <summary>The loop has ended; the window and the session are still there.</summary>
    void Closing(HostFrame frame) { }

    /// <summary>Whether the window may close now that the player asked it to (the editor may ask about unsaved changes first).</summary>
    bool MayClose(HostFrame frame) => true;

    /// <summary>Whether this frame is drawn with raylib directly, every frame, instead of from a recording (the editor's table).</summary>
    bool DrawsDirectly(HostFrame frame) => false;

    /// <summary>Draws over the game's world and UI, inside the view.</summary>
    void DrawOver(HostFrame frame) { }
}

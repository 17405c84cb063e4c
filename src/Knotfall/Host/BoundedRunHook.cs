namespace Knotfall.Host;

/// <summary>
/// A run of <c>--frames N</c>: a scripted one (a screenshot, a test, a measurement). Every frame
/// steps the game by 1/60 s, so that frame N shows the same moment on a fast machine and on a
/// loaded one; the last frame is drawn, whatever it shows (a screenshot reads it); the run ends
/// after it; and a lost focus (the window may well be hidden) is not the player leaving.
/// </summary>
public sealed class BoundedRunHook(int frames) : IFrameHook
{
    public void Opened(HostFrame frame) => frame.Unattended = true;

    public void BeforeFrame(HostFrame frame)
    {
        frame.FixedStep = true;
        if (frame.Count + 1 >= frames) frame.MustDraw = true;
    }

    public void AfterFrame(HostFrame frame)
    {
        if (frame.Count >= frames) frame.Stop();
    }
}

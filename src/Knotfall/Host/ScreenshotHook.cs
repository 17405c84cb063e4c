using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// <c>--screenshot FILE</c>: the last frame's game view as a PNG, read back from the window (raylib's
/// own screenshot drops folders). A screenshot asked for and not written fails the run, as any
/// output named on the command line does.
/// </summary>
public sealed class ScreenshotHook(string path, TextWriter stderr) : IFrameHook
{
    public void Closing(HostFrame frame)
    {
        if (!Save(frame.View)) frame.ExitCode = Cli.ExitCodes.FAILED;
    }

    private bool Save(GameView view)
    {
        var image = LoadImageFromScreen();
        // On a high-DPI screen the picture has more pixels than the window has points.
        var sx = image.Width / (float)GetScreenWidth();
        var sy = image.Height / (float)GetScreenHeight();
        ImageCrop(ref image, new Rectangle(view.X * sx, view.Y * sy, view.Width * sx, view.Height * sy));
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok) stderr.WriteLine($"knotfall: --screenshot: cannot write '{path}' (a full disk, or a folder that cannot be written)");
        return ok;
    }
}

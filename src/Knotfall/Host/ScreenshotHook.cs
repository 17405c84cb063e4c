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
        if (!Save(frame.View, path, stderr)) frame.ExitCode = Cli.ExitCodes.FAILED;
    }

    /// <summary>The game view of the frame just drawn as a PNG at <paramref name="path"/>; false, with why, when it could not be written.</summary>
    public static bool Save(GameView view, string path, TextWriter stderr)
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

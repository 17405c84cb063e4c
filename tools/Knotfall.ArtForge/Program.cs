using Knotfall.ArtForge;
using Knotfall.Host;

// Paints the game's pictures ahead of time for a release:
//   art-forge icon FILE [SIZE]   the window's icon as a PNG (default 256 pixels), for the desktop entry
//   art-forge ico FILE           the icon as a Windows .ico (16 to 256 pixels), the application icon of knotfall.exe
//   art-forge icns FILE          the icon as a macOS .icns (16 to 1024 pixels), the icon of Knotfall.app
//   art-forge sheet FILE         the atlas's sheet with its mipmaps, which the game then need not paint at start-up
const string USAGE = "usage: art-forge icon FILE [SIZE] | art-forge ico FILE | art-forge icns FILE | art-forge sheet FILE   (SIZE a whole number of pixels from 16 to 1024, default 256)";

switch (args)
{
    case ["icon", var file]:
        return Icon(file, 256);
    case ["icon", var file, var size] when int.TryParse(size, out var n) && n is >= 16 and <= 1024:
        return Icon(file, n);
    case ["ico", var file]:
        return Write(file, WindowsIcon.Make(GameIcon.Paint));
    case ["icns", var file]:
        return Write(file, AppleIcon.Make(GameIcon.Paint));
    case ["sheet", var file]:
        try
        {
            ArtSheet.Paint().Write(file, ArtSheet.Fingerprint());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"art-forge: could not write '{file}': {e.Message}");
            return 1;
        }
    default:
        Console.Error.WriteLine(USAGE);
        return 2;
}

static int Icon(string file, int size)
{
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    if (GameIcon.Save(file, size)) return 0;
    Console.Error.WriteLine($"art-forge: could not write '{file}'");
    return 1;
}

static int Write(string file, byte[] bytes)
{
    try
    {
        File.WriteAllBytes(file, bytes);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"art-forge: could not write '{file}': {e.Message}");
        return 1;
    }
}

using Knotfall.Host;

// Writes the game's icon (the one the window shows) as a PNG, for the desktop file of a release:
// icon-forge FILE [SIZE], SIZE in pixels (default 256).
if (args.Length is < 1 or > 2 || (args.Length == 2 && !(int.TryParse(args[1], out var s) && s is >= 16 and <= 1024)))
{
    Console.Error.WriteLine("usage: icon-forge FILE [SIZE]   (SIZE a whole number of pixels from 16 to 1024, default 256)");
    return 2;
}
var size = args.Length == 2 ? int.Parse(args[1]) : 256;
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
if (GameIcon.Save(args[0], size)) return 0;
Console.Error.WriteLine($"icon-forge: could not write '{args[0]}'");
return 1;

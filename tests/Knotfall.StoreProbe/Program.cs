using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;

// Opens the preference store in the directory given, sets one key, runs one engine frame (whose end
// writes the store), prints "written" and then waits to be killed. The crash test kills it with
// SIGKILL and checks that the value is on disk.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Knotfall.StoreProbe <data directory> [key] [value]");
    return 2;
}
var key = args.Length > 1 ? args[1] : "probe";
var value = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 42;

var engine = new GameEngine(new EngineOptions { Prefs = PreferenceStore.Open(args[0], new Knotfall.Engine.Diagnostics.Log()) });
engine.Log.Written += (level, text) => Console.Error.WriteLine($"{level}: {text}");
engine.Prefs.SetInt(key, value);
engine.Tick(1f / 60f);
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

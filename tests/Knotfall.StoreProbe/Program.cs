using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;

// The store's crash probes, started and killed with SIGKILL by the store tests and by the kill
// harness (KillHarness.cs; a short run is one of the store tests, the long one is in the README).
//
//   Knotfall.StoreProbe DIR [KEY] [VALUE]
//       Opens the store in DIR, sets one key, runs one engine frame (whose end writes the store),
//       prints "written" and waits to be killed.
//   Knotfall.StoreProbe play DIR
//       The game headless on the shipped content with its store in DIR, writing in every frame: the
//       gems go up by one each frame and the finished count every seventh. After each frame whose
//       write reached the disk it prints "saved GEMS FINISHED"; it plays until it is killed.
//   Knotfall.StoreProbe harness [--kills N] [--seed N] [--max-delay-ms MS] [--dir DIR]
//       The kill harness: plays and kills N times, checks the store after each kill and prints
//       the figures; exit 0 when nothing was lost.
//   Knotfall.StoreProbe layout DIR BUTTON
//       The game's first start headless, its store in the empty folder DIR: prints where the button
//       BUTTON of the screen it shows lies, its centre as fractions of the game's view from the left
//       and from the top ("0.5 0.87"), for a test that clicks it in the real window.
//   Knotfall.StoreProbe panel-layout BUTTON
//       The same for the button BUTTON of the settings panel, opened alone on a bare screen.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Knotfall.StoreProbe DIR [KEY] [VALUE] | Knotfall.StoreProbe play DIR | Knotfall.StoreProbe harness [--kills N] [--seed N] [--max-delay-ms MS] [--dir DIR] | Knotfall.StoreProbe layout DIR BUTTON | Knotfall.StoreProbe panel-layout BUTTON");
    return 2;
}
var log = new Log();
log.Written += (level, text) => Console.Error.WriteLine($"{level}: {text}");
if (args[0] == "play") return Play(args[1], log);
if (args[0] == "harness") return KillHarness.Run(args[1..]);
if (args is ["layout", var layoutDir, var buttonId]) return Layout(layoutDir, buttonId, log);
if (args is ["panel-layout", var panelButtonId]) return PanelLayout(panelButtonId);

var key = args.Length > 1 ? args[1] : "probe";
var value = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 42;
var engine = new GameEngine(new EngineOptions { Prefs = PreferenceStore.Open(args[0], log) });
engine.Log.Written += (level, text) => Console.Error.WriteLine($"{level}: {text}");
engine.Prefs.SetInt(key, value);
engine.Tick(1f / 60f);
// The frame hands the values to the store's writer; "written" once they are on the disk.
engine.Prefs.WhenWritten.Wait();
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

static int Play(string directory, Log log)
{
    // The game takes its data folder for its whole life; a second copy is refused.
    if (DataFolderLock.TryTake(directory, out var folderLock, out _) == DataFolderLock.Outcome.HeldElsewhere)
    {
        Console.Error.WriteLine(DataFolderLock.AlreadyRunning(directory));
        return 1;
    }
    using var held = folderLock;
    var store = PreferenceStore.Open(directory, log);
    if (ContentLoader.Load(null).Report(Console.Error) is not { } content) return 1;
    using var game = new HeadlessHost(new EngineOptions { Prefs = store });
    game.Engine.Log.Written += (level, text) => { if (level != LogLevel.Debug) Console.Error.WriteLine($"{level}: {text}"); };
    game.Register(content);
    game.Start(MainLevelScene.NAME);
    var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
    output.WriteLine("ready");
    // The store writes on its own thread while the frames go on; a write carries the values of the
    // frame at whose end it began, and those are reported saved once it says it saved them.
    Task<bool>? watched = null;
    var carried = (0, 0);
    for (long frame = 0; ; frame++)
    {
        GameData.TotalPlayerCurrency = GameData.AddWithoutWrapping(GameData.TotalPlayerCurrency, 1);
        if (frame % 7 == 0) GameData.LevelsFinished = GameData.AddWithoutWrapping(GameData.LevelsFinished, 1);
        game.Tick();
        if (watched is { IsCompleted: true } done && done.Result) output.WriteLine($"saved {carried.Item1} {carried.Item2}");
        if (watched is { IsCompleted: true }) watched = null;
        if (watched is null && store.WhenWritten is { IsCompleted: false } writing)
        {
            watched = writing;
            carried = (GameData.TotalPlayerCurrency, GameData.LevelsFinished);
        }
    }
}

static int Layout(string directory, string buttonId, Log log)
{
    if (ContentLoader.Load(null).Report(Console.Error) is not { } content) return 1;
    using var game = new HeadlessHost(new EngineOptions { Prefs = PreferenceStore.Open(directory, log) });
    game.Register(content);
    game.Start(StartupScene.NAME);
    game.Run(10);
    if (game.Engine.UI.FindButton(buttonId)?.GetComponent<Knotfall.Engine.UI.UIRect>() is not { } rect)
    {
        Console.Error.WriteLine($"layout: no button \"{buttonId}\" on the first screen");
        return 1;
    }
    return PrintPlace(rect, game.Engine.Screen.Size);
}

static int PanelLayout(string buttonId)
{
    var size = new System.Numerics.Vector2(1080, 1920);
    var engine = new GameEngine(new EngineOptions { ScreenSize = size });
    engine.Scenes.Register(new SceneDefinition("Panel", _ => { }));
    engine.Start();
    engine.Instantiate(Knotfall.Game.UI.PopupTemplates.SettingsPanel, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    if (engine.UI.FindButton(buttonId)?.GetComponent<Knotfall.Engine.UI.UIRect>() is not { } rect)
    {
        Console.Error.WriteLine($"panel-layout: no button \"{buttonId}\" on the settings panel");
        return 1;
    }
    return PrintPlace(rect, size);
}

static int PrintPlace(Knotfall.Engine.UI.UIRect rect, System.Numerics.Vector2 screen)
{
    // The engine's screen counts y upwards; the window counts it down from the top.
    var centre = rect.ScreenCenter / screen;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{centre.X} {1f - centre.Y}"));
    return 0;
}

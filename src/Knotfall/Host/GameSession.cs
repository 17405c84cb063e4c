using Knotfall.Cli;
using Knotfall.Demo;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Haptics;
using Knotfall.Engine.Storage;
using Knotfall.Game.Analytics;
using Knotfall.Editor;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using Knotfall.Playtest;
using Knotfall.Sim;

namespace Knotfall.Host;

/// <summary>
/// One run of the game, as both hosts set it up: the data directory, the preference store, the log
/// file, the analytics writer, the content and the scenes, and the engine started in its first
/// scene. <see cref="Dispose"/> writes what is left and closes everything in reverse order.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LogFile _logFile;
    private DataFolderLock? _lock;
    private HintWorker? _hints;
    private bool _disposed;
    private string? _firstScene;

    private GameSession(GameEngine engine, string dataDirectory, GameContent? content, LogFile logFile)
    {
        Engine = engine;
        DataDirectory = dataDirectory;
        Content = content;
        _logFile = logFile;
    }

    public GameEngine Engine { get; }
    public string DataDirectory { get; }
    /// <summary>The level editor's scenes and what they share; null when the content is broken.</summary>
    public EditorStage? Editor { get; private set; }
    /// <summary>The loaded content, or null when it is broken (the game then shows its error screen).</summary>
    public GameContent? Content { get; }
    public bool ContentBroken => Content is null;
    /// <summary>The level the first scene plays could not be read (the barrel scene's own level); the scene shows the errors.</summary>
    public bool SceneLevelBroken { get; private set; }
    /// <summary>The process exit code this run ends with: 1 when the content or the first scene's level is broken, else 0.</summary>
    public int ExitCode => ContentBroken || SceneLevelBroken ? 1 : 0;

    /// <summary>
    /// Sets the run up, or returns null after writing what is wrong to <paramref name="stderr"/>
    /// (<paramref name="exitCode"/> is then 2: an unusable data directory or an unknown scene).
    /// <paramref name="contentLoaded"/> hears the content (null when broken) before the first scene is built.
    /// </summary>
    public static GameSession? Start(LaunchOptions options, IAudioBackend audio, IHaptics haptics, TextWriter stderr, out int exitCode, ulong? seed = null,
        Action<GameContent?>? contentLoaded = null)
    {
        var session = Prepare(options, audio, haptics, stderr, out exitCode, seed, contentLoaded);
        session?.Begin();
        return session;
    }

    /// <summary>
    /// Everything <see cref="Start"/> does short of building the first scene: the data directory,
    /// the store, the content and the scene name are all checked, so that the window opens only
    /// for a run that can go ahead. <see cref="Begin"/> then starts the engine.
    /// </summary>
    /// <param name="level">Plays this level at every load of the game's scene in place of the level choice (a benchmark's).</param>
    public static GameSession? Prepare(LaunchOptions options, IAudioBackend audio, IHaptics haptics, TextWriter stderr, out int exitCode, ulong? seed = null,
        Action<GameContent?>? contentLoaded = null, LevelData? level = null)
    {
        exitCode = 2;
        string dataDir, storeDir;
        try
        {
            dataDir = global::Knotfall.Engine.Storage.DataDirectory.Resolve(options.DataDirectory);
            storeDir = options.Dev ? Path.Combine(dataDir, "dev") : dataDir;
            Directory.CreateDirectory(storeDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"knotfall: {e.Message}");
            return null;
        }
        // One copy per saved game. The editor plays into a store of its own, so it takes the
        // player's folder only when told to use one (--data-dir).
        DataFolderLock? folderLock = null;
        if (!IsEditorWithoutDataDirectory(options))
        {
            switch (DataFolderLock.TryTake(dataDir, out folderLock, out var reason))
            {
                case DataFolderLock.Outcome.HeldElsewhere:
                    stderr.WriteLine($"knotfall: {DataFolderLock.AlreadyRunning(dataDir)}");
                    exitCode = 1;
                    return null;
                case DataFolderLock.Outcome.Unavailable:
                    stderr.WriteLine($"warning: cannot lock the data directory '{dataDir}' ({reason}); a second copy of the game on it would not be kept out.");
                    break;
            }
        }

        // The store may complain while opening (a corrupt file kept aside); those lines go to the console.
        var openLog = new Log();
        void ToConsole(LogLevel level, string text) => stderr.WriteLine($"{(level == LogLevel.Error ? "error" : "warning")}: {text}");
        openLog.Written += ToConsole;
        var prefs = PreferenceStore.Open(storeDir, openLog);
        openLog.Written -= ToConsole;

        var engine = new GameEngine(new EngineOptions
        {
            Seed = seed ?? (ulong)Environment.TickCount64,
            Prefs = prefs,
            Audio = audio,
            Haptics = haptics,
            IsEditor = options.Dev,
        });
        var warnings = TextWriter.Synchronized(stderr);
        var logFile = LogFile.Open(dataDir, engine.Log, warnings: warnings);
        AnalyticsStartup.Start(dataDir, w => warnings.WriteLine($"warning: {w}"));

        var scene = options.Scene ?? KnotfallGame.START_SCENE_NAME;
        var content = scene == BENCH_BOARD ? BootWith(engine, options.ContentDirectory, stderr, c => BenchBoard.Level(c))
            : level is not null ? BootWith(engine, options.ContentDirectory, stderr, _ => level)
            : string.Equals(scene, EditorScenes.EDITOR, StringComparison.OrdinalIgnoreCase) ? BootForEditing(engine, options.ContentDirectory)
            : KnotfallGame.Boot(engine, options.ContentDirectory, stderr);
        if (scene == BENCH_BOARD) scene = content is null ? KnotfallGame.START_SCENE_NAME : MainLevelScene.NAME;
        var editor = content is null ? null : EditorScenes.Register(engine, content);
        // What the editor saves goes to the files under version control when run from a build.
        if (editor is not null) editor.SaveContentDirectory = SourceContent.Locate(options.ContentDirectory);
        // Its autosaves go to the data folder, beside the log.
        if (editor is not null) editor.DataDirectory = dataDir;
        DemoScene.Register(engine);
        var session = new GameSession(engine, dataDir, content, logFile) { Editor = editor, _lock = folderLock };
        if (content is not null)
        {
            // Hints for the content's own levels in the game scene: a board being made in the
            // editor is not the one its file holds.
            session._hints = new HintWorker(options.ContentDirectory,
                tape => engine.Scenes.Active.Name == MainLevelScene.NAME && content.LevelsByName.ContainsKey(tape.Level) ? tape.Level : null);
            HintButton.Source = session._hints;
        }
        // Scene names are matched without regard to case: `--scene barrels` opens "Barrels".
        scene = engine.Scenes.BuildList.FirstOrDefault(s => string.Equals(s.Name, scene, StringComparison.OrdinalIgnoreCase))?.Name ?? scene;

        if (!engine.Scenes.Contains(scene))
        {
            if (content is null && scene != DemoScene.NAME)
            {
                // The scene exists only when the content loads: show the error screen instead.
                scene = KnotfallGame.START_SCENE_NAME;
            }
            else
            {
                // The editor's scenes are reached through knotfall edit, not named to a player.
                var shown = engine.Scenes.BuildList.Select(s => s.Name).Where(n => n is not (EditorScenes.EDITOR or EditorScenes.PLAY)).ToList();
                var near = NearestNames.To(scene, shown, count: 1);
                var guess = near.Count == 0 ? "" : $"; did you mean {NearestNames.Either(near)}?";
                stderr.WriteLine($"knotfall: unknown scene '{scene}' (--scene); the scenes are: {string.Join(", ", shown)}{guess}");
                session.Dispose();
                return null;
            }
        }
        // The barrel scene plays a level of its own, which the game's level lists do not name.
        if (scene == BarrelsScene.NAME && content is not null)
            session.SceneLevelBroken = ContentLoader.LoadLevelFile(BarrelsScene.LEVEL_NAME, content).Report(stderr) is null;
        contentLoaded?.Invoke(content);
        session._firstScene = scene;
        exitCode = session.ExitCode;
        return session;
    }

    /// <summary>Starts the engine in the first scene the options asked for (once).</summary>
    public void Begin()
    {
        if (_firstScene is not { } scene) return;
        _firstScene = null;
        Engine.Start(scene);
    }

    /// <summary>
    /// The same set-up without a window, for tests: recorded audio and haptics, and a host whose
    /// disposal ends the session. Null (with the message written) as for <see cref="Start"/>.
    /// </summary>
    public static HeadlessHost? StartHeadless(LaunchOptions options, TextWriter stderr, out int exitCode, ulong seed = 0)
    {
        var session = Start(options, new RecordingAudioBackend(), new RecordingHaptics(), stderr, out exitCode, seed);
        return session is null ? null : new HeadlessHost(session.Engine, session.Content, owner: session);
    }

    /// <summary>The hidden scene that plays the benchmark's board of 150 tiles and 200 ropes, for timing the drawing.</summary>
    public const string BENCH_BOARD = BenchBoard.NAME;

    /// <summary>The game on loaded content, playing <paramref name="level"/>'s level at every load; the error screen when the content is broken.</summary>
    private static GameContent? BootWith(GameEngine engine, string? contentDir, TextWriter stderr, Func<GameContent, LevelData> level)
    {
        var loaded = ContentLoader.Load(contentDir);
        if (loaded.Report(stderr) is not { } content)
        {
            KnotfallGame.RegisterContentErrors(engine, loaded.ErrorLines);
            return null;
        }
        KnotfallGame.Register(engine, content, level(content));
        return content;
    }

    /// <summary>
    /// The game under the level editor: on the content as far as it reads (a broken level elsewhere
    /// does not keep the others from being edited; <c>knotfall edit</c> has told its errors).
    /// </summary>
    private static GameContent? BootForEditing(GameEngine engine, string? contentDir)
    {
        var loaded = ContentLoader.LoadForEditing(contentDir, out var editable);
        if (editable is not { } content)
        {
            KnotfallGame.RegisterContentErrors(engine, loaded.ErrorLines);
            return null;
        }
        KnotfallGame.Register(engine, content);
        return content;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Engine.IsShutDown)
        {
            KnotfallGame.TearDown(Engine);
            Engine.Shutdown();
        }
        Engine.Prefs.Flush(Engine.Log);
        AnalyticsStartup.Stop();
        if (HintButton.Source == _hints) HintButton.Source = null;
        _hints?.Dispose();
        _logFile.Dispose();
        // Last: another copy may take the folder once everything of this one is written.
        _lock?.Dispose();
    }

    private static bool IsEditorWithoutDataDirectory(LaunchOptions options)
        => options.DataDirectory is null && string.Equals(options.Scene, EditorScenes.EDITOR, StringComparison.OrdinalIgnoreCase);
}

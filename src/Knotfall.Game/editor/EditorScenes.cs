using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Engine.UI;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Game.Editor;

/// <summary>
/// The editor's two scenes: "Editor", the table, and "EditorPlay", the board played in the real
/// game scene (its tray, sounds, effects and screens). Esc in play comes back to the table with
/// the board and its undo history as they were, since both live in the <see cref="EditorStage"/>.
/// While the board is played the game's saved values go to a store of its own that is thrown away
/// on the way back, so playing never touches the player's progress (or their analytics consent).
/// </summary>
public static class EditorScenes
{
    public const string EDITOR = "Editor";
    public const string PLAY = "EditorPlay";
    /// <summary>Leaves play for the table (the settings panel stays on its button).</summary>
    public const Key BACK_KEY = Key.Escape;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, EditorStage> s_stages = new();

    /// <summary>The editor's scenes of <paramref name="engine"/>, or null when it has none.</summary>
    public static EditorStage? StageOf(GameEngine engine) => s_stages.TryGetValue(engine, out var stage) ? stage : null;

    public static EditorStage Register(GameEngine engine, GameContent content)
    {
        var stage = new EditorStage(content);
        s_stages.AddOrUpdate(engine, stage);
        // The development build's way in: a key in the game scene opens the level on screen.
        engine.Scenes.Loaded += scene =>
        {
            if (engine.IsEditor && scene.Name == MainLevelScene.NAME) engine.CreateObject("EditorShortcut").AddComponent<EditorShortcut>().stage = stage;
        };
        engine.Scenes.Register(new SceneDefinition(EDITOR, e => BuildEditor(e, stage)));
        engine.Scenes.Register(new SceneDefinition(PLAY, e => BuildPlay(e, stage)));
        return stage;
    }

    private static void BuildEditor(GameEngine engine, EditorStage stage)
    {
        stage.EndPlay();
        var session = stage.Session ?? stage.OpenDefault();
        session.Prover ??= stage.Prover;
        var go = engine.CreateObject("LevelEditor");
        var editor = go.AddComponent<LevelEditor>();
        editor.session = session;
        editor.play = () => stage.Play(engine, replay: null);
        editor.quit = window => stage.Leave(engine, window);
        if (stage.CanReplay) editor.showSolution = script => stage.Play(engine, script);
        go.AddComponent<EditorBoardView>().session = session;
        stage.Editor = editor;
        editor.returnsToGame = stage.ReturnTo is not null;
        if (stage.TakeQuitQuestion()) editor.RequestQuit(window: true);
    }

    private static void BuildPlay(GameEngine engine, EditorStage stage)
    {
        if (stage.PlayLevel is not { } level)
        {
            engine.Scenes.LoadScene(EDITOR);
            return;
        }
        MainLevelScene.Definition(stage.Content, level).Build(engine);
        stage.Editor = null;
        // Esc belongs to the way back here; the settings panel still opens from its button.
        if (engine.Scenes.Active.FindFirst<DesktopKeys>() is { } keys) keys.settingsKey = Key.None;
        if (MusicManager.Instance is null) FeedbackObjects.CreateMusicManager(engine);
        engine.CreateObject("EditorReturn").AddComponent<EditorReturn>().stage = stage;
        engine.Instantiate(BackNote, Vector3.Zero, Quaternion.Identity);
        // A replay starts with the level, once: a reload after a loss is played by hand.
        if (stage.TakeReplay() is { } replay) stage.StartReplay?.Invoke(engine, replay);
    }

    /// <summary>A small note under the tray: how to get back to the editor.</summary>
    private static readonly Template BackNote = new("EditorBackNote", root =>
    {
        root.AddComponent<Canvas>().SortingOrder = 40;
        // Under the tray, in the strip the board never uses.
        var pill = UiBuilder.Rect(root, "Note", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(600f, 50f));
        UiBuilder.Image(pill, UiBuilder.Ink.WithAlpha(0.7f), cornerRadius: 25f);
        UiBuilder.Text(UiBuilder.Stretch(pill, "Text"), "Editor test play: Esc goes back", 30f, Color.White);
    });

    /// <summary>
    /// The development build's key in the game scene: opens the level being played in the editor
    /// (the board left unsaved there, if any, comes back first; nothing is lost), and the same key
    /// in the editor goes back to the game.
    /// </summary>
    public sealed class EditorShortcut : Behaviour
    {
        public const Key KEY = Key.F10;
        public EditorStage? stage;

        protected override void OnUpdate()
        {
            if (!Input.IsKeyPressed(KEY) || stage is null || GameManager.Instance is not { } game) return;
            stage.OpenFromGame(Engine, game.Level);
        }
    }

    /// <summary>In play: the way back to the table.</summary>
    public sealed class EditorReturn : Behaviour
    {
        public EditorStage? stage;

        protected override void OnUpdate()
        {
            if (Input.IsKeyPressed(BACK_KEY)) Engine.Scenes.LoadScene(EDITOR);
        }

        // The game closing while the board is played: the player's store is the game's again.
        // (A reload of the played board keeps the throwaway store; the way back restores it too.)
        protected override void OnDestroy()
        {
            if (Engine.IsShutDown) stage?.EndPlay();
        }
    }
}

/// <summary>
/// What the editor's scenes share on one engine: the session being edited, the level being
/// played, and what the host adds (the playtester, the window's close, the replay of a solution).
/// </summary>
public sealed class EditorStage(GameContent content)
{
    public GameContent Content { get; } = content;
    public EditorSession? Session { get; set; }
    /// <summary>The editor on screen, or null while the board is played.</summary>
    public LevelEditor? Editor { get; internal set; }
    /// <summary>Closes the window (the host's); null headless.</summary>
    public Action? Quit { get; set; }
    /// <summary>Starts a replay of a <c>sim</c> script in the play scene (the host's); null where it cannot.</summary>
    public Action<GameEngine, string>? StartReplay { get; set; }
    public bool CanReplay => StartReplay is not null;
    /// <summary>Runs the playtester for "prove it" (the window's starts <c>knotfall playtest</c>); handed to every session.</summary>
    public IBoardProver? Prover { get; set; }
    /// <summary>The content folder new boards are saved in when none is opened.</summary>
    public string? SaveContentDirectory { get; set; }

    public LevelData? PlayLevel { get; private set; }
    /// <summary>The play scene runs every frame at exactly 1/60 s: a replay must see the frames the playtester saw.</summary>
    public bool FixedFrames { get; private set; }
    private string? _replay;
    private bool _storeSwapped;
    private bool _askQuit;

    /// <summary>
    /// The window wants to close: true when it may. Unsaved changes are asked about first, on the
    /// table (a board being played goes back to it for the question).
    /// </summary>
    public bool MayClose(GameEngine engine)
    {
        if (Editor is { } table && !table.GameObject.IsDestroyed) return table.RequestQuit(window: true);
        if (Session?.HasUnsavedChanges != true || !engine.Scenes.Contains(EditorScenes.EDITOR)) return true;
        _askQuit = true;
        engine.Scenes.LoadScene(EditorScenes.EDITOR);
        return false;
    }

    internal bool TakeQuitQuestion()
    {
        var ask = _askQuit;
        _askQuit = false;
        return ask;
    }

    /// <summary>The scene the editor goes back to when it is left (the game, when the editor was opened from it); null closes the window.</summary>
    public string? ReturnTo { get; private set; }

    /// <summary>
    /// Opens <paramref name="level"/> (as its file reads, or as the game holds it when there is no
    /// file) in the editor, from the game; a board with unsaved changes is reopened instead.
    /// </summary>
    public void OpenFromGame(GameEngine engine, LevelData level)
    {
        if (Session is not { HasUnsavedChanges: true })
        {
            var document = new EditorDocument(SaveContentDirectory ?? Content.ContentDirectory, level.Name);
            var read = document.Exists ? document.ReadText() : null;
            var text = read?.Value;
            // The file may have been changed since the game read it: the game's copy is what is known to load.
            Session = new EditorSession(Content, EditorLevelImport.FromLevel(level, text), document, isNew: text is null);
            if (read is { HasErrors: true }) Session.Say($"{string.Join("; ", read.ErrorLines)}: editing the level as the game holds it", problem: true);
        }
        else Session.Say($"Back to {Session.Document.DisplayName}, which has unsaved changes", problem: true);
        ReturnTo = MainLevelScene.NAME;
        engine.Scenes.LoadScene(EditorScenes.EDITOR);
    }

    /// <summary>Leaves the editor: back to the game it came from, or (from the window's close button, or when it came from nowhere) closes the window.</summary>
    internal void Leave(GameEngine engine, bool window)
    {
        if (window || ReturnTo is not { } scene)
        {
            Quit?.Invoke();
            return;
        }
        ReturnTo = null;
        engine.Scenes.LoadScene(scene);
    }

    internal EditorSession OpenDefault()
    {
        var directory = SaveContentDirectory ?? Content.ContentDirectory;
        var document = EditorDocument.For(directory, null);
        Session = new EditorSession(Content, EditorLevel.Blank(), document, isNew: true);
        return Session;
    }

    internal string? TakeReplay()
    {
        var replay = _replay;
        _replay = null;
        FixedFrames = replay is not null;
        return replay;
    }

    /// <summary>Plays the board as the game will load it; with <paramref name="replay"/>, that script plays it.</summary>
    public void Play(GameEngine engine, string? replay)
    {
        if (Session?.BuildPlayLevel(out var errors) is not { } level)
        {
            Session?.Say("The game cannot load this board: fix its faults first (F2)", problem: true);
            return;
        }
        PlayLevel = level;
        _replay = replay;
        if (!_storeSwapped)
        {
            var throwaway = PreferenceStore.InMemory();
            // The player's sound and vibration choices come along; nothing goes back.
            throwaway.SetInt(GameData.MUSIC_SETTING_KEY, GameData.MusicSetting ? 1 : 0);
            throwaway.SetInt(GameData.HAPTICS_SETTING_KEY, GameData.HapticsSetting ? 1 : 0);
            GameData.Store = throwaway;
            PrivacyManager.Store = throwaway;
            _storeSwapped = true;
        }
        engine.Scenes.LoadScene(EditorScenes.PLAY);
    }

    /// <summary>Back at the table: the player's store again, and no music over the editing.</summary>
    internal void EndPlay()
    {
        FixedFrames = false;
        PlayLevel = null;
        if (!_storeSwapped) return;
        _storeSwapped = false;
        GameData.Store = null!;
        PrivacyManager.Store = null!;
        if (MusicManager.Instance is { } music && !music.GameObject.IsDestroyed) music.GameObject.Destroy();
    }
}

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

namespace Knotfall.Editor;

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
    /// <summary>The data folder: the editor's autosaves go to editor/autosave/ in it; null keeps none (tests).</summary>
    public string? DataDirectory { get; set; }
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

    /// <summary>
    /// Opens <paramref name="document"/> in the editor in place of the board on the table (whose
    /// changes the caller has dealt with); null when done, else why it cannot be opened.
    /// </summary>
    public string? Open(GameEngine engine, EditorDocument document)
    {
        EditorLevel level;
        var isNew = !document.Exists;
        if (isNew) level = EditorLevel.Blank();
        else
        {
            var read = document.ReadText();
            if (read.Value is not { } text) return $"{document.DisplayName} cannot be read: {string.Join("; ", read.Errors.Select(e => e.Text))}";
            if (EditorLevelImport.FromText(text, document.Name, document.DisplayName, Content, out _, out var why) is not { } opened)
                return $"{document.DisplayName} cannot be opened: {why}; fix it in a text editor";
            level = opened;
        }
        var before = Session;
        Session = new EditorSession(Content, level, document, isNew);
        if (before is not null)
        {
            Session.SnapToGrid = before.SnapToGrid;
            Session.GridStep = before.GridStep;
        }
        Session.Say(isNew ? $"A new board: {document.DisplayName}" : $"Opened {document.DisplayName}");
        engine.Scenes.LoadScene(EditorScenes.EDITOR);
        return null;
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

    /// <summary>
    /// Plays the board as the game will load it, from phase <paramref name="fromPhase"/> on (the
    /// phases before it left out, and with them the first phase's lesson or introduction); with
    /// <paramref name="replay"/>, that script plays it from the start.
    /// </summary>
    public void Play(GameEngine engine, string? replay, int fromPhase = 0)
    {
        if (Session?.BuildPlayLevel(out var errors) is not { } level)
        {
            Session?.Say("The game cannot load this board: fix its faults first (F2)", problem: true);
            return;
        }
        if (replay is null && fromPhase > 0 && fromPhase < level.Phases.Count) level = new LevelData(level.Name, level.Phases.Skip(fromPhase).ToList());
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

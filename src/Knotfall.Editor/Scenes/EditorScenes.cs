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
        if (stage.DataDirectory is { } data) session.Autosave ??= new EditorAutosave(data);
        var go = engine.CreateObject("LevelEditor");
        var editor = go.AddComponent<LevelEditor>();
        editor.session = session;
        editor.play = from => stage.Play(engine, replay: null, fromPhase: from);
        editor.quit = window => stage.Leave(engine, window);
        editor.open = document => stage.Open(engine, document);
        if (stage.CanReplay) editor.showSolution = script => stage.Play(engine, script);
        go.AddComponent<EditorBoardView>().session = session;
        stage.Editor = editor;
        editor.returnsToGame = stage.ReturnTo is not null;
        if (stage.TakeQuitQuestion()) editor.RequestQuit(window: true);
        // Changes an editor that did not close left behind are offered back, once.
        if (!session.RecoveryChecked)
        {
            session.RecoveryChecked = true;
            if (session.Autosave?.Find(session.Document, session.Text) is { } recovered)
            {
                editor.Recovery = recovered;
                engine.Log.Debug($"editor: unsaved changes of {session.Document.DisplayName}, autosaved at {recovered.SavedAtUtc:yyyy-MM-dd HH:mm:ss} UTC, are offered back");
            }
        }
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
}

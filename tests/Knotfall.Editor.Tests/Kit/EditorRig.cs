using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;
using Knotfall.Editor;
using Knotfall.Game.Flow;

namespace Knotfall.Editor.Tests.Kit;

/// <summary>
/// The level editor on a headless engine of 1280 × 800 pixels, over a temporary content folder
/// (two colours, one level "one"), opened on a board; taken down afterwards.
/// </summary>
internal sealed class EditorRig : IDisposable
{
    /// <param name="folder">The content to edit in (kept when the rig goes: a second editor may open it); a new one of its own when null.</param>
    /// <param name="dataDirectory">The data folder, where the editor keeps its autosaves; none when null.</param>
    public EditorRig(EditorLevel? level = null, string name = "draft", Vector2? screen = null, bool isNew = true, ContentFolder? folder = null, string? dataDirectory = null)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? new ContentFolder();
        Content = Folder.Load().Value!;
        Prefs = PreferenceStore.InMemory();
        Engine = new GameEngine(new EngineOptions { Prefs = Prefs, ScreenSize = screen ?? new Vector2(1280, 800) });
        KnotfallGame.Register(Engine, Content);
        var stage = EditorScenes.Register(Engine, Content);
        stage.DataDirectory = dataDirectory;
        stage.Session = new EditorSession(Content, level ?? EditorLevel.Blank(), new EditorDocument(Folder.Directory, name), isNew);
        Engine.Start(EditorScenes.EDITOR);
        Driver = new EditorDriver(Engine);
        Driver.Frame();
    }

    private readonly bool _ownsFolder;

    public ContentFolder Folder { get; }
    public GameContent Content { get; }
    public PreferenceStore Prefs { get; }
    public GameEngine Engine { get; }
    public EditorDriver Driver { get; }
    public EditorSession Session => Driver.Session;
    public EditorPhase Phase => Session.Phase;

    public void Dispose()
    {
        KnotfallGame.TearDown(Engine);
        Engine.Shutdown();
        GameData.Store = null!;
        Knotfall.Game.Platform.PrivacyManager.Store = null!;
        if (_ownsFolder) Folder.Dispose();
    }
}

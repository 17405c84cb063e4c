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
    public EditorRig(EditorLevel? level = null, string name = "draft", Vector2? screen = null, bool isNew = true)
    {
        Folder = new ContentFolder();
        Content = Folder.Load().Value!;
        Prefs = PreferenceStore.InMemory();
        Engine = new GameEngine(new EngineOptions { Prefs = Prefs, ScreenSize = screen ?? new Vector2(1280, 800) });
        KnotfallGame.Register(Engine, Content);
        var stage = EditorScenes.Register(Engine, Content);
        stage.Session = new EditorSession(Content, level ?? EditorLevel.Blank(), new EditorDocument(Folder.Directory, name), isNew);
        Engine.Start(EditorScenes.EDITOR);
        Driver = new EditorDriver(Engine);
        Driver.Frame();
    }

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
        Folder.Dispose();
    }
}

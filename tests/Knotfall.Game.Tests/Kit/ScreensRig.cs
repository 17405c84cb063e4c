using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Engine.Storage;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// The shipped game, headless, started on the scene of choice with a store the test prepares:
/// taps on UI buttons by id, key presses, and clearing a phase without swipes.
/// </summary>
internal sealed class ScreensRig
{
    public const float FRAME = 1f / 60f;

    /// <summary>How many levels are finished when the first three-phase level of the play order comes up.</summary>
    public static int THREE_PHASE_LEVEL_FINISHED =>
        ContentFolder.ShippedContent.Levels.initialLevels.ToList().FindIndex(level => level.Phases.Count == 3);

    public ScreensRig(string scene = MainLevelScene.NAME, bool dev = false, int finished = 0, Action<PreferenceStore>? prepare = null)
    {
        // Other tests point the static stores at their own; this rig plays on the engine's.
        GameData.Store = null!;
        Knotfall.Game.Platform.PrivacyManager.Store = null!;
        Store = PreferenceStore.InMemory();
        Store.SetInt(GameData.LEVELS_FINISHED_KEY, finished);
        prepare?.Invoke(Store);
        Engine = new GameEngine(new EngineOptions { Seed = 1, Prefs = Store, IsEditor = dev });
        KnotfallGame.Register(Engine, ContentFolder.ShippedContent);
        Engine.Start(scene);
        Engine.Log.Written += (_, text) => Log.Add(text);
    }

    public GameEngine Engine { get; }
    public PreferenceStore Store { get; }
    public List<string> Log { get; } = new();
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
    public string SceneName => Engine.Scenes.Active.Name;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(FRAME);
    }

    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / FRAME));

    public T? Find<T>() where T : class => Engine.Scenes.Active.FindFirst<T>();

    /// <summary>A tap at the centre of the button with this id: down in one frame, up in the next.</summary>
    public void Click(string id)
    {
        var button = Engine.UI.FindButton(id) ?? throw new InvalidOperationException($"No button \"{id}\" on screen.");
        var centre = button.GetComponent<UIRect>()!.ScreenCenter;
        Engine.Input.SetPointer(centre, held: true);
        Tick();
        Engine.Input.SetPointer(centre, held: false);
        Tick();
    }

    public void PressKey(Key key)
    {
        Engine.Input.PressKeyOnce(key);
        Tick();
    }

    /// <summary>Takes every tile of the phase away and lets the manager see it: the next phase slides in, or the level is won.</summary>
    public void ClearPhase()
    {
        foreach (var tile in Manager.Formation!.AllTiles.ToList()) tile.GameObject.Destroy();
        Tick();
        Manager.CheckIfWon();
        RunFor(Manager.Config.DelayAfterWin + 0.1f);
    }
}

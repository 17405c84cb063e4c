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
internal sealed class ScreensRig : GameRig
{
    public const float FRAME = STEP;

    /// <summary>How many levels are finished when the first three-phase level of the play order comes up.</summary>
    public static int THREE_PHASE_LEVEL_FINISHED =>
        Shipped.Content.Levels.initialLevels.ToList().FindIndex(level => level.Phases.Count == 3);

    public ScreensRig(string scene = MainLevelScene.NAME, bool dev = false, int finished = 0, Action<PreferenceStore>? prepare = null)
        : base(new EngineOptions { Seed = 1, Prefs = PrepareStore(finished, prepare), IsEditor = dev })
    {
        Store = Engine.Prefs;
        Host.Register(Shipped.Content);
        Host.Start(scene);
        Engine.Log.Written += OnLog;
    }

    private static PreferenceStore PrepareStore(int finished, Action<PreferenceStore>? prepare)
    {
        // Other tests point the static stores at their own; this rig plays on the engine's.
        GameData.Store = null!;
        Knotfall.Game.Platform.PrivacyManager.Store = null!;
        var store = PreferenceStore.InMemory();
        store.SetInt(GameData.LEVELS_FINISHED_KEY, finished);
        prepare?.Invoke(store);
        return store;
    }

    private void OnLog(Knotfall.Engine.Diagnostics.LogLevel level, string text) => Log.Add(text);

    protected override void Release() => Engine.Log.Written -= OnLog;

    public PreferenceStore Store { get; }
    public List<string> Log { get; } = new();
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
    public string SceneName => Engine.Scenes.Active.Name;

    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / FRAME));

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

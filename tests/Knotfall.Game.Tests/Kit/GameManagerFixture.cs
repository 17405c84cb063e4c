using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// A game scene with hand-made levels: each phase is a bare formation holding a few named tiles
/// (no ropes, no physics), so that a test clears a phase by removing its tiles. Records the game
/// manager's events in order, and takes the scene down afterwards so that nothing lingers on the
/// static events.
/// </summary>
internal sealed class GameManagerFixture : GameRig
{
    public const float FRAME = STEP;

    private readonly List<Action> _unsubscribe = new();

    public GameManagerFixture(int phasesPerLevel = 1, int finished = 0, ConfigData? config = null, Template<BuyExtraCards>? buyExtra = null)
        : base(new EngineOptions { Prefs = PreferenceStore.InMemory() })
    {
        GameData.LevelsFinished = finished;
        Config = config ?? new ConfigData { CollectorSlotsAmount = 7 };
        Levels = new LevelsData([MakeLevel("alpha", phasesPerLevel), MakeLevel("beta", phasesPerLevel)], []);
        var prefabs = new PrefabsData
        {
            NormalTilePrefab = BoardTemplates.NormalTile,
            RopePrefab = BoardTemplates.Rope,
            BottomCollectorPrefab = BoardTemplates.BottomCollector,
            WinScreenPrefab = ScreenTemplates.WinScreen,
            FadeCanvasPrefab = ScreenTemplates.Fade,
            FailScreenPrefab = PopupTemplates.FailScreen,
            BuyExtraPrefab = buyExtra,
        };
        Engine.Scenes.Register(new SceneDefinition(StartupScene.NAME, _ => { }));
        Engine.Scenes.Register(new SceneDefinition(MainLevelScene.NAME, engine =>
        {
            var formationPoint = engine.CreateObject("FormationPoint");
            var collectorPoint = engine.CreateObject("CollectorPoint");
            collectorPoint.Transform.Position = MainLevelScene.CollectorPoint;
            var manager = engine.CreateObject("GameManager").AddComponent<GameManager>();
            manager.levels = Levels;
            manager.prefabs = prefabs;
            manager.config = Config;
            manager.formationPoint = formationPoint.Transform;
            manager.collectorPoint = collectorPoint.Transform;
            MainLevelScene.CreateCamera(engine);
            engine.CreateObject("CurrencyRewardsManager").AddComponent<CurrencyRewardsManager>();
        }));

        Listen(h => GameManager.OnGameStarted += h, h => GameManager.OnGameStarted -= h, (GameManager gm) => Events.Add($"GameStarted({gm.Level.Name})"));
        Listen(h => GameManager.OnGameWon += h, h => GameManager.OnGameWon -= h, () => Events.Add("GameWon"));
        Listen(h => GameManager.OnGameLost += h, h => GameManager.OnGameLost -= h, () => Events.Add("GameLost"));
        Listen(h => GameManager.OnLevelRestarted += h, h => GameManager.OnLevelRestarted -= h, () => Events.Add("LevelRestarted"));
        Listen(h => GameManager.OnPhaseAdvanced += h, h => GameManager.OnPhaseAdvanced -= h, (int i) => Events.Add($"PhaseAdvanced({i})"));
        Listen(h => WinScreen.OnSpawned += h, h => WinScreen.OnSpawned -= h, () => Events.Add("WinScreen"));

        Engine.Start(MainLevelScene.NAME);
    }

    public ConfigData Config { get; }
    public LevelsData Levels { get; }
    public List<string> Events { get; } = new();
    public int Loads => Engine.Scenes.LoadCount;

    public GameManager Manager => Engine.Scenes.Active.FindFirst<GameManager>() ?? throw new InvalidOperationException("no game manager in the scene");

    /// <summary>A level whose phase n holds the tiles "p{n}a" and "p{n}b".</summary>
    private static LevelData MakeLevel(string name, int phases)
    {
        var level = new LevelData(name, []);
        for (var p = 0; p < phases; p++)
        {
            var phase = p;
            level.PhasesPrefabs.Add(new Template<TileFormation>($"{name}/phase{p + 1}", root =>
            {
                root.AddComponent<TileFormation>();
                foreach (var id in new[] { $"p{phase}a", $"p{phase}b" })
                    root.CreateChild(id, new Vector3(phase, 2f, 0f)).AddComponent<NormalTile>();
            }));
        }
        return level;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => Tick((int)MathF.Ceiling(seconds / FRAME) + 1);

    /// <summary>Takes every coloured tile off the current formation (gone at the end of the frame), then asks for the win check.</summary>
    public void ClearPhase()
    {
        foreach (var tile in Manager.Formation!.BalloonTiles) tile.GameObject.Destroy();
        Tick();
        Manager.CheckIfWon();
    }

    private void Listen<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        add(handler);
        _unsubscribe.Add(() => remove(handler));
    }

    protected override void Release()
    {
        foreach (var undo in _unsubscribe) undo();
    }
}

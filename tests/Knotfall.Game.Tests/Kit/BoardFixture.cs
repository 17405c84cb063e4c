using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Game.Collector;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// A game scene built in code around one phase: the game manager with a stub config, a camera,
/// the swipe handler, the formation built from <see cref="Phase"/> and the tray of
/// <c>slots</c> slots at y = −6. Waits out the entry slide, records debug-log lines, and
/// detaches everything afterwards so nothing lingers on the static events.
/// </summary>
internal sealed class BoardFixture : GameRig
{
    public const float FRAME = STEP;
    public static readonly TileData Red = new("red", new Color(0.9f, 0.2f, 0.2f), "heart");
    public static readonly TileData Blue = new("blue", new Color(0.2f, 0.3f, 0.9f), "drop");
    public static readonly TileData Green = new("green", new Color(0.2f, 0.8f, 0.3f), "leaf");

    /// <param name="settle">Seconds run after the start (the entry slide and a little more by default).</param>
    /// <param name="dev">Runs as the development build (<c>--dev</c>).</param>
    /// <param name="par">The level's par (none by default).</param>
    public BoardFixture(PhaseDefinition? phase = null, int slots = 5, int amountForCombo = 3, float settle = 1.1f, bool dev = false, int? par = null)
        : base(new EngineOptions { Prefs = PreferenceStore.InMemory(), IsEditor = dev })
    {
        AudioManager.Instance = null;
        Engine.Log.Written += OnLog;
        Content = MakeContent(new ConfigData { CollectorSlotsAmount = slots, AmountForCombo = amountForCombo });
        var level = new LevelData("board", []) { Par = par };
        level.PhasesPrefabs.Add(PhaseTemplateBuilder.Build(phase ?? KeeperPhase(), Content, "board/phase1"));
        var prefabs = new PrefabsData
        {
            NormalTilePrefab = BoardTemplates.NormalTile,
            RopePrefab = BoardTemplates.Rope,
            BottomCollectorPrefab = BoardTemplates.BottomCollector,
            RopeBreakParticlesPrefab = BoardTemplates.RopeBreakParticles,
            RopeRefusedSparkPrefab = BoardTemplates.RopeRefusedSpark,
            CollectorCollisionParticlePrefab = BoardTemplates.CollectorCollisionParticle,
            InputTrailPrefab = BoardTemplates.InputTrail,
            WinScreenPrefab = new Template<WinScreen>("WinScreen", go => go.AddComponent<WinScreen>()),
        };
        Engine.Scenes.Register(new SceneDefinition("MainLevel", engine =>
        {
            var camera = engine.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            var collectorPoint = engine.CreateObject("CollectorPoint");
            collectorPoint.Transform.Position = new Vector3(0f, -6f, 0f);
            var manager = engine.CreateObject("GameManager").AddComponent<GameManager>();
            manager.levelOverride = level;
            manager.prefabs = prefabs;
            manager.config = Content.Config;
            manager.collectorPoint = collectorPoint.Transform;
            engine.CreateObject("InputHandler").AddComponent<InputHandler>();
        }));
        Engine.Start("MainLevel");
        Wait(settle);
    }

    public GameContent Content { get; }
    public List<string> Logs { get; } = new();
    public GameManager Manager => GameManager.Instance!;
    public TileFormation Formation => Manager.Formation!;
    public BottomCollector Collector => Manager.Collector!;
    public float Now => Engine.Time.Time;

    /// <summary>One bar with a point, and one tile hanging from it, so the phase is never cleared by the tray tests.</summary>
    public static PhaseDefinition KeeperPhase() => new(
        [new BarDefinition("bar", 7f, [new BarPointDefinition("p", 0f, 0f)])],
        [new TileDefinition("keeper", 0f, 5f) { Color = "green" }],
        [new RopeDefinition("r-keeper", new RopeEndDefinition("p", null), new RopeEndDefinition("keeper", null))]);

    public static GameContent MakeContent(ConfigData config) => new()
    {
        Config = config,
        Colors = new Dictionary<string, TileData> { ["red"] = Red, ["blue"] = Blue, ["green"] = Green },
        ColorList = [Red, Blue, Green],
        Levels = new LevelsData([], []),
        LevelsByName = new Dictionary<string, LevelData>(),
        ContentDirectory = "",
        AssetDirectory = "",
    };

    public void Wait(float seconds) => Tick((int)MathF.Ceiling(seconds / FRAME));

    /// <summary>A loose coloured tile outside the formation, as if it had just fallen onto the tray.</summary>
    public NormalTile NewTile(TileData colour, string name = "tile")
    {
        var tile = Engine.Instantiate(BoardTemplates.NormalTile, new Vector3(0f, -5f, 0f), Quaternion.Identity);
        tile.GameObject.Name = name;
        tile.InitializeData(colour);
        return tile;
    }

    /// <summary>Seats tiles directly by slot ("R", "B", "G" or "_"), without the colour rule or the combo check.</summary>
    public NormalTile?[] Seat(string layout)
    {
        var cells = layout.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new NormalTile?[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] == "_") continue;
            var tile = NewTile(ColourOf(cells[i]), $"{cells[i]}{i}");
            BottomCollector.PrepTile(tile);
            Collector.Slots[i].AttachTile(tile);
            result[i] = tile;
        }
        return result;
    }

    /// <summary>The tray by slot: a letter per tile ("R", "B", "G"), "_" for an empty slot.</summary>
    public string Layout() => string.Join(" ", Collector.Slots.Select(s => s.AttachedTile?.Color?.Id[..1].ToUpperInvariant() ?? "_"));

    public static TileData ColourOf(string letter) => letter switch
    {
        "R" => Red,
        "B" => Blue,
        "G" => Green,
        _ => throw new ArgumentException($"no colour '{letter}'"),
    };

    public FormationRope Rope(string id) => Formation.AllRopes.Single(r => r.Name == id);
    public PlayerTile Tile(string id) => Formation.AllTiles.Single(t => t.Name == id);

    /// <summary>Holds the primary button at these world points, one frame each, then releases.</summary>
    public void Stroke(params Vector2[] points)
    {
        var camera = Engine.MainCamera!;
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(new Vector3(p.X, p.Y, 0f));
            Engine.Input.SetPointer(new Vector2(s.X, s.Y), held: true);
            Tick();
        }
        Engine.Input.SetPointer(Engine.Input.PointerPosition, held: false);
        Tick();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Debug) Logs.Add(text);
    }

    protected override void Release() => Engine.Log.Written -= OnLog;
}

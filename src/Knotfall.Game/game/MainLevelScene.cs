using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Collector;
using Knotfall.Game.Feedback;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Flow;

/// <summary>
/// The game scene "MainLevel" (build index 1). Every load is one attempt at one level. The game
/// manager is the first object with a creation step, so that its level choice, first phase and
/// tray come before any other object of the scene is created; then the camera, the swipe, the
/// currency, the sound and the HUD.
/// </summary>
public static class MainLevelScene
{
    public const string NAME = "MainLevel";
    public const int BUILD_INDEX = 1;

    // A little above the board's centre, so that the HUD strip at the top clears the bars at 6.5 to 7.
    public static readonly Vector3 CameraPosition = new(0f, 0.7f, -10f);
    public const float CAMERA_SIZE = 8.7f;
    public static readonly Color Background = new(0.91f, 0.94f, 0.98f);
    public static readonly Vector3 FormationPoint = Vector3.Zero;
    public static readonly Vector3 CollectorPoint = new(0f, -6.6f, 0f);

    /// <param name="levelOverride">Plays this level in place of the level choice (headless runs).</param>
    public static SceneDefinition Definition(GameContent content, LevelData? levelOverride = null)
        => new(NAME, engine => Build(engine, content, levelOverride));

    private static void Build(GameEngine engine, GameContent content, LevelData? levelOverride)
    {
        PreparePhaseTemplates(content, levelOverride);
        foreach (var colour in content.ColorList) colour.DestroyedParticlesPrefab ??= EffectTemplates.PopParticles(colour);
        var prefabs = CreatePrefabs();

        // The two anchors hold no behaviour; they come before the manager so that they are already
        // live when its creation step places the formation and the tray under them.
        var formationPoint = engine.CreateObject("FormationPoint");
        formationPoint.Transform.Position = FormationPoint;
        var collectorPoint = engine.CreateObject("CollectorPoint");
        collectorPoint.Transform.Position = CollectorPoint;

        var managerObject = engine.CreateObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.levels = content.Levels;
        manager.prefabs = prefabs;
        manager.config = content.Config;
        manager.formationPoint = formationPoint.Transform;
        manager.collectorPoint = collectorPoint.Transform;
        manager.levelOverride = levelOverride;
        // Right after the manager, whose creation step chooses the level the tape is of.
        engine.CreateObject("PlayRecorder").AddComponent<PlayRecorder>();

        CreateCamera(engine);
        engine.CreateObject("InputHandler").AddComponent<InputHandler>();
        engine.CreateObject("CurrencyRewardsManager").AddComponent<CurrencyRewardsManager>();
        FeedbackObjects.CreateHapticsManager(engine);
        CreateAudioManager(engine);
        engine.Instantiate(ScreenTemplates.HudCanvas, Vector3.Zero, Quaternion.Identity);
        LessonSceneParts.AddToGameScene(engine);
        SceneEffects.AddTo(engine);
    }

    public static Camera CreateCamera(GameEngine engine)
    {
        var go = engine.CreateObject("Main Camera");
        go.Transform.Position = CameraPosition;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.Background = Background;
        return camera;
    }

    /// <summary>Builds the phase templates of every level once; later loads reuse them.</summary>
    public static void PreparePhaseTemplates(GameContent content, LevelData? extra = null)
    {
        foreach (var level in content.LevelsByName.Values.Append(extra))
        {
            if (level is null || level.PhasesPrefabs.Count == level.Phases.Count) continue;
            level.PhasesPrefabs.Clear();
            for (var i = 0; i < level.Phases.Count; i++)
                level.PhasesPrefabs.Add(PhaseTemplateBuilder.Build(level.Phases[i], content, $"{level.Name}/phase{i + 1}"));
        }
    }

    /// <param name="failScreen">Whether a loss opens the fail screen; without it the level fades out and replays itself.</param>
    public static PrefabsData CreatePrefabs(bool failScreen = true) => new()
    {
        NormalTilePrefab = BoardTemplates.NormalTile,
        RopePrefab = BoardTemplates.Rope,
        BottomCollectorPrefab = BoardTemplates.BottomCollector,
        RopeBreakParticlesPrefab = BoardTemplates.RopeBreakParticles,
        RopeRefusedSparkPrefab = BoardTemplates.RopeRefusedSpark,
        InputTrailPrefab = BoardTemplates.InputTrail,
        CollectorCollisionParticlePrefab = BoardTemplates.CollectorCollisionParticle,
        WinScreenPrefab = ScreenTemplates.WinScreen,
        FadeCanvasPrefab = ScreenTemplates.Fade,
        TutorialCanvasPrefab = TutorialTemplates.TutorialCanvas(),
        FailScreenPrefab = failScreen ? PopupTemplates.FailScreen : null,
        BuyExtraPrefab = PopupTemplates.BuyExtra,
        SettingsPanelPrefab = PopupTemplates.SettingsPanel,
        LevelMapPrefab = LevelMapTemplates.LevelMap,
        FinaleCardPrefab = FinaleCardTemplates.FinaleCard,
        RewardTextPrefab = PopupTemplates.RewardText,
    };

    private static void CreateAudioManager(GameEngine engine)
    {
        var audio = engine.Audio;
        var manager = engine.CreateObject("AudioManager").AddComponent<AudioManager>();
        manager.tilePop = AudioData.Named(audio, "pop", volume: 0.9f, pitchVariation: 0.03f);
        manager.tilePopPitchIncrease = 0.1f;
        manager.tilePopMaxPitch = 2f;
        manager.tileHitBottom = AudioData.Named(audio, "land", volume: 0.7f, pitchVariation: 0.08f);
        manager.ropeCut = AudioData.Named(audio, "cut", volume: 0.8f, pitchVariation: 0.1f);
        manager.ropeRefused = AudioData.Named(audio, "clink", volume: 0.45f, pitchVariation: 0.06f);
        manager.levelStart = AudioData.Named(audio, "level_start");
        manager.win = AudioData.Named(audio, "win");
        manager.lose = AudioData.Named(audio, "lose");
        manager.extraMovesBought = AudioData.Named(audio, "purchase");
        manager.finishEffectShoot = AudioData.Named(audio, "finish_shoot");
    }
}

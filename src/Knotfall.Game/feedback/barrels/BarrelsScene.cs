using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Input;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The advert scene "Barrels": the game scene with its own game manager and level
/// (content/levels/barrels.json), a row of coloured barrels in place of the tray and a sensor for
/// misses below them. A loss reloads this scene, as a loss in the game does.
/// </summary>
/// <remarks>
/// The game manager always places a tray; here it stands far below the view, where no tile gets to
/// (the miss sensor catches every tile first), so the tray is never seen and never used. The barrels
/// take one colour each, in the order of the colour list. A hand follows the pointer, as a finger
/// would in a recording. The level is read when the scene is first built; a broken file shows its
/// errors in place of the scene.
/// </remarks>
public static class BarrelsScene
{
    public const string NAME = "Barrels";
    public const string LEVEL_NAME = "barrels";
    public const int BARREL_COUNT = 4;
    public const float BARREL_Y = -5.6f;
    public const float BARREL_SPACING = 2.1f;
    public const float SENSOR_Y = -8.4f;
    public static readonly Vector3 HiddenCollectorPoint = new(0f, -40f, 0f);

    /// <param name="levelOverride">Plays this level in place of barrels.json (headless runs).</param>
    public static SceneDefinition Definition(GameContent content, LevelData? levelOverride = null)
    {
        LoadResult<LevelData>? loaded = null;
        return new SceneDefinition(NAME, engine =>
        {
            var level = levelOverride;
            if (level is null)
            {
                loaded ??= ContentLoader.LoadLevelFile(LEVEL_NAME, content);
                level = loaded.Value;
                if (level is null)
                {
                    foreach (var line in loaded.ErrorLines) engine.Log.Error(line);
                    MainLevelScene.CreateCamera(engine);
                    engine.Instantiate(ScreenTemplates.ContentErrors(loaded.ErrorLines), Vector3.Zero, Quaternion.Identity);
                    return;
                }
            }
            Build(engine, content, level);
        });
    }

    private static void Build(GameEngine engine, GameContent content, LevelData level)
    {
        MainLevelScene.PreparePhaseTemplates(content, level);

        var formationPoint = engine.CreateObject("FormationPoint");
        formationPoint.Transform.Position = MainLevelScene.FormationPoint;
        var collectorPoint = engine.CreateObject("CollectorPoint");
        collectorPoint.Transform.Position = HiddenCollectorPoint;

        var manager = engine.CreateObject("GameManager").AddComponent<GameManager>();
        manager.levels = content.Levels;
        manager.prefabs = MainLevelScene.CreatePrefabs(failScreen: false); // a loss replays the scene at once
        manager.config = content.Config;
        manager.formationPoint = formationPoint.Transform;
        manager.collectorPoint = collectorPoint.Transform;
        manager.levelOverride = level;

        MainLevelScene.CreateCamera(engine);
        engine.CreateObject("InputHandler").AddComponent<InputHandler>();
        engine.CreateObject("CurrencyRewardsManager").AddComponent<CurrencyRewardsManager>();
        var audio = CreateAudioManager(engine);

        var colours = content.ColorList.Take(BARREL_COUNT).ToList();
        var left = -(colours.Count - 1) * BARREL_SPACING * 0.5f;
        for (var i = 0; i < colours.Count; i++)
        {
            var barrel = BarrelTemplates.Barrel(colours[i], audio.tilePop, audio.lose);
            engine.Instantiate(barrel, new Vector3(left + i * BARREL_SPACING, BARREL_Y, 0f), Quaternion.Identity);
        }
        engine.Instantiate(BarrelTemplates.MissSensor(width: 16f), new Vector3(0f, SENSOR_Y, 0f), Quaternion.Identity);

        engine.CreateObject("BarrelSceneDirector").AddComponent<BarrelSceneDirector>();
        engine.Instantiate(LessonTemplates.AdHand, Vector3.Zero, Quaternion.Identity);
        if (engine.IsEditor) engine.CreateObject("BarrelSceneShortcut").AddComponent<BarrelSceneShortcut>();
    }

    private static AudioManager CreateAudioManager(GameEngine engine)
    {
        var audio = engine.Audio;
        var manager = engine.CreateObject("AudioManager").AddComponent<AudioManager>();
        manager.tilePop = AudioData.Named(audio, "pop", volume: 0.9f, pitchVariation: 0.03f);
        manager.ropeCut = AudioData.Named(audio, "cut", volume: 0.8f, pitchVariation: 0.1f);
        manager.levelStart = AudioData.Named(audio, "level_start");
        manager.lose = AudioData.Named(audio, "lose");
        return manager;
    }
}

using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Flow;

/// <summary>
/// The start-up scene (build index 0): applies the global settings and goes on to the game scene.
/// The consent step is not part of the game yet, so it is treated as settled and "MainLevel" is
/// loaded on the first frame.
/// </summary>
public static class StartupScene
{
    public const string NAME = "Startup";
    public const int BUILD_INDEX = 0;

    public static SceneDefinition Definition { get; } = new(NAME, Build);

    private static void Build(GameEngine engine)
    {
        MainLevelScene.CreateCamera(engine);
        engine.CreateObject("GameInitializer").AddComponent<StartupLoader>();
        Feedback.FeedbackObjects.CreateMusicManager(engine);
        LessonSceneParts.AddToStartup(engine);
    }

    /// <summary>A scene that only shows a screen (the content error list, say) over the soft background.</summary>
    public static SceneDefinition ShowOnly(Template screen) => new(NAME, engine =>
    {
        MainLevelScene.CreateCamera(engine);
        engine.Instantiate(screen, Vector3.Zero, Quaternion.Identity);
    });

    private sealed class StartupLoader : Behaviour
    {
        protected override void OnCreate() => Time.TargetFrameRate = 60;

        protected override void OnFirstFrame() => Engine.Scenes.LoadScene(MainLevelScene.NAME);
    }
}

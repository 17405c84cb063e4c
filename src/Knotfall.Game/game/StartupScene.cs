using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Flow;

/// <summary>
/// The start-up scene (build index 0): applies the global settings, asks for consent on the first
/// run and goes on to the game scene.
/// </summary>
public static class StartupScene
{
    public const string NAME = "Startup";
    public const int BUILD_INDEX = 0;

    public static SceneDefinition Definition { get; } = new(NAME, Build);

    private static void Build(GameEngine engine)
    {
        MainLevelScene.CreateCamera(engine);
        GameInitializer.Place(engine);
        Feedback.FeedbackObjects.CreateMusicManager(engine);
        LessonSceneParts.AddToStartup(engine);
    }

    /// <summary>A scene that only shows a screen (the content error list, say) over the soft background.</summary>
    public static SceneDefinition ShowOnly(Template screen) => new(NAME, engine =>
    {
        MainLevelScene.CreateCamera(engine);
        engine.Instantiate(screen, Vector3.Zero, Quaternion.Identity);
    });
}

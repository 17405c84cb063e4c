using Knotfall.Engine.Core;
using Knotfall.Game.Analytics;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Tutorials;

/// <summary>What the lessons, the analytics and the advert scene add to the game's scenes; each scene calls one line here.</summary>
public static class LessonSceneParts
{
    /// <summary>The start-up scene runs once per start of the game: the place for the one kept tray lesson.</summary>
    public static void AddToStartup(GameEngine engine)
        => engine.CreateObject("TutorialsInitializer").AddComponent<TutorialsInitializer>().limitedSpaceTutorial = LessonTemplates.LimitedSpaceTutorial;

    /// <summary>After the game manager: the level's lesson, the analytics listener and, in development, the advert shortcut.</summary>
    public static void AddToGameScene(GameEngine engine)
    {
        engine.CreateObject("Tutorial_Level1").AddComponent<LevelTutorialSetup>();
        engine.CreateObject("GameEventsManager").AddComponent<GameEventsManager>();
        if (engine.IsEditor) engine.CreateObject("BarrelSceneShortcut").AddComponent<BarrelSceneShortcut>();
    }
}

using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.UI;

namespace Knotfall.Game.Flow;

/// <summary>
/// The game's one registration point: the hosts (window, sim, bench) hand it an engine and the
/// loaded content, and it registers the scenes in build order. Broken content registers a start-up
/// scene that lists the errors instead of the game.
/// </summary>
public static class KnotfallGame
{
    public const string START_SCENE_NAME = StartupScene.NAME;

    public static void Register(GameEngine engine, GameContent content) => Register(engine, content, levelOverride: null);

    /// <param name="levelOverride">Plays this level at every load in place of the level choice.</param>
    public static void Register(GameEngine engine, GameContent content, LevelData? levelOverride)
    {
        engine.Prefs.OwnKeys = GameData.IsOwnKey;
        engine.Scenes.Register(StartupScene.Definition);
        engine.Scenes.Register(MainLevelScene.Definition(content, levelOverride));
        engine.Scenes.Register(BarrelsScene.Definition(content, levelOverride));
    }

    /// <summary>Registers a start-up scene that shows <paramref name="errorLines"/> and goes nowhere.</summary>
    public static void RegisterContentErrors(GameEngine engine, IReadOnlyList<string> errorLines)
        => engine.Scenes.Register(StartupScene.ShowOnly(ScreenTemplates.ContentErrors(errorLines)));

    /// <summary>
    /// Takes every object of the running scene down at once: their disable steps drop their
    /// subscriptions to the game's static events. For headless runs and tests that leave an
    /// engine behind, so that nothing of it hears the next one.
    /// </summary>
    public static void TearDown(GameEngine engine)
    {
        foreach (var root in engine.Scenes.Active.Roots.ToList()) root.SetActive(false);
    }

    /// <summary>
    /// Loads the content (the shipped one, or <paramref name="contentOverrideDir"/>'s data files),
    /// writes its warnings and errors to <paramref name="stderr"/>, and registers the game, or the
    /// error screen when the content is broken. Returns the content, or null when it is broken.
    /// </summary>
    public static GameContent? Boot(GameEngine engine, string? contentOverrideDir, TextWriter stderr)
    {
        var result = ContentLoader.Load(contentOverrideDir);
        if (result.Report(stderr) is { } content)
        {
            Register(engine, content);
            return content;
        }
        RegisterContentErrors(engine, result.ErrorLines);
        return null;
    }
}

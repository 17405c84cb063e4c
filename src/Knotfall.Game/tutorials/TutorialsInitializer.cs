using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// Creates the tray lesson for a player who has finished at most one level. It lives in the
/// start-up scene, which runs once per start of the game, so reloads of the game scene never make a
/// second kept lesson.
/// </summary>
public sealed class TutorialsInitializer : Behaviour
{
    public const int MAX_LEVELS_FINISHED = 1;

    public Template? limitedSpaceTutorial;

    protected override void OnCreate()
    {
        if (GameData.LevelsFinished <= MAX_LEVELS_FINISHED) SpawnTutorial(limitedSpaceTutorial);
    }

    public void SpawnTutorial(Template? prefab)
    {
        if (prefab is null) return;
        var tutorial = Instantiate(prefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        tutorial.DontDestroyOnLoad();
    }
}

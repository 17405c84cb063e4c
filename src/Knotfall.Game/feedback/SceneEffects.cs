using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The game scene's standing effects: the background spawner, which places the soft background
/// at every level start, and the lose flash over the tray, which plays when the level is lost.
/// </summary>
public static class SceneEffects
{
    public static void AddTo(GameEngine engine)
    {
        var spawner = engine.CreateObject("BackgroundSpawner").AddComponent<BackgroundSpawner>();
        spawner.backgroundPrefabs.Add(EffectTemplates.Background);
        engine.Instantiate(EffectTemplates.LoseFlash, MainLevelScene.CollectorPoint, Quaternion.Identity);
    }
}

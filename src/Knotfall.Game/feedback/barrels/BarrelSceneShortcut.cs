using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>Development builds only: F9 switches between the game scene and the advert scene.</summary>
public sealed class BarrelSceneShortcut : Behaviour
{
    public const Key KEY = Key.F9;

    protected override void OnUpdate()
    {
        if (!Input.IsKeyPressed(KEY)) return;
        var target = Engine.Scenes.Active.Name == BarrelsScene.NAME ? MainLevelScene.NAME : BarrelsScene.NAME;
        if (Engine.Scenes.Contains(target)) Engine.Scenes.LoadScene(target);
    }
}

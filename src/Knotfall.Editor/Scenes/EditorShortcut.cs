using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// The development build's key in the game scene: opens the level being played in the editor
/// (the board left unsaved there, if any, comes back first; nothing is lost), and the same key
/// in the editor goes back to the game.
/// </summary>
public sealed class EditorShortcut : Behaviour
{
    public const Key KEY = Key.F10;
    public EditorStage? stage;

    protected override void OnUpdate()
    {
        if (!Input.IsKeyPressed(KEY) || stage is null || GameManager.Instance is not { } game) return;
        stage.OpenFromGame(Engine, game.Level);
    }
}

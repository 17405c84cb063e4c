using Knotfall.Engine.Core;

namespace Knotfall.Editor;

/// <summary>In play: the way back to the table.</summary>
public sealed class EditorReturn : Behaviour
{
    public EditorStage? stage;

    protected override void OnUpdate()
    {
        if (Input.IsKeyPressed(EditorScenes.BACK_KEY)) Engine.Scenes.LoadScene(EditorScenes.EDITOR);
    }

    // The game closing while the board is played: the player's store is the game's again.
    // (A reload of the played board keeps the throwaway store; the way back restores it too.)
    protected override void OnDestroy()
    {
        if (Engine.IsShutDown) stage?.EndPlay();
    }
}

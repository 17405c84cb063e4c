using Knotfall.Engine.Core;
using Knotfall.Engine.Input;

namespace Knotfall.Game.Flow;

/// <summary>
/// The development build's level keys: Page Up plays the next level, Page Down the one before.
/// A player's build removes it as soon as it is created, so it never acts there.
/// </summary>
public sealed class SceneSwitcher : Behaviour
{
    public Key nextKey = Key.PageUp;
    public Key previousKey = Key.PageDown;

    protected override void OnCreate()
    {
        if (Engine.IsEditor) return;
        // Destruction waits for the end of the frame; turning it off first keeps it from acting before.
        Enabled = false;
        Destroy();
    }

    protected override void OnUpdate()
    {
        if (Input.IsKeyPressed(nextKey)) NextLevel(+1);
        if (Input.IsKeyPressed(previousKey)) NextLevel(-1);
    }

    /// <summary>
    /// Moves the finished count by <paramref name="advance"/> and reloads the scene, which chooses
    /// its level from that count. Going back from level 1 stores −1, which reads as 0: level 1 again.
    /// </summary>
    public void NextLevel(int advance)
    {
        GameData.LevelsFinished = GameData.AddWithoutWrapping(GameData.LevelsFinished, advance);
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }
}

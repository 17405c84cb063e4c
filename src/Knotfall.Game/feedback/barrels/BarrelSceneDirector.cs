using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Loops the advert: once every tile of the board is in a barrel, the scene starts again after a
/// short pause. The game manager's own win is never reached here (no tile lands in a tray), and that
/// is wanted: a win would store the advert as a finished level of the player's progress.
/// </summary>
public sealed class BarrelSceneDirector : Behaviour
{
    public const float RESTART_DELAY = 1.5f;

    private bool _tileRemoved;
    private bool _restarting;

    protected override void OnEnable() => PlayerTile.OnDestroyed += NoteTileRemoved;
    protected override void OnDisable() => PlayerTile.OnDestroyed -= NoteTileRemoved;

    private void NoteTileRemoved(PlayerTile tile) => _tileRemoved = true;

    // Read in the frame after a removal, when the removed tiles are gone from the board.
    protected override void OnUpdate()
    {
        if (!_tileRemoved || _restarting) return;
        _tileRemoved = false;
        if (GameManager.Instance is not { State: Enums.GameState.Playing, Formation: { } formation }) return;
        if (formation.BalloonTiles.Count > 0 || formation.GeneratorTiles.Any(g => g.RemainingTilesInsideCount > 0)) return;
        _restarting = true;
        Invoke(nameof(Restart), RESTART_DELAY);
    }

    public void Restart()
    {
        if (GameManager.Instance?.State == Enums.GameState.Playing) Engine.Scenes.ReloadActive();
    }
}

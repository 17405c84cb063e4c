using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>
/// A bar the formation hangs from. It records its rest height when the formation is prepared and
/// notes when it first ran. The sliding down as the board empties is not part of the game yet:
/// the bar stands still, and the fields below are the values that sliding will use.
/// </summary>
public sealed class TopBar : Behaviour
{
    // Read by the sliding, which is not built yet.
#pragma warning disable CS0414
    /// <summary>Floor: at or below this height the bar neither moves nor recomputes.</summary>
    private float _minYPos = 6.5f;
    private float _desiredYPos;
    /// <summary>A bring-down happens only when the lowest hanging tile is higher than this.</summary>
    private float _lowestTileYPosToBringDown = 5.0f;
    /// <summary>Where a bring-down aims to put the lowest hanging tile.</summary>
    private float _lowestTileDesiredYPos = 0.0f;
    private Transform? _transform;
    private float _lastTimeRopeCut = 0f;
    private float _timeSpawnedAt;
#pragma warning restore CS0414

    /// <summary>The height the bar moves to.</summary>
    public float DesiredYPos => _desiredYPos;

    /// <summary>Game time of the bar's first frame.</summary>
    public float TimeSpawnedAt => _timeSpawnedAt;

    /// <summary>Records the bar's current world height as its rest height (before the entry slide).</summary>
    public void Initialize()
    {
        _transform = Transform;
        _desiredYPos = _transform.Position.Y;
    }

    protected override void OnFirstFrame() => _timeSpawnedAt = Time.Time;
}

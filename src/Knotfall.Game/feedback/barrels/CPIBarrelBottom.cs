using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The bottom of a barrel: the first tile to touch it is handed to the barrel; for
/// <see cref="REARM_SECONDS"/> of game time after that, further tile contacts are ignored (a tile
/// that arrived then stays where it is until it touches the bottom again).
/// </summary>
public sealed class CPIBarrelBottom : Behaviour
{
    public const float REARM_SECONDS = 0.1f;

    private CPIBarrel? _parentBarrel;
    private float _lastTimeTriggered = float.NegativeInfinity;

    protected override void OnCreate() => _parentBarrel = GameObject.GetComponentInParent<CPIBarrel>();

    protected override void OnContactBegin(Contact contact)
    {
        if (Time.Time < _lastTimeTriggered + REARM_SECONDS) return;
        if (contact.Other.GetComponent<NormalTile>() is not { } tile) return;
        _lastTimeTriggered = Time.Time;
        if (_parentBarrel is null) return;
        if (ReferenceEquals(tile.Color, _parentBarrel.color))
        {
            _parentBarrel.CollectTile(tile);
            return;
        }
        _parentBarrel.BadTile(tile);
        GameManager.Instance?.Lose();
    }
}

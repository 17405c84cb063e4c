using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Feedback;

/// <summary>The sensor under the barrels: any tile that reaches it missed every barrel, and the level is lost.</summary>
public sealed class CPIBarrelWrongCubeCheck : Behaviour
{
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.GetComponent<PlayerTile>() is not null) GameManager.Instance?.Lose();
    }
}

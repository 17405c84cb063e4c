using Knotfall.Engine.Core;

namespace Knotfall.Game.UI;

/// <summary>A place in the HUD for score pop-ups; it does nothing by itself.</summary>
public sealed class ScoreFloatingTextManager : Behaviour
{
}

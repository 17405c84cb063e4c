using Knotfall.Engine.Core;

namespace Knotfall.Game.Tutorials;

/// <summary>Marks a spot in authored content that a tutorial may point at; carries nothing.</summary>
public sealed class TutorialHighlightPoint : Behaviour
{
}

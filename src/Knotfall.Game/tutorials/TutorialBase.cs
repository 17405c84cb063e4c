using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Tutorials;

/// <summary>A tutorial that opens one canvas with one authored message.</summary>
public abstract class TutorialBase : Behaviour
{
    // Authored on the tutorial object.
    internal string text = "";
    /// <summary>Height of the message box before it is multiplied by the HUD canvas's scale factor.</summary>
    internal float textYPos = 500f;
    /// <summary>Size of the highlight frame, in layout units.</summary>
    internal Vector2 highlighterSize;
}

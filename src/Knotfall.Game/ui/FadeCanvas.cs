using Knotfall.Engine.Core;

namespace Knotfall.Game.UI;

/// <summary>The full-screen fade overlay: it removes itself once its fade-in has played.</summary>
public sealed class FadeCanvas : Behaviour
{
    /// <summary>Animation event at the end of "FadeIn".</summary>
    public void RemoveAfterFade() => GameObject.Destroy();
}

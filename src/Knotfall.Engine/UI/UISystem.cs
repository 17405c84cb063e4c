using Knotfall.Engine.Core;

namespace Knotfall.Engine.UI;

/// <summary>Hands the frame's pointer to the UI: buttons under it see hover, press and click.</summary>
public sealed class UISystem
{
    private readonly GameEngine _engine;

    internal UISystem(GameEngine engine) => _engine = engine;

    internal void DispatchInput() { }
}

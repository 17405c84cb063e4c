using Knotfall.Engine.Core;

namespace Knotfall.Engine.UI;

/// <summary>
/// A button: a press that begins and ends over its <see cref="UIRect"/> calls <see cref="OnClick"/>.
/// <see cref="IsHovered"/> and <see cref="IsPressed"/> are kept for the host to draw its states.
/// </summary>
public sealed class UIButton : Component
{
    /// <summary>The name scripts use to press it (for example "settings").</summary>
    public string? Id { get; set; }
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Calls the bound operation, as a click does.</summary>
    public void Click() => OnClick?.Invoke();
}

using Knotfall.Engine.Core;

namespace Knotfall.Engine.UI;

/// <summary>
/// A button: a press that begins over its <see cref="UIRect"/> and is released over it calls
/// <see cref="OnClick"/> once. <see cref="IsHovered"/> and <see cref="IsPressed"/> are kept for the
/// host to draw its states. Only buttons that are active and enabled take part; the UI knows them
/// from their enable step on.
/// </summary>
public sealed class UIButton : Component
{
    /// <summary>The name scripts use to press it (for example "settings").</summary>
    public string? Id { get; set; }
    /// <summary>Other names that press the same button (a name kept when two buttons became one).</summary>
    public IReadOnlyList<string> Aliases { get; set; } = [];
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>
    /// A control that follows the pointer while it is pressed (a slider): a press that begins on
    /// it belongs to the control for as long as it lasts, however far it travels.
    /// </summary>
    public bool FollowsPointer { get; set; }
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Calls the bound operation, as a click does.</summary>
    public void Click() => OnClick?.Invoke();

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        Engine.UI.Unregister(this);
    }
}

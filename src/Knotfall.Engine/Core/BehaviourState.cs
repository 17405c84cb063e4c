namespace Knotfall.Engine.Core;

/// <summary>Where a component stands in its life. Transitions only go down this list, except Enabled ⇄ Disabled.</summary>
public enum BehaviourState
{
    /// <summary>Attached, but its object has not yet been active in a live scene: no step has run.</summary>
    New,
    /// <summary>The creation step has run; the component is not currently active and enabled.</summary>
    Disabled,
    /// <summary>Active and enabled: its enable step has run and its per-frame steps run.</summary>
    Enabled,
    /// <summary>Removed at the end of a frame; its destruction step has run. Nothing runs on it again.</summary>
    Destroyed,
}

namespace Knotfall.Engine.Core;

/// <summary>The stages of one frame, in the order <see cref="GameEngine.Tick"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Between frames (also while a scene is being built outside a frame).</summary>
    Idle,
    /// <summary>1. The host's input is in place; UI buttons hear their clicks.</summary>
    Input,
    /// <summary>2. Fixed physics steps: transforms to bodies, step, poses back, contacts delivered.</summary>
    Physics,
    /// <summary>3. First-frame steps of behaviours that have not had one.</summary>
    FirstFrame,
    /// <summary>4. Per-frame steps.</summary>
    Update,
    /// <summary>5. Tweens.</summary>
    Tweens,
    /// <summary>6. Animators (with their events) and operations called by name after a delay.</summary>
    Animation,
    /// <summary>7. Routines whose waits are over.</summary>
    Routines,
    /// <summary>8. Late steps.</summary>
    LateUpdate,
    /// <summary>9. End of frame: due destructions, then the routines waiting for the end of the frame, then the store's flush.</summary>
    EndOfFrame,
    /// <summary>10. The host draws what the scene holds.</summary>
    Render,
    /// <summary>11. A scene load that was asked for during the frame.</summary>
    SceneLoad,
}

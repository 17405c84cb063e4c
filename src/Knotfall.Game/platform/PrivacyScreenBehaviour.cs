using Knotfall.Engine.Core;

namespace Knotfall.Game.Platform;

/// <summary>
/// The consent screen of the start-up scene. For now it has no look of its own: it only carries the
/// notification that the player pressed Play on it.
/// </summary>
/// <remarks>
/// A behaviour rather than a static holder, because the screen it grows into lives on an object of the
/// start-up scene next to <c>GameInitializer</c> and will need the frame steps (showing its panel,
/// its Play button bound to <see cref="PlayPressed"/>). The notification stays static so that the
/// start-up can subscribe without finding the screen, and so code without a screen (the sim, tests)
/// can raise it through <see cref="RaisePlayPressed"/>.
/// </remarks>
public class PrivacyScreenBehaviour : Behaviour
{
    /// <summary>Raised when the player presses Play on the consent screen.</summary>
    public static event Action? OnPlayPressedCUSTOM;

    public static void RaisePlayPressed() => OnPlayPressedCUSTOM?.Invoke();

    /// <summary>The Play button's handler.</summary>
    public void PlayPressed() => RaisePlayPressed();
}

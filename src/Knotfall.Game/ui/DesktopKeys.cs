using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The keyboard on the desktop, on the HUD: Esc opens the settings panel and closes it again,
/// F11 switches full screen. The development build adds F7 (the fail screen) and F8 (the
/// extra-cards offer), which the game flow never opens, for a look. Each key calls the same
/// operation as the control on screen.
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    public Key settingsKey = Key.Escape;
    public Key fullScreenKey = Key.F11;
    public Key failScreenKey = Key.F7;
    public Key extraCardsKey = Key.F8;

    private GameCanvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<GameCanvas>();

    protected override void OnUpdate()
    {
        if (Input.IsKeyPressed(settingsKey)) ToggleSettings();
        if (Input.IsKeyPressed(fullScreenKey)) Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
        if (!Engine.IsEditor) return;
        if (Input.IsKeyPressed(failScreenKey)) OpenFailScreen();
        if (Input.IsKeyPressed(extraCardsKey)) OpenExtraCardsOffer();
    }

    private void ToggleSettings()
    {
        if (_canvas is null) return;
        if (_canvas.OpenPanel() is { } panel) panel.ClosePressed();
        else _canvas.SettingsButtonPressed();
    }

    private void OpenFailScreen()
    {
        if (GameManager.Instance is not { } gm || gm.Prefabs.FailScreenPrefab is not { } template) return;
        if (Engine.Scenes.Active.FindFirst<FailScreen>() is not null) return;
        var screen = Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<FailScreen>();
        screen?.Initialize(gm);
    }

    /// <summary>Opens the offer as the game manager would: under the formation, with the configured amount and price.</summary>
    private void OpenExtraCardsOffer()
    {
        if (GameManager.Instance is not { Formation: { } formation } gm || gm.Prefabs.BuyExtraPrefab is not { } template) return;
        if (Engine.Scenes.Active.FindFirst<BuyExtraCards>() is not null) return;
        var offer = Instantiate(template, formation.Transform.Position, Quaternion.Identity, formation.Transform);
        offer.Initialize(gm.Config.BuyExtraMovesAmount, gm.Config.BuyExtraMovesPrice);
    }
}

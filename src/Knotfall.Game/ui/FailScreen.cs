using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Collector;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The fail screen, opened by the game manager once the loss effect has played: what happened, in
/// one line (the tray was full, and the colour of the tile that found no room, shown as that tile),
/// and "Try again", which plays the level again at once. Esc and a tap beside the card do nothing.
/// It also carries a buy option with a price, hidden for now: a purchase only announces itself.
/// </summary>
public sealed class FailScreen : Behaviour
{
    public const string TRY_AGAIN_LABEL = "Try again";

    public static event Action? OnBuySucceeded;
    /// <summary>Raised on the screen's first frame (for traces; no game code listens).</summary>
    public static event Action? OnSpawned;
    /// <summary>Raised when "Try again" is pressed, before the level reloads.</summary>
    public static event Action? OnTryAgainPressed;

    public UIText? priceLabel;
    public UIText? amountLabel;
    /// <summary>The one line that says why the level was lost.</summary>
    public UIText? reasonLabel;
    /// <summary>The tile that found no room, drawn in its colour with its symbol; hidden when the loss names no colour.</summary>
    public UIImage? tileImage;
    public UIImage? tileSymbol;
    public List<GameObject> buyExtraVersion = new();
    private GameManager? _gameManager;

    protected override void OnFirstFrame() => OnSpawned?.Invoke();

    public void Initialize(GameManager gameManager)
    {
        _gameManager = gameManager;
        SetBuyOptionShown(false);
        var config = gameManager.Config;
        if (priceLabel is not null) priceLabel.Text = config.BuyExtraMovesPrice.ToString(CultureInfo.InvariantCulture);
        if (amountLabel is not null) amountLabel.Text = BuyExtraCards.CardsText(config.BuyExtraMovesAmount);
        ShowReason(gameManager.Collector?.Loss);
    }

    /// <summary>
    /// Shows or hides the buy option (its button with the amount and the price). Hidden by
    /// <see cref="Initialize"/>: nothing gives a purchase an effect yet.
    /// </summary>
    public void SetBuyOptionShown(bool shown)
    {
        foreach (var go in buyExtraVersion) go.SetActive(shown);
    }

    /// <summary>
    /// What happened, in one sentence: the tray was full, and the tile's colour when the loss names
    /// one. It breaks after the colon so that it reads at the smallest window.
    /// </summary>
    public static string ReasonText(TrayLoss? loss) => loss?.Colour is not { } colour
        ? "The tray was full."
        : loss.FoundNoSlot
            ? $"The tray was full:\nno room for the {colour.Id} tile."
            : $"The tray was full:\nthe {colour.Id} tile took the last slot.";

    private void ShowReason(TrayLoss? loss)
    {
        if (reasonLabel is not null) reasonLabel.Text = ReasonText(loss);
        var colour = loss?.Colour;
        if (tileImage is not null)
        {
            tileImage.GameObject.SetActive(colour is not null);
            if (colour is not null) tileImage.Color = colour.Color;
        }
        if (tileSymbol is not null && colour is not null) tileSymbol.Sprite = colour.Symbol;
    }

    /// <summary>Replays the level, running again at full speed.</summary>
    public void TryAgainPressed()
    {
        OnTryAgainPressed?.Invoke();
        GameManager.Instance?.PlayAgain();
        TimeManager.SetTimeScale(1f);
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }

    /// <summary>Announces the purchase (every listener runs first), then removes the screen.</summary>
    public void BuyExtraPressed()
    {
        OnBuySucceeded?.Invoke();
        GameObject.Destroy();
    }
}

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
    /// <summary>Raised after a continue was bought and the level plays on, with its price and the slots the tray gained.</summary>
    public static event Action<uint, int>? OnContinued;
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
        var config = gameManager.Config;
        SetBuyOptionShown(CanContinue(gameManager));
        if (priceLabel is not null) priceLabel.Text = config.BuyExtraMovesPrice.ToString(CultureInfo.InvariantCulture);
        if (amountLabel is not null) amountLabel.Text = SlotsText(config.ContinueSlots);
        ShowReason(gameManager.Collector?.Loss);
    }

    /// <summary>"+1 slot", "+2 slots": what a continue adds to the tray.</summary>
    public static string SlotsText(int slots) => string.Create(CultureInfo.InvariantCulture, $"+{slots} slot{(slots == 1 ? "" : "s")}");

    /// <summary>
    /// Whether the buy option, a continue, is offered: to a player with the gems for it, on a
    /// level its tray lost, once a play, and only where the new room lets the play go on.
    /// </summary>
    public static bool CanContinue(GameManager manager)
        => CurrencyRewardsManager.CanAfford(manager.Config.BuyExtraMovesPrice) && manager.Collector?.ContinueWouldHold(manager.Config.ContinueSlots) == true;

    /// <summary>
    /// Shows or hides the buy option (its button with the amount and the price): shown by
    /// <see cref="Initialize"/> when a continue is on offer.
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

    /// <summary>
    /// The continue: its price paid, the purchase announced (every listener runs first), the level
    /// plays on with the wider tray, and the screen goes. A press that can no longer be honoured
    /// (the gems are gone) does nothing.
    /// </summary>
    public void BuyExtraPressed()
    {
        if (_gameManager is not { } manager || !CanContinue(manager)) return;
        var config = manager.Config;
        if (CurrencyRewardsManager.Instance is not { } rewards || !rewards.Spend(config.BuyExtraMovesPrice, CurrencyRewardsManager.CONTINUE_ITEM)) return;
        OnBuySucceeded?.Invoke();
        if (manager.Continue(config.ContinueSlots)) OnContinued?.Invoke(config.BuyExtraMovesPrice, config.ContinueSlots);
        GameObject.Destroy();
    }
}

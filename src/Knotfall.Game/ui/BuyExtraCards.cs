using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The extra-cards offer: a number of cards for a price, with a retry button beside the buy button.
/// A purchase only announces itself; nothing is charged or granted.
/// </summary>
public sealed class BuyExtraCards : Behaviour
{
    public static event Action? OnSpawned;
    public static event Action? OnBuySucceeded;
    public static event Action? OnRetryPressed;

    public UIText? cardsAmountLabel;
    public UIText? priceLabel;

    protected override void OnEnable()
    {
        FailScreen.OnBuySucceeded += DestroySelf;
        GameManager.OnGameWon += DestroySelf;
    }

    protected override void OnDisable()
    {
        FailScreen.OnBuySucceeded -= DestroySelf;
        GameManager.OnGameWon -= DestroySelf;
    }

    protected override void OnFirstFrame() => OnSpawned?.Invoke();

    /// <summary>"+5 cards" ("+1 card"): a bare "+5" beside a price left the player guessing what the 5 were.</summary>
    public static string CardsText(uint amount) => "+" + amount.ToString(CultureInfo.InvariantCulture) + (amount == 1 ? " card" : " cards");

    public void Initialize(uint cardsAmount, uint price)
    {
        if (cardsAmountLabel is not null) cardsAmountLabel.Text = CardsText(cardsAmount);
        if (priceLabel is not null) priceLabel.Text = price.ToString(CultureInfo.InvariantCulture);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Replays the level; the time scale is left as it is (the reloaded level resets it).</summary>
    public void TryAgainPressed()
    {
        OnRetryPressed?.Invoke();
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }

    public void BuyCardsPressed()
    {
        OnBuySucceeded?.Invoke();
        DestroySelf();
    }

    public void DestroySelf() => GameObject.Destroy();
}

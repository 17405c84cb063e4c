using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The fail screen: try the level again, or buy extra cards. The game flow does not open it (a
/// lost level fades out and replays itself); the development build opens it for a look. Its buy
/// option is always hidden, and a purchase only announces itself.
/// </summary>
public sealed class FailScreen : Behaviour
{
    public static event Action? OnBuySucceeded;
    /// <summary>Raised on the screen's first frame (for traces; no game code listens).</summary>
    public static event Action? OnSpawned;

    public UIText? priceLabel;
    public UIText? amountLabel;
    public List<GameObject> buyExtraVersion = new();
    private GameManager? _gameManager;

    protected override void OnFirstFrame() => OnSpawned?.Invoke();

    public void Initialize(GameManager gameManager)
    {
        _gameManager = gameManager;
        foreach (var go in buyExtraVersion) go.SetActive(false);
        var config = gameManager.Config;
        if (priceLabel is not null) priceLabel.Text = config.BuyExtraMovesPrice.ToString(CultureInfo.InvariantCulture);
        if (amountLabel is not null) amountLabel.Text = BuyExtraCards.CardsText(config.BuyExtraMovesAmount);
    }

    /// <summary>Replays the level, running again at full speed.</summary>
    public void TryAgainPressed()
    {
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

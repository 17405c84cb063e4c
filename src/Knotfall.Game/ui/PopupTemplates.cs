using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// The templates of the pop-ups over a level: the settings panel, the fail screen, the extra-cards
/// offer and the reward text. Same look as the win screen: a dimmed board, a cream card with a
/// gold rim, round buttons. Button ids are the names scripts press them by.
/// </summary>
public static class PopupTemplates
{
    public static readonly string[] RewardWords = ["Great!", "Sweet!", "Awesome!", "Nice!", "Perfect!"];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static readonly Template<SettingsPanel> SettingsPanel = new("SettingsPanel", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 40;
        canvas.BlocksPointer = true;
        var panel = root.AddComponent<SettingsPanel>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), UiBuilder.Backdrop);

        // From the top down, 60 layout units between buttons (48 beside the sliders, which have no
        // outline): 16 px at the smallest view (ScreenTemplates.SmallestView).
        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 20), new Vector2(860, 1320));
        UiBuilder.Card(card);
        Ribbon(card, "Paused", UiBuilder.Sky);

        (panel.soundOnIcon, panel.soundOffIcon) = SwitchButton(card, "sound", "Sound", "icon-sound-on", "icon-sound-off", 430, panel.ToggleSounds);
        panel.musicSlider = Slider(card, "musicvolume", "Music", 251, panel.MusicVolumeMoved, panel.MusicVolumeChosen);
        panel.effectsSlider = Slider(card, "effectsvolume", "Effects", 113, null, panel.EffectsVolumeChosen);
        (panel.hapticsOnIcon, panel.hapticsOffIcon) = SwitchButton(card, "haptics", SCREEN_SHAKE_LABEL, "icon-shake-on", "icon-shake-off", -66, panel.ToggleHaptics);

        UiBuilder.Button(card, "restart", "Restart level", Centre, new Vector2(-195, -266), new Vector2(370, 120), UiBuilder.Sky, panel.RestartLevelPressed);
        UiBuilder.Button(card, "quit", "Quit", Centre, new Vector2(215, -266), new Vector2(330, 120), UiBuilder.Coral, panel.QuitPressed);
        // The level map beside Resume, which stays the larger.
        UiBuilder.Button(card, "levels", "Levels", Centre, new Vector2(-230, -461), new Vector2(280, 120), UiBuilder.Sky, panel.LevelsPressed);
        UiBuilder.Button(card, "close", "Resume", Centre, new Vector2(190, -461), new Vector2(380, 150), UiBuilder.Leaf, panel.ClosePressed);
        UiBuilder.Text(UiBuilder.Rect(card, "version", BottomCentre, new Vector2(0, 30), new Vector2(400, 40)), Flow.GameVersion.Line, 30f, Color.Lerp(UiBuilder.Off, UiBuilder.Ink, 0.4f));
    });

    /// <summary>The label of the switch that shakes the screen (the desktop's stand-in for a phone's vibration).</summary>
    public const string SCREEN_SHAKE_LABEL = "Screen shake";

    /// <summary>A round icon button with a label beside it; the two icons swap as the setting flips.</summary>
    private static (GameObject On, GameObject Off) SwitchButton(GameObject card, string id, string text, string onIcon, string offIcon, float y, Action onClick)
    {
        var go = UiBuilder.Rect(card, id, Centre, new Vector2(-250, y), new Vector2(160, 160));
        var face = UiBuilder.Image(go, UiBuilder.Sky, cornerRadius: 80f);
        face.OutlineColor = Color.Lerp(UiBuilder.Sky, Color.Black, 0.25f);
        face.OutlineWidth = 6f;
        var button = go.AddComponent<UIButton>();
        button.Id = id;
        button.OnClick = onClick;
        var on = UiBuilder.Rect(go, "On", Centre, Vector2.Zero, new Vector2(104, 104));
        UiBuilder.Image(on, Color.White, sprite: onIcon);
        var off = UiBuilder.Rect(go, "Off", Centre, Vector2.Zero, new Vector2(104, 104));
        UiBuilder.Image(off, Color.White, sprite: offIcon);
        // The label starts a little right of the icon, not against it.
        var label = UiBuilder.Rect(card, id + "Label", Centre, new Vector2(80, y), new Vector2(440, 90));
        UiBuilder.Text(label, text, 60f, UiBuilder.Ink, TextAlign.Left).ShrinkToFit = true;
        return (on, off);
    }

    /// <summary>
    /// A volume slider: its name on the left, then the groove with its fill and knob, and the value
    /// at the right. The press area (the button, with no face of its own) spans the groove and a
    /// knob's width past each end.
    /// </summary>
    private static VolumeSlider Slider(GameObject card, string id, string text, float y, Action<int>? moved, Action<int> chosen)
    {
        var name = UiBuilder.Rect(card, id + "Label", Centre, new Vector2(-220, y), new Vector2(220, 80));
        UiBuilder.Text(name, text, 52f, UiBuilder.Ink, TextAlign.Left).ShrinkToFit = true;

        var row = UiBuilder.Rect(card, id + "Slider", Centre, new Vector2(60, y), new Vector2(440, 90));
        var slider = row.AddComponent<VolumeSlider>();
        var hit = UiBuilder.Stretch(row, id);
        var button = hit.AddComponent<UIButton>();
        button.Id = id;
        button.FollowsPointer = true;
        slider.button = button;

        var groove = UiBuilder.Rect(row, "Groove", Centre, Vector2.Zero, new Vector2(SLIDER_LENGTH, 22));
        UiBuilder.Image(groove, UiBuilder.Off, cornerRadius: 11f);
        slider.groove = groove.GetComponent<UIRect>();
        var fill = UiBuilder.Rect(groove, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(SLIDER_LENGTH, 22));
        slider.fillFace = UiBuilder.Image(fill, VolumeSlider.PlayingFill, cornerRadius: 11f);
        slider.fill = fill.GetComponent<UIRect>();
        var knob = UiBuilder.Rect(row, "Knob", Centre, Vector2.Zero, new Vector2(64, 64));
        var knobFace = UiBuilder.Image(knob, Color.White, cornerRadius: 32f);
        knobFace.OutlineColor = Color.Lerp(UiBuilder.Sky, Color.Black, 0.25f);
        knobFace.OutlineWidth = 5f;
        slider.knob = knob.GetComponent<UIRect>();

        var value = UiBuilder.Rect(card, id + "Value", Centre, new Vector2(352, y), new Vector2(104, 70));
        slider.valueLabel = UiBuilder.Text(value, "100", 44f, UiBuilder.Ink, TextAlign.Right);
        slider.valueLabel.ShrinkToFit = true;
        slider.onChange = moved;
        slider.onRelease = chosen;
        return slider;
    }

    private const float SLIDER_LENGTH = 360f;

    public static readonly Template<FailScreen> FailScreen = new("FailScreen", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        canvas.BlocksPointer = true;
        var screen = root.AddComponent<FailScreen>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), UiBuilder.Backdrop);

        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 40), new Vector2(860, 960));
        UiBuilder.Card(card);
        Ribbon(card, "Out of room!", UiBuilder.Coral);

        // The tile that found no room, as the board shows it: its colour and its symbol.
        var tile = UiBuilder.Rect(card, "Tile", Centre, new Vector2(0, 250), new Vector2(170, 170));
        screen.tileImage = UiBuilder.Image(tile, UiBuilder.Off, cornerRadius: 85f);
        screen.tileImage.OutlineColor = UiBuilder.Ink.WithAlpha(0.25f);
        screen.tileImage.OutlineWidth = 6f;
        var symbol = UiBuilder.Rect(tile, "Symbol", Centre, Vector2.Zero, new Vector2(130, 130));
        screen.tileSymbol = UiBuilder.Image(symbol, Color.White.WithAlpha(0.85f), sprite: "circle");

        var message = UiBuilder.Rect(card, "Message", Centre, new Vector2(0, 70), new Vector2(780, 140));
        screen.reasonLabel = UiBuilder.Text(message, UI.FailScreen.ReasonText(null), 60f, UiBuilder.Ink);
        screen.reasonLabel.ShrinkToFit = true; // the longest colour name stays on one line

        // The buy option: a button with the amount and the price. Hidden by Initialize.
        var buy = UiBuilder.Button(card, "fail.buy", "", Centre, new Vector2(0, -110), new Vector2(600, 150), UiBuilder.Gold, screen.BuyExtraPressed);
        (screen.amountLabel, screen.priceLabel) = AmountAndPrice(buy.GameObject);
        screen.buyExtraVersion.Add(buy.GameObject);

        UiBuilder.Button(card, "fail.tryAgain", UI.FailScreen.TRY_AGAIN_LABEL, BottomCentre, new Vector2(0, 70), new Vector2(560, 150), UiBuilder.Leaf, screen.TryAgainPressed);
    });

    public static readonly Template<BuyExtraCards> BuyExtra = new("BuyExtraCards", root =>
    {
        root.AddComponent<Canvas>().SortingOrder = 45;
        var offer = root.AddComponent<BuyExtraCards>();

        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, -120), new Vector2(820, 560));
        UiBuilder.Card(card);
        var title = UiBuilder.Rect(card, "Title", TopCentre, new Vector2(0, -50), new Vector2(760, 100));
        UiBuilder.Text(title, "Need more room?", 68f, UiBuilder.Ink);

        var tag = UiBuilder.Rect(card, "Offer", Centre, new Vector2(0, 20), new Vector2(660, 130));
        UiBuilder.Image(tag, UiBuilder.Ink.WithAlpha(0.08f), cornerRadius: 65f);
        (offer.cardsAmountLabel, offer.priceLabel) = AmountAndPrice(tag, UiBuilder.Ink);

        UiBuilder.Button(card, "offer.buy", "Buy", BottomCentre, new Vector2(-190, 50), new Vector2(320, 130), UiBuilder.Gold, offer.BuyCardsPressed);
        UiBuilder.Button(card, "offer.retry", "Retry", BottomCentre, new Vector2(190, 50), new Vector2(320, 130), UiBuilder.Sky, offer.TryAgainPressed);
    });

    /// <summary>"+3 cards" on the left, a gem and the price on the right, inside <paramref name="holder"/>.</summary>
    private static (UIText Amount, UIText Price) AmountAndPrice(GameObject holder, Color? ink = null)
    {
        var color = ink ?? Color.White;
        var amount = UiBuilder.Rect(holder, "Amount", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(300, 100));
        var amountText = UiBuilder.Text(amount, BuyExtraCards.CardsText(0), 60f, color, TextAlign.Left);
        var gem = UiBuilder.Rect(holder, "Gem", new Vector2(1f, 0.5f), new Vector2(-220, 0), new Vector2(76, 76));
        UiBuilder.Image(gem, new Color(0.36f, 0.85f, 0.95f), sprite: "gem");
        var price = UiBuilder.Rect(holder, "Price", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(170, 100));
        var priceText = UiBuilder.Text(price, "0", 64f, color, TextAlign.Right);
        return (amountText, priceText);
    }

    private static void Ribbon(GameObject card, string text, Color color)
    {
        var ribbon = UiBuilder.Rect(card, "Ribbon", TopCentre, new Vector2(0, 60), new Vector2(640, 160));
        UiBuilder.Image(ribbon, color, cornerRadius: 40f);
        UiBuilder.Text(UiBuilder.Stretch(ribbon, "Title"), text, 88f, Color.White).OutlineColor = UiBuilder.Ink.WithAlpha(0.35f);
    }

    /// <summary>A word of praise in gold with a dark rim, picked from <see cref="RewardWords"/>.</summary>
    public static readonly Template<RewardText> RewardText = new("RewardText", root =>
    {
        var rect = root.AddComponent<UIRect>();
        rect.Size = new Vector2(800, 200);
        var text = root.AddComponent<RewardText>();
        text.image = UiBuilder.Text(root, "", 130f, UiBuilder.Gold);
        text.image.OutlineColor = UiBuilder.Ink.WithAlpha(0.8f);
        text.rewardSprites.AddRange(RewardWords);
    });
}

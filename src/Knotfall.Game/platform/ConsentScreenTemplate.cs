using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;
using Knotfall.Game.UI;

namespace Knotfall.Game.Platform;

/// <summary>The consent screen's layout: a card in the board's style with plain words, one switch and Play.</summary>
public static class ConsentScreenTemplate
{
    public const string TITLE = "Before you play";
    /// <summary>
    /// Every kind of entry the analytics code writes, in plain words: a player agrees to exactly
    /// what is kept. A new kind of entry needs its line here.
    /// </summary>
    public const string WHAT_WE_RECORD =
        "Knotfall can keep a short record of your games, each entry with its time:\n" +
        "• when each level starts and ends\n" +
        "• whether you won, lost or restarted\n" +
        "• the level's number\n" +
        "• the gems you earned in it\n" +
        "• how often you pressed off the buttons\n" +
        "• each time the win screen shows\n" +
        "• what you buy with gems, and the price\n\n" +
        "The record stays in a local file on this computer. Nothing is sent anywhere.";
    /// <summary>Why nothing is asked about ads, and what is kept for them.</summary>
    public const string NO_ADS_NOTE = "Knotfall shows no ads, so it asks nothing about them\nand keeps your answer on ads as no.";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static readonly Template<ConsentScreen> Screen = new("ConsentScreen", root =>
    {
        root.AddComponent<Canvas>().SortingOrder = 60;
        var screen = root.AddComponent<ConsentScreen>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Backdrop"), UiBuilder.Backdrop);

        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 20), new Vector2(940, 1640));
        UiBuilder.Card(card);

        var title = UiBuilder.Rect(card, "Title", TopCentre, new Vector2(0, -60), new Vector2(840, 120));
        UiBuilder.Text(title, TITLE, 84f, UiBuilder.Ink);
        var body = UiBuilder.Rect(card, "Body", TopCentre, new Vector2(0, -200), new Vector2(820, 640));
        UiBuilder.Text(body, WHAT_WE_RECORD, 40f, UiBuilder.Ink, TextAlign.Left);

        (screen.analyticsTrack, screen.analyticsKnob) = SwitchRow(card, "consent.analytics", "Keep a record of my levels", null, -880, screen.ToggleAnalyticsPressed);
        var noAds = UiBuilder.Rect(card, "NoAds", TopCentre, new Vector2(0, -1090), new Vector2(820, 120));
        UiBuilder.Text(noAds, NO_ADS_NOTE, 38f, UiBuilder.Ink.WithAlpha(0.75f), TextAlign.Left);

        UiBuilder.Button(card, "consent.play", "Play", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(560, 160), UiBuilder.Leaf, screen.ConsentPlayPressed);
    });

    /// <summary>A label on the left and a switch on the right; the whole row is the switch's button.</summary>
    private static (UIImage Track, UIRect Knob) SwitchRow(GameObject card, string id, string text, string? note, float y, Action onClick)
    {
        var row = UiBuilder.Rect(card, id, TopCentre, new Vector2(0, y), new Vector2(840, 170));
        UiBuilder.Image(row, UiBuilder.Ink.WithAlpha(0.06f), cornerRadius: 40f);
        var button = row.AddComponent<UIButton>();
        button.Id = id;
        button.OnClick = onClick;

        // The text column ends short of the switch (which starts 240 from the row's right edge).
        var label = UiBuilder.Rect(row, "Label", new Vector2(0f, 0.5f), new Vector2(36, note is null ? 0 : 36), new Vector2(544, 64));
        UiBuilder.Text(label, text, 46f, UiBuilder.Ink, TextAlign.Left);
        if (note is not null)
        {
            var small = UiBuilder.Rect(row, "Note", new Vector2(0f, 0.5f), new Vector2(36, -36), new Vector2(544, 80));
            UiBuilder.Text(small, note, 32f, UiBuilder.Ink.WithAlpha(0.7f), TextAlign.Left);
        }
        return UiBuilder.Switch(row, new Vector2(-40, 0));
    }
}

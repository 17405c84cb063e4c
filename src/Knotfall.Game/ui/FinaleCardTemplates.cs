/*
 * Builds the finale card's object tree in code, in one callback that receives the root object. The
 * canvas and the FinaleCard component go on the root, and the artwork, labels and buttons hang
 * below it. The callback hands the component its two labels, which FinaleCard.OnCreate fills from
 * the opening levels and their saved stars, and binds both buttons to its methods.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>The finale card's template: over the win screen, a gold-rimmed card with a burst of stars, the count of the boards and their stars, and two buttons.</summary>
public static class FinaleCardTemplates
{
    public const int SORTING_ORDER = 55;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static readonly Template<FinaleCard> FinaleCard = new("FinaleCard", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        canvas.BlocksPointer = true;
        // Kept in a local because the label assignments and button handlers below need this
        // component.
        var card = root.AddComponent<FinaleCard>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), new Color(0.08f, 0.10f, 0.18f, 0.7f));

        var face = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 40), new Vector2(900, 1200));
        UiBuilder.Card(face).Color = new Color(1f, 0.97f, 0.88f);
        var ribbon = UiBuilder.Rect(face, "Ribbon", TopCentre, new Vector2(0, 60), new Vector2(720, 170));
        UiBuilder.Image(ribbon, UiBuilder.Coral, cornerRadius: 40f);
        UiBuilder.Text(UiBuilder.Stretch(ribbon, "Title"), "Grand finale!", 90f, Color.White).OutlineColor = UiBuilder.Ink.WithAlpha(0.35f);

        // A crown of five stars over the words.
        for (var i = 0; i < 5; i++)
        {
            // Sizes run 120, 170, 230, 170, 120. Each step from the middle star moves 165 sideways
            // and 45 down, so star 0 sits at (-330, 240) and star 2 at (0, 330).
            var size = i == 2 ? 230f : i is 1 or 3 ? 170f : 120f;
            var star = UiBuilder.Rect(face, $"Star{i}", Centre, new Vector2((i - 2) * 165, 330 - MathF.Abs(i - 2) * 45), new Vector2(size, size));
            UiBuilder.Image(star, UiBuilder.Gold, sprite: "star");
        }

        var title = UiBuilder.Rect(face, "Cleared", Centre, new Vector2(0, 125), new Vector2(820, 110));
        // The UI prefix is needed: in this class the bare name means the template field, not the
        // component type. The 40 is only initial text, as OnCreate writes the real count.
        card.titleLabel = UiBuilder.Text(title, UI.FinaleCard.TitleText(40), 72f, UiBuilder.Ink);
        card.titleLabel.ShrinkToFit = true;
        var stars = UiBuilder.Rect(face, "Stars", Centre, new Vector2(40, 20), new Vector2(600, 90));
        // Empty until OnCreate writes the total, such as "95 of 120 stars" for 40 levels.
        card.starsLabel = UiBuilder.Text(stars, "", 60f, UiBuilder.Ink);
        var starIcon = UiBuilder.Rect(face, "StarIcon", Centre, new Vector2(-260, 20), new Vector2(80, 80));
        UiBuilder.Image(starIcon, UiBuilder.Gold, sprite: "star");
        var encores = UiBuilder.Rect(face, "Encores", Centre, new Vector2(0, -80), new Vector2(800, 100));
        UiBuilder.Text(encores, "Now the encores: the boards come\nround again. Go for three stars!", 44f, UiBuilder.Ink.WithAlpha(0.8f));

        // Opens the level map through the scene's GameCanvas, and does nothing if there is none.
        UiBuilder.Button(face, "finale.levels", "Levels", BottomCentre, new Vector2(0, 330), new Vector2(420, 120), UiBuilder.Sky, card.LevelsPressed);
        UiBuilder.Button(face, "finale.next", UI.FinaleCard.ON_LABEL, BottomCentre, new Vector2(0, 110), new Vector2(680, 160), UiBuilder.Leaf, card.NextPressed);
    });
}

/*
 * Measures the gaps between the buttons of eight screens, each built at three view heights.
 * Screens pairs each screen name with each height, and Named turns the name into the template to
 * build. The test instantiates that template in a bare engine with an empty scene, takes each
 * button's outlined rectangle from Drawn, and checks each pair once. No game flow runs, so the
 * layout alone decides the result.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

/// <summary>
/// Every screen's buttons stand at least 16 pixels apart, outlines included, at the smallest view
/// the window allows and at larger ones: a finger or a pointer meant for one never lands on the next.
/// </summary>
public sealed class ButtonSpacingTests
{
    public static TheoryData<string, float> Screens()
    {
        // Eight screens at three heights give 24 cases, and a screen name added here needs an arm
        // in Named, which otherwise throws.
        var data = new TheoryData<string, float>();
        foreach (var screen in new[] { "hud", "settings", "win", "fail", "offer", "consent", "map", "finale" })
            foreach (var height in new[] { ScreenTemplates.SmallestView.Y, 960f, 1920f })
                data.Add(screen, height);
        return data;
    }

    private static Template Named(string screen) => screen switch
    {
        "hud" => ScreenTemplates.HudCanvas,
        "settings" => PopupTemplates.SettingsPanel,
        "win" => ScreenTemplates.WinScreen,
        "fail" => PopupTemplates.FailScreen,
        "offer" => PopupTemplates.BuyExtra,
        "consent" => ConsentScreenTemplate.Screen,
        "map" => LevelMapTemplates.LevelMap,
        "finale" => FinaleCardTemplates.FinaleCard,
        _ => throw new ArgumentOutOfRangeException(nameof(screen)),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_stand_at_least_16_pixels_apart(string screen, float viewHeight)
    {
        // The width follows from the height at 9:16, so 960 tall is 540 wide and 1920 is 1080.
        var engine = new GameEngine(new EngineOptions { ScreenSize = new Vector2(viewHeight * 9f / 16f, viewHeight) });
        engine.Scenes.Register(new SceneDefinition("Screens", _ => { }));
        engine.Start();
        var root = engine.Instantiate(Named(screen), Vector3.Zero, Quaternion.Identity);

        var buttons = root.GetComponentsInChildren<UIButton>().Select(b => (b.Id, Rect: Drawn(b))).ToList();
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                // On each axis at most one of the two differences is positive, and the largest of
                // the four is the gap. A button ending at x 100 and another starting at 120 on the
                // same row are 20 apart; overlapping ones come out negative and fail.
                var apart = MathF.Max(MathF.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X), MathF.Max(b.Min.Y - a.Max.Y, a.Min.Y - b.Max.Y));
                Assert.True(apart >= ScreenTemplates.MIN_BUTTON_GAP_PX - 0.01f, $"{buttons[i].Id} and {buttons[j].Id} are {apart:0.0} px apart in a view {viewHeight} px tall");
            }
    }

    /// <summary>The button's rectangle on screen with its outline around it.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(UIButton button)
    {
        var rect = button.GetComponent<UIRect>()!;
        var (min, max) = rect.ScreenRect;
        // OutlineWidth is multiplied by the rectangle's scale to match the screen pixels of
        // ScreenRect. A button with no image, or a fully transparent outline, adds nothing.
        var outline = button.GetComponent<UIImage>() is { } face && face.OutlineColor.A > 0f ? face.OutlineWidth * rect.Scale : 0f;
        return (min - new Vector2(outline), max + new Vector2(outline));
    }
}

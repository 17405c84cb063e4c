using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// The templates of the game's screens: the heads-up display, the win screen, the fade overlay
/// and the screen that lists content errors (the pop-ups are in <see cref="PopupTemplates"/>).
/// </summary>
public static class ScreenTemplates
{
    public const float FADE_SECONDS = 0.5f;
    public const string FADE_IN = "FadeIn";
    public const string FADE_OUT = "FadeOut";

    /// <summary>
    /// The HUD band: everything of the HUD lies within this many layout units of the top of the
    /// 1080 × 1920 view; its lowest edge is the phase counter's (200 down, 76 tall). Boards keep
    /// their tiles below it at the start of a phase (or wholly above the view on a board whose
    /// bars slide down), as the playtester's layout check requires.
    /// </summary>
    public const float HUD_BAND_LAYOUT_BOTTOM = 276f;
    /// <summary>
    /// The reward words' place, in layout units from the bottom of the view: a band just above the
    /// tray, where the combo that earned them pops, and below every board.
    /// </summary>
    public const float REWARD_BAND_LAYOUT_BOTTOM = 250f;
    public const float REWARD_BAND_LAYOUT_HEIGHT = 200f;

    /// <summary>
    /// The smallest game view the screens are laid out for (the window cannot be made smaller):
    /// at this size and every larger one, buttons stand at least <see cref="MIN_BUTTON_GAP_PX"/>
    /// pixels apart, outlines included, so a tap never lands on the neighbour.
    /// </summary>
    public static readonly Vector2 SmallestView = new(360, 640);
    public const float MIN_BUTTON_GAP_PX = 16f;

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The HUD: the settings and map buttons at the top left, the level label at the top with the phase
    /// counter under it, the currency (a gem and the total) at the top right, and the place where
    /// reward texts pop up, above the tray and clear of the board. The moves counters exist but the HUD shows none (nothing counts moves).
    /// </summary>
    public static readonly Template<GameCanvas> HudCanvas = new("GameCanvas", root =>
    {
        root.AddComponent<Canvas>().SortingOrder = 0;
        var canvas = root.AddComponent<GameCanvas>();
        root.AddComponent<DesktopKeys>();
        root.AddComponent<Flow.SceneSwitcher>();

        // The band's own backing, under the labels and over the board: a tall board's bar and the
        // tiles it brings down slide in from under it, and never muddle the labels.
        AddHudBacking(root);

        UiBuilder.IconButton(root, "settings", "icon-settings", new Vector2(0f, 1f), new Vector2(40, -60), 120f, UiBuilder.Sky, canvas.SettingsButtonPressed);
        // The level map, beside the settings and clear of the level label (which starts 360 from the left at 1080 wide).
        UiBuilder.IconButton(root, "map", "icon-levels", new Vector2(0f, 1f), new Vector2(220, -60), 120f, UiBuilder.Sky, canvas.MapButtonPressed);

        var phasePill = UiBuilder.Rect(root, "PhaseLabel", TopCentre, new Vector2(0, -200), new Vector2(220, 76));
        UiBuilder.Image(phasePill, UiBuilder.Ink.WithAlpha(0.85f), cornerRadius: 38f);
        UiBuilder.Text(UiBuilder.Stretch(phasePill, "Text"), "1 of 1", 44f, Color.White);
        phasePill.AddComponent<UI_PhaseDisplayer>();

        var rewards = UiBuilder.Rect(root, "RewardTexts", BottomCentre, new Vector2(0, REWARD_BAND_LAYOUT_BOTTOM), new Vector2(800, REWARD_BAND_LAYOUT_HEIGHT));
        rewards.AddComponent<RewardTextPlayer>();
        rewards.AddComponent<ComboRewardTexts>();

        var levelPill = UiBuilder.Rect(root, "LevelLabel", TopCentre, new Vector2(0, -70), new Vector2(360, 120));
        UiBuilder.Image(levelPill, UiBuilder.Cream.WithAlpha(0.92f), cornerRadius: 60f).OutlineColor = UiBuilder.Ink.WithAlpha(0.15f);
        var levelText = UiBuilder.Text(UiBuilder.Stretch(levelPill, "Text"), "Level", 64f, UiBuilder.Ink);
        levelText.ShrinkToFit = true; // "Level 12345" and beyond stay on one line in the pill
        levelPill.AddComponent<UI_LevelDisplayer>().label = levelText;

        // Clear of the level label (which ends 180 right of the middle) at the reference width of 1080.
        var currencyPill = UiBuilder.Rect(root, "Currency", TopRight, new Vector2(-40, -80), new Vector2(280, 100));
        UiBuilder.Image(currencyPill, UiBuilder.Ink.WithAlpha(0.78f), cornerRadius: 50f);
        var gem = UiBuilder.Rect(currencyPill, "Gem", new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(80, 80));
        UiBuilder.Image(gem, new Color(0.36f, 0.85f, 0.95f), cornerRadius: 20f, sprite: "gem");
        var total = UiBuilder.Rect(currencyPill, "Total", new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(150, 90));
        var totalText = UiBuilder.Text(total, "0", 56f, Color.White, TextAlign.Right);
        totalText.ShrinkToFit = true; // a five-figure total stays clear of the gem
        currencyPill.AddComponent<UI_CurrencyDisplayer>().label = totalText;

        HelpButtons(root);
    });

    public static readonly Color UndoColor = new(0.56f, 0.47f, 0.86f);
    public static readonly Color HintColor = new(0.98f, 0.68f, 0.16f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    /// <summary>The help buttons' size, and their place from the bottom corner: clear of the reward band (x 140 to 940) and over the tray (up to 230).</summary>
    private static readonly Vector2 HelpButtonSize = new(110, 170);
    private static readonly Vector2 HelpButtonOffset = new(18, 252);

    /// <summary>
    /// The undo at the bottom left and the hint at the bottom right, each with its price (or the
    /// word why it does nothing now) under its icon: beside the reward words' band and above the
    /// tray, where no board reaches and a thumb does; and the line under the HUD that answers a
    /// tap which did nothing.
    /// </summary>
    private static void HelpButtons(GameObject root)
    {
        UndoButton? undo = null;
        var (undoButton, undoFace, undoLabel) = UiBuilder.LabelledIconButton(root, "undo", "icon-undo", BottomLeft, HelpButtonOffset, HelpButtonSize, UndoColor, () => undo?.UndoPressed());
        undo = undoButton.GameObject.AddComponent<UndoButton>();
        undo.face = undoFace;
        undo.label = undoLabel;

        HintButton? hint = null;
        var (hintButton, hintFace, hintLabel) = UiBuilder.LabelledIconButton(root, "hint", "icon-hint", BottomRight, new Vector2(-HelpButtonOffset.X, HelpButtonOffset.Y), HelpButtonSize, HintColor, () => hint?.HintPressed());
        hint = hintButton.GameObject.AddComponent<HintButton>();
        hint.face = hintFace;
        hint.label = hintLabel;

        // Below the band, over the board, and only while it has something to say.
        var notice = UiBuilder.Rect(root, "Notice", TopCentre, new Vector2(0, -300), new Vector2(940, 96));
        var pill = UiBuilder.Stretch(notice, "Pill");
        var noticeBacking = UiBuilder.Image(pill, UiBuilder.Ink.WithAlpha(0.85f), cornerRadius: 48f);
        var noticeText = UiBuilder.Text(UiBuilder.Stretch(pill, "Text"), "", 40f, Color.White);
        noticeText.ShrinkToFit = true;
        var hudNotice = notice.AddComponent<HudNotice>();
        hudNotice.pill = pill;
        hudNotice.backing = noticeBacking;
        hudNotice.label = noticeText;
    }

    /// <summary>The frosted sky behind the HUD band: nearly opaque down to the labels' foot, then fading out over the band's last layout units.</summary>
    public static readonly Color HudBackingColor = new(0.80f, 0.89f, 0.99f, 0.9f);
    private const float HUD_BACKING_FADE = 56f;

    private static void AddHudBacking(GameObject root)
    {
        var solid = HUD_BAND_LAYOUT_BOTTOM - HUD_BACKING_FADE;
        Band(root, "HudBacking", 0f, solid, HudBackingColor);
        // The fade as three steps of the same colour.
        for (var i = 0; i < 3; i++)
            Band(root, "HudBackingFade", solid + i * HUD_BACKING_FADE / 3f, HUD_BACKING_FADE / 3f, HudBackingColor.WithAlpha(HudBackingColor.A * (0.7f - i * 0.25f)));
    }

    private static void Band(GameObject root, string name, float top, float height, Color color)
    {
        var go = root.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.Size = new Vector2(0f, height);
        UiBuilder.Image(go, color);
    }

    /// <summary>
    /// The win screen: a dimmed board under a card with the stars (earned, best, "Under par!"),
    /// the earnings, "Levels" (the level map) and "Next level" (a win is already stored, so there
    /// is no replaying the level from here but from the map). Scripts may still press "Next
    /// level" as "win.tryAgain", the name of the second button it once had.
    /// </summary>
    public static readonly Template<WinScreen> WinScreen = new("WinScreen", root =>
    {
        // Over the dimmed board, the HUD's settings button is out of reach.
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        canvas.BlocksPointer = true;
        var screen = root.AddComponent<WinScreen>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), new Color(0.08f, 0.10f, 0.18f, 0.55f));

        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 40), new Vector2(860, 1160));
        var cardFace = UiBuilder.Image(card, UiBuilder.Cream, cornerRadius: 64f);
        cardFace.OutlineColor = UiBuilder.Gold;
        cardFace.OutlineWidth = 10f;

        var ribbon = UiBuilder.Rect(card, "Ribbon", TopCentre, new Vector2(0, 60), new Vector2(700, 170));
        UiBuilder.Image(ribbon, UiBuilder.Gold, cornerRadius: 40f);
        UiBuilder.Text(UiBuilder.Stretch(ribbon, "Title"), "Well done!", 96f, Color.White).OutlineColor = UiBuilder.Ink.WithAlpha(0.35f);

        // The stars this win earned, the middle one a little higher, as on a podium.
        for (var i = 0; i < Flow.LevelStars.MAX_STARS; i++)
        {
            var size = i == 1 ? 250 : 210;
            var star = UiBuilder.Rect(card, $"Star{i}", Centre, new Vector2((i - 1) * 220, i == 1 ? 350 : 320), new Vector2(size, size));
            screen.earnedStars.Add(UiBuilder.Image(star, UiBuilder.Ink.WithAlpha(0.15f), sprite: "star"));
        }
        var underPar = UiBuilder.Rect(card, "UnderPar", Centre, new Vector2(0, 210), new Vector2(600, 80));
        screen.underParLabel = UiBuilder.Text(underPar, UI.WinScreen.UNDER_PAR, 64f, UiBuilder.Coral);
        screen.underParLabel.OutlineColor = Color.White;
        var cuts = UiBuilder.Rect(card, "Cuts", Centre, new Vector2(0, 135), new Vector2(600, 60));
        screen.cutsLabel = UiBuilder.Text(cuts, "", 44f, UiBuilder.Ink.WithAlpha(0.75f));
        var best = UiBuilder.Rect(card, "Best", Centre, new Vector2(-110, 65), new Vector2(200, 60));
        UiBuilder.Text(best, "Best", 44f, UiBuilder.Ink.WithAlpha(0.75f), TextAlign.Right);
        for (var i = 0; i < Flow.LevelStars.MAX_STARS; i++)
        {
            var star = UiBuilder.Rect(card, $"BestStar{i}", Centre, new Vector2(40 + i * 66, 65), new Vector2(72, 72));
            screen.bestStars.Add(UiBuilder.Image(star, UiBuilder.Ink.WithAlpha(0.15f), sprite: "star"));
        }

        var gem = UiBuilder.Rect(card, "Gem", Centre, new Vector2(-300, -40), new Vector2(100, 100));
        UiBuilder.Image(gem, new Color(0.36f, 0.85f, 0.95f), cornerRadius: 26f, sprite: "gem");
        var earned = UiBuilder.Rect(card, "Earned", Centre, new Vector2(50, -40), new Vector2(600, 100));
        screen.currencyLabel = UiBuilder.Text(earned, "0" + UI.WinScreen.EARNED_SUFFIX, 68f, UiBuilder.Ink);
        screen.currencyLabel.ShrinkToFit = true;
        // Said once, under the buttons: what gems buy.
        var help = UiBuilder.Rect(card, "GemsHelp", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(780, 76));
        screen.helpLabel = UiBuilder.Text(help, "", 42f, UiBuilder.Ink.WithAlpha(0.8f));
        screen.helpLabel.ShrinkToFit = true;

        UiBuilder.Button(card, "win.levels", UI.WinScreen.LEVELS_LABEL, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(420, 120), UiBuilder.Sky, screen.LevelsPressed);
        UiBuilder.Button(card, "win.next", UI.WinScreen.NEXT_LABEL, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(600, 160), UiBuilder.Leaf, screen.NextPressed)
            .Aliases = ["win.tryAgain"];
    });

    /// <summary>A full-screen veil: "FadeIn" clears it and then removes it, "FadeOut" darkens the view.</summary>
    public static readonly Template Fade = new("FadeCanvas", root =>
    {
        root.AddComponent<Canvas>().SortingOrder = 1000;
        root.AddComponent<FadeCanvas>();
        var veil = UiBuilder.Image(UiBuilder.Stretch(root, "Veil"), new Color(0.08f, 0.10f, 0.18f, 1f));
        var controller = new AnimatorController();
        controller.AddState(FADE_IN, FADE_SECONDS, (_, t) => veil.Color = veil.Color.WithAlpha(1f - t))
            .OnEvent(FADE_SECONDS, nameof(FadeCanvas.RemoveAfterFade));
        controller.AddState(FADE_OUT, FADE_SECONDS, (_, t) => veil.Color = veil.Color.WithAlpha(t));
        root.AddComponent<Animator>().Controller = controller;
    });

    /// <summary>A readable list of what is wrong with the content, in place of the game.</summary>
    public static Template ContentErrors(IReadOnlyList<string> lines) => new("ContentErrors", root =>
    {
        root.AddComponent<Canvas>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Backdrop"), new Color(0.95f, 0.93f, 0.90f));
        var card = UiBuilder.Rect(root, "Card", Centre, Vector2.Zero, new Vector2(1000, 1700));
        UiBuilder.Image(card, Color.White, cornerRadius: 40f).OutlineColor = new Color(0.85f, 0.30f, 0.25f);
        var title = UiBuilder.Rect(card, "Title", TopCentre, new Vector2(0, -40), new Vector2(920, 120));
        UiBuilder.Text(title, "The game's content has errors", 60f, new Color(0.75f, 0.20f, 0.18f));
        const int SHOWN = 18;
        for (var i = 0; i < Math.Min(SHOWN, lines.Count); i++)
        {
            var line = UiBuilder.Rect(card, $"Error{i}", TopCentre, new Vector2(0, -190 - i * 80), new Vector2(920, 76));
            UiBuilder.Text(line, lines[i], 30f, UiBuilder.Ink, TextAlign.Left);
        }
        if (lines.Count > SHOWN)
        {
            var more = UiBuilder.Rect(card, "More", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(920, 60));
            UiBuilder.Text(more, $"… and {lines.Count - SHOWN} more (see the console)", 34f, UiBuilder.Ink);
        }
    });
}

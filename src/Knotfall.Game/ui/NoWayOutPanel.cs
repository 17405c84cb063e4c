using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// What a hint says when its search has proven the board lost: every way on loses. A card over
/// the board, which goes on under it, with the fail screen's "Try again" (the level from its
/// start, as the settings panel's restart does) and "Keep playing". Nothing was paid for it.
/// </summary>
public sealed class NoWayOutPanel : Behaviour
{
    public const string MESSAGE = "No way out from here: try again?";
    public const string TRY_AGAIN = "Try again";
    public const string KEEP_PLAYING = "Keep playing";

    /// <summary>Raised on the panel's first frame (for traces).</summary>
    public static event Action? OnSpawned;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static readonly Template<NoWayOutPanel> Template = new("NoWayOutPanel", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 48;
        canvas.BlocksPointer = true;
        var panel = root.AddComponent<NoWayOutPanel>();
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), UiBuilder.Backdrop.WithAlpha(0.35f));
        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, 40), new Vector2(820, 620));
        UiBuilder.Card(card);
        var icon = UiBuilder.Rect(card, "Icon", TopCentre, new Vector2(0, -50), new Vector2(130, 130));
        UiBuilder.Image(icon, ScreenTemplates.HintColor, sprite: "icon-hint");
        var message = UiBuilder.Rect(card, "Message", TopCentre, new Vector2(0, -200), new Vector2(720, 150));
        UiBuilder.Text(message, MESSAGE, 58f, UiBuilder.Ink).ShrinkToFit = true;
        UiBuilder.Button(card, "hint.tryAgain", TRY_AGAIN, BottomCentre, new Vector2(-185, 60), new Vector2(330, 140), UiBuilder.Leaf, panel.TryAgainPressed);
        UiBuilder.Button(card, "hint.close", KEEP_PLAYING, BottomCentre, new Vector2(185, 60), new Vector2(330, 140), UiBuilder.Sky, panel.ClosePressed);
    });

    /// <summary>Opens the panel over the scene running on <paramref name="engine"/> (one at a time).</summary>
    public static void Open(GameEngine engine)
    {
        if (engine.Scenes.Active.FindFirst<NoWayOutPanel>() is { GameObject.IsDestroyed: false }) return;
        engine.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnFirstFrame() => OnSpawned?.Invoke();

    /// <summary>The level again from its start: an attempt given up, as the settings panel's restart.</summary>
    public void TryAgainPressed()
    {
        if (GameManager.Instance is { } manager) manager.RestartLevel();
    }

    public void ClosePressed() => GameObject.Destroy();
}

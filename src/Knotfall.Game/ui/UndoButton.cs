using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The HUD's undo: for <see cref="ConfigData.UndoPrice"/> gems the board becomes exactly what it
/// would be now had the player's last cut never been made (the play is played again without it,
/// out of sight, and the board jumps back with a short rewind). Gems earned are never taken back
/// and no tile pays twice, so an undo is offered only while no tile has popped since that cut. The
/// button shows its price, or the word that says why it does nothing now; a tap then says so in full.
/// </summary>
public sealed class UndoButton : Behaviour
{
    // The word on the button, and the sentence a tap on it brings.
    public const string NOTHING_TO_UNDO = "no cut";
    public const string POPPED = "popped";
    public const string NOT_NOW = "—";
    public const string TOO_LONG = "too long";
    public const string CONTINUED = "continued";
    public const string NOTHING_TO_UNDO_NOTICE = "Nothing to undo yet: cut a rope first";
    public const string POPPED_NOTICE = "No undo once tiles have popped since the last cut";
    public const string NOT_NOW_NOTICE = "Undo works while the level is in play";
    public const string TOO_LONG_NOTICE = "This play is too long to rewind: try again";
    public const string CONTINUED_NOTICE = "No undo of a cut from before the continue";

    /// <summary>Raised after an undo, with the rope whose cut was undone.</summary>
    public static event Action<string>? OnUndone;
    /// <summary>Raised when a tap on the button does nothing, with the word that says why.</summary>
    public static event Action<string>? OnRefused;

    public UIImage? face;
    public UIText? label;
    private Color _faceColor;
    private string? _shown;
    private string _priceText = "";

    protected override void OnCreate()
    {
        if (face is not null) _faceColor = face.Color;
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } manager) _priceText = Price(manager);
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>The word why not, or null when a tap undoes the last cut now.</summary>
    public string? Refusal()
    {
        if (GameManager.Instance is not { } manager || PlayRecorder.Current is not { } recorder) return NOT_NOW;
        if (recorder.UndoRefusal(manager) is { } why) return why;
        return CurrencyRewardsManager.CanAfford(manager.Config.UndoPrice) ? null : _priceText;
    }

    public void UndoPressed()
    {
        if (PlayReplay.IsReplaying || GameManager.Instance is not { } manager || PlayRecorder.Current is not { } recorder) return;
        if (Refusal() is { } why)
        {
            OnRefused?.Invoke(why);
            HudNotice.Show(Engine, why switch
            {
                NOTHING_TO_UNDO => NOTHING_TO_UNDO_NOTICE,
                POPPED => POPPED_NOTICE,
                TOO_LONG => TOO_LONG_NOTICE,
                CONTINUED => CONTINUED_NOTICE,
                NOT_NOW => NOT_NOW_NOTICE,
                _ => $"An undo costs {Price(manager)} gems",
            });
            return;
        }
        var price = manager.Config.UndoPrice;
        var engine = Engine;
        PlayReplay.Undo(engine, recorder, cut => Undone(engine, cut, price));
    }

    /// <summary>After the rewind, in the scene it built: the price is paid and the rewind is shown.</summary>
    private static void Undone(GameEngine engine, (int Frame, string Rope)? cut, uint price)
    {
        if (cut is not { } undone || CurrencyRewardsManager.Instance is not { } rewards) return;
        if (rewards.Spend(price, CurrencyRewardsManager.UNDO_ITEM)) PlayRecorder.Current?.NoteSpend(price, CurrencyRewardsManager.UNDO_ITEM);
        if (price == 0) engine.Scenes.Active.FindFirst<UI_CurrencyDisplayer>()?.UpdateText();
        OnUndone?.Invoke(undone.Rope);
        RewindEffect.Play(engine);
    }

    private static string Price(GameManager manager) => manager.Config.UndoPrice.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        var why = Refusal();
        var text = why ?? _priceText;
        if (text == _shown) return;
        _shown = text;
        if (label is not null) label.Text = text;
        if (face is not null) face.Color = why is null ? _faceColor : Color.Lerp(_faceColor, UiBuilder.Off, 0.65f);
    }
}

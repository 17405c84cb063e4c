/*
 * Shows the stored currency total in a label, listening for changes only while enabled; the
 * first-frame write is needed because the event reports later changes, not the total already
 * stored.
 */
using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>The currency label: the player's stored total, rewritten on every currency write.</summary>
public sealed class UI_CurrencyDisplayer : Behaviour
{
    public UIText? label;

    protected override void OnEnable() => GameData.OnCurrencyChanged += UpdateText;
    protected override void OnDisable() => GameData.OnCurrencyChanged -= UpdateText;

    protected override void OnFirstFrame()
    {
        if (label is null)
        {
            Engine.Log.Error("No text mesh assigned on " + Name);
            return;
        }
        UpdateText();
    }

    public void UpdateText()
    {
        // The subscription outlives the missing-label error, so events can still arrive here.
        if (label is null) return;
        label.Text = GameData.TotalPlayerCurrency.ToString(CultureInfo.InvariantCulture);
    }
}

using Knotfall.Game.UI;

namespace Knotfall.Sim;

// The player's help in the trace: undos, taps that did nothing and the line that says why.
public sealed partial class SimEvents
{
    private void SubscribeHelp()
    {
        Hook(h => UndoButton.OnUndone += h, h => UndoButton.OnUndone -= h,
            (string rope) => _trace.Write("Undone", ("rope", rope)));
        Hook(h => UndoButton.OnRefused += h, h => UndoButton.OnRefused -= h,
            (string why) => _trace.Write("UndoRefused", ("reason", why)));
        Hook(h => HudNotice.OnShown += h, h => HudNotice.OnShown -= h,
            (string text) => _trace.Write("Notice", ("text", text)));
    }
}

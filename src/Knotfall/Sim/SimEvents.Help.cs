/*
 * Turns the static events of the undo and hint buttons, the notice, the fail screen and the
 * no-way-out panel into trace lines. Each Hook takes an add and a remove, which must name the same
 * event.
 */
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
        // Seconds are rounded to three decimals, so 0.12345 is written as 0.123.
        Hook(h => HintButton.OnShown += h, h => HintButton.OnShown -= h,
            (Game.Flow.HintAnswer hint) => _trace.Write("HintShown", ("rope", hint.Rope), ("seconds", Math.Round(hint.Seconds, 3)), ("ropes", hint.Ropes.ToList()), ("tries", hint.Tries)));
        Hook(h => HintButton.OnNone += h, h => HintButton.OnNone -= h,
            (string why) => _trace.Write("HintNone", ("reason", why)));
        Hook(h => HintButton.OnRefused += h, h => HintButton.OnRefused -= h,
            (string why) => _trace.Write("HintRefused", ("reason", why)));
        // Besides tracing, this handler changes the run's own state, after its line is written.
        Hook(h => FailScreen.OnContinued += h, h => FailScreen.OnContinued -= h, (uint price, int slots) =>
        {
            _trace.Write("Continued", ("price", price), ("slots", slots));
            _run.MarkContinued();
        });
        // Shown only queues this line: WriteScreensShown writes it once the frame is over, after
        // those written directly during the frame, and a replay queues none.
        Hook(h => NoWayOutPanel.OnSpawned += h, h => NoWayOutPanel.OnSpawned -= h, () => Shown<NoWayOutPanel>("NoWayOut"));
    }
}

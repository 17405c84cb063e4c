/*
 * Turns one frame's key presses into calls on the editor, its session and its commands. Update
 * first goes down a fixed chain of blocking states (quit question, recovery, pending level,
 * browser, help); the first that holds handles its own few keys and returns, so nothing below it
 * runs. After that a held Ctrl sends the frame to CtrlKeys, and otherwise the single keys are
 * tested one by one. Update does not look for a focused text field itself, so its caller has to
 * skip it while EditorUi.Keys returns true.
 */
using System.Numerics;
using Knotfall.Engine.Input;

namespace Knotfall.Editor;

/// <summary>
/// The editor's keys, when no text field has the keyboard: an open question or the help take
/// them first (Esc closes either); then Ctrl's shortcuts; then the single keys of the tools, the
/// colours, the view and the phases. The help overlay lists them (<see cref="EditorHelp"/>).
/// </summary>
public sealed class EditorKeys(LevelEditor editor)
{
    private InputState Input => editor.Input;
    private EditorSession Session => editor.Session;
    private EditorCommands Commands => editor.Commands;
    public bool Ctrl => Input.IsKeyHeld(Key.Control);
    public bool Shift => Input.IsKeyHeld(Key.Shift);

    public void Update()
    {
        var input = Input;
        if (editor.QuitAsked)
        {
            if (input.IsKeyPressed(Key.Escape)) editor.QuitAsked = false;
            return;
        }
        // Esc is not handled here: from the keyboard, only Enter answers.
        if (editor.Recovery is not null)
        {
            // Until it is answered nothing else is done: an edit now would write over what it offers.
            if (input.IsKeyPressed(Key.Enter)) Commands.AnswerRecovery(restore: true);
            return;
        }
        if (editor.PendingOpen is not null)
        {
            if (input.IsKeyPressed(Key.Escape)) editor.PendingOpen = null;
            return;
        }
        if (editor.Browser.IsOpen)
        {
            // && binds tighter than ||, so Esc closes the browser with or without Ctrl, while O
            // needs it.
            if (input.IsKeyPressed(Key.Escape) || Ctrl && input.IsKeyPressed(Key.O)) editor.Browser.Close();
            return;
        }
        if (editor.HelpOpen)
        {
            if (input.IsKeyPressed(Key.F1) || input.IsKeyPressed(Key.Escape)) editor.HelpOpen = false;
            return;
        }
        if (input.IsKeyPressed(Key.F1)) { editor.HelpOpen = true; return; }
        if (input.IsKeyPressed(Key.F11)) editor.Engine.Screen.FullScreen = !editor.Engine.Screen.FullScreen;

        // Returning here keeps letters with two meanings apart: Ctrl+S saves without also toggling
        // the grid, and Ctrl+V pastes without changing the tool.
        if (Ctrl)
        {
            CtrlKeys(input);
            return;
        }
        if (input.IsKeyPressed(EditorShortcut.KEY) && editor.returnsToGame) editor.RequestQuit();

        var c = Commands;
        var at = editor.PointerWorld;
        if (input.IsKeyPressed(Key.Escape)) Escape();
        if (input.IsKeyPressed(Key.Delete) || input.IsKeyPressed(Key.Backspace)) c.DeleteSelection("delete");
        if (input.IsKeyPressed(Key.T)) c.PlaceAt(EditorTool.PlaceTile, at);
        if (input.IsKeyPressed(Key.G)) c.PlaceAt(EditorTool.PlaceGenerator, at);
        if (input.IsKeyPressed(Key.B)) c.PlaceAt(EditorTool.PlaceBar, at);
        if (input.IsKeyPressed(Key.P)) c.PlaceAt(EditorTool.PlacePoint, at);
        if (input.IsKeyPressed(Key.R)) editor.SetTool(editor.Tool == EditorTool.Rope ? EditorTool.Select : EditorTool.Rope);
        if (input.IsKeyPressed(Key.V)) editor.SetTool(EditorTool.Select);
        if (input.IsKeyPressed(Key.S)) c.ToggleGrid();
        if (input.IsKeyPressed(Key.M)) c.Mirror(acrossBoard: Shift);
        if (input.IsKeyPressed(Key.H)) c.ToggleHidden();
        if (input.IsKeyPressed(Key.U)) c.ToggleBreakable();
        if (input.IsKeyPressed(Key.J)) c.JoinSelected();
        if (input.IsKeyPressed(Key.I)) editor.ShowIds = !editor.ShowIds;
        if (input.IsKeyPressed(Key.Home)) editor.ResetView();
        // ShowPhase clamps the index, so PageUp on phase 0 asks for -1, gets 0 and leaves the
        // selection alone.
        if (input.IsKeyPressed(Key.PageUp)) Session.ShowPhase(Session.PhaseIndex - 1);
        if (input.IsKeyPressed(Key.PageDown)) Session.ShowPhase(Session.PhaseIndex + 1);
        // From the Proof tab F2 goes to Faults, and a second press goes to Board, not back to
        // Proof.
        if (input.IsKeyPressed(Key.F2)) editor.Tab = editor.Tab == EditorPanelTab.Faults ? EditorPanelTab.Board : EditorPanelTab.Faults;
        if (input.IsKeyPressed(Key.F5)) c.Play(fromStart: Shift);
        if (input.IsKeyPressed(Key.F6)) c.Prove();
        // Key.D1 + i relies on the digit keys having consecutive values. With four colours, 1 to 4
        // pick and 5 to 9 do nothing.
        for (var i = 0; i < 9; i++)
            if (input.IsKeyPressed(Key.D1 + i) && i < Session.Content.ColorList.Count) c.PickColour(Session.Content.ColorList[i].Id);
        // With a grid step of 0.25 an arrow moves by 0.25, or 2.5 with Shift; with snapping off,
        // by 0.1 or 1.
        var step = (Session.SnapToGrid ? Session.GridStep : 0.1f) * (Shift ? 10f : 1f);
        if (input.IsKeyPressed(Key.Left)) c.Nudge(new Vector2(-step, 0f));
        if (input.IsKeyPressed(Key.Right)) c.Nudge(new Vector2(step, 0f));
        if (input.IsKeyPressed(Key.Up)) c.Nudge(new Vector2(0f, step));
        if (input.IsKeyPressed(Key.Down)) c.Nudge(new Vector2(0f, -step));
    }

    private void CtrlKeys(InputState input)
    {
        var s = Session;
        var c = Commands;
        if (input.IsKeyPressed(Key.Z)) { if (Shift) s.Redo(); else s.Undo(); }
        if (input.IsKeyPressed(Key.Y)) s.Redo();
        if (input.IsKeyPressed(Key.S)) c.Save();
        if (input.IsKeyPressed(Key.C)) c.Copy();
        // Copy has to come first, while the selected things are still on the board.
        if (input.IsKeyPressed(Key.X)) { c.Copy(); c.DeleteSelection("cut"); }
        if (input.IsKeyPressed(Key.V)) c.Paste();
        if (input.IsKeyPressed(Key.D)) { c.Copy(); c.Paste(); }
        // Select without add replaces the selection, so pressing Ctrl+A twice does not toggle
        // everything off.
        if (input.IsKeyPressed(Key.A)) s.Select(s.Phase.AllIds());
        if (input.IsKeyPressed(Key.Q)) editor.RequestQuit();
        if (input.IsKeyPressed(Key.O)) editor.Browser.Open();
    }

    /// <summary>Esc steps back: a drag, else a tool; else it lets go of the selection (and the panel shows the board again).</summary>
    private void Escape()
    {
        // Each return limits one press to one step back: Esc during a drag leaves both tool and
        // selection as they are.
        if (editor.Pointer.Dragging) { editor.Pointer.CancelDrag(); return; }
        if (editor.Tool != EditorTool.Select) { editor.SetTool(EditorTool.Select); return; }
        editor.Tab = EditorPanelTab.Board;
        Session.ClearSelection();
    }
}

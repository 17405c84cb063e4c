using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// What the editor's keys and buttons do: place, delete, copy and paste, mirror, recolour, hide,
/// join, nudge, the phases, save, play and prove. Each edit is one undo step of the session, and
/// each refusal is said in the status line.
/// </summary>
public sealed class EditorCommands(LevelEditor editor)
{
    private EditorSession Session => editor.Session;

    /// <summary>A point put on the grid (or on hundredths with the grid off).</summary>
    public Vector2 Grid(Vector2 world) => EditorEdits.Snap(world, Session.SnapToGrid ? Session.GridStep : EditorEdits.SNAP_OFF_STEP);

    /// <summary>A new thing where the pointer is (or in the middle of the screen when it is off the board).</summary>
    public void PlaceAt(EditorTool what, Vector2 world)
    {
        var s = Session;
        if (!editor.PointerOnBoard && !editor.Input.PrimaryPressed) world = new Vector2(0f, 3f);
        var at = Grid(world);
        var phase = s.PhaseIndex;
        string? added = null;
        switch (what)
        {
            case EditorTool.PlaceTile:
                s.Change("add a tile", level => added = EditorEdits.AddTile(level, phase, at, s.CurrentColor));
                break;
            case EditorTool.PlaceGenerator:
                s.Change("add a generator", level => added = EditorEdits.AddGenerator(level, phase, at, [s.CurrentColor, s.CurrentColor, s.CurrentColor]));
                break;
            case EditorTool.PlaceBar:
                s.Change("add a bar", level => added = EditorEdits.AddBar(level, phase, at).Bar);
                break;
            case EditorTool.PlacePoint:
                if (EditorEdits.NearestBar(s.Phase, at) is not { } bar) { s.Say("A point goes on a bar: add a bar first (B)", problem: true); return; }
                s.Change("add a bar point", level => added = EditorEdits.AddPoint(level, phase, bar.Id, at.X));
                break;
        }
        if (added is not null) s.Select([added]);
    }

    public void DeleteSelection(string what)
    {
        var s = Session;
        if (s.Selection.Count == 0) return;
        var ids = s.Selection.ToHashSet();
        s.Change($"{what} {Count(ids.Count)}", level => EditorEdits.Delete(level, s.PhaseIndex, ids));
        s.PruneSelection();
    }

    public void Copy()
    {
        var s = Session;
        if (s.Selection.Count == 0) return;
        s.Clipboard = EditorClipboard.Copy(s.Phase, s.Selection);
        s.Say($"Copied {Count(s.Clipboard.Count)}");
    }

    /// <summary>Pastes with the copy's middle at the pointer when it is over the board, else a little beside the original.</summary>
    public void Paste()
    {
        var s = Session;
        if (s.Clipboard is not { Count: > 0 } clip) { s.Say("Nothing to paste: copy something first (Ctrl+C)", problem: true); return; }
        var offset = editor.PointerOnBoard ? Grid(editor.PointerWorld) - Grid(clip.Centre) : new Vector2(0.5f, -0.5f);
        List<string> added = new();
        s.Change($"paste {Count(clip.Count)}", level => added = clip.PasteInto(level, s.PhaseIndex, offset));
        s.Select(added);
    }

    /// <summary>Flips the selection left-right in place; <paramref name="acrossBoard"/> adds a flipped copy on the board's other side instead.</summary>
    public void Mirror(bool acrossBoard)
    {
        var s = Session;
        if (s.Selection.Count == 0) { s.Say("Select something to mirror", problem: true); return; }
        if (!acrossBoard)
        {
            var ids = s.Selection.ToHashSet();
            var axis = EditorEdits.CentreX(s.Phase, ids);
            s.Change($"mirror {Count(ids.Count)}", level => EditorEdits.Mirror(level.Phases[s.PhaseIndex], ids, axis));
            return;
        }
        var clip = EditorClipboard.Copy(s.Phase, s.Selection);
        List<string> added = new();
        s.Change($"mirror a copy of {Count(clip.Count)}", level =>
        {
            added = clip.PasteInto(level, s.PhaseIndex, Vector2.Zero);
            EditorEdits.Mirror(level.Phases[s.PhaseIndex], added.ToHashSet(), 0f);
        });
        s.Select(added);
    }

    public void ToggleHidden()
    {
        var s = Session;
        var tiles = s.Phase.Tiles.Where(t => s.Selection.Contains(t.Id) && t.Kind.TakesColour).Select(t => t.Id).ToHashSet();
        if (tiles.Count == 0) { s.Say("Select a colour tile to hide under a box", problem: true); return; }
        var hide = !s.Phase.Tiles.Where(t => tiles.Contains(t.Id)).All(t => t.Hidden);
        s.Change(hide ? "hide under a box" : "take the box off", level =>
        {
            foreach (var t in level.Phases[s.PhaseIndex].Tiles.Where(t => tiles.Contains(t.Id))) t.Hidden = hide;
        });
    }

    public void ToggleBreakable()
    {
        var s = Session;
        var ropes = s.Phase.Ropes.Where(r => s.Selection.Contains(r.Id)).Select(r => r.Id).ToHashSet();
        if (ropes.Count == 0) { s.Say("Select a rope to make it cuttable or not", problem: true); return; }
        var breakable = !s.Phase.Ropes.Where(r => ropes.Contains(r.Id)).All(r => r.Breakable);
        s.Change(breakable ? "make cuttable" : "make uncuttable", level =>
        {
            foreach (var r in level.Phases[s.PhaseIndex].Ropes.Where(r => ropes.Contains(r.Id))) r.Breakable = breakable;
        });
    }

    /// <summary>Joins the two selected things (a bar point or tile and a tile) with a rope.</summary>
    public void JoinSelected()
    {
        var s = Session;
        var ends = s.Selection.Where(id => s.Phase.FindTile(id) is not null || s.Phase.FindPoint(id).Point is not null).ToList();
        if (ends.Count != 2) { s.Say("Select two things to join: a bar point or tile, and a tile", problem: true); return; }
        JoinWithRope(ends[0], ends[1]);
    }

    public void JoinWithRope(string a, string b)
    {
        var s = Session;
        string? added = null, problem = null;
        s.Change("add a rope", level => added = EditorEdits.AddRope(level, s.PhaseIndex, a, b, out problem));
        if (added is null)
        {
            // Said where the rope was meant to go, between its two ends.
            var where = s.Phase.TargetPosition(a) is { } pa && s.Phase.TargetPosition(b) is { } pb ? (pa + pb) * 0.5f : editor.PointerWorld;
            s.Refuse($"No rope: {problem}", where);
        }
        else s.Select([added]);
    }

    /// <summary>Chooses the colour of new tiles and gives it to the selected colour tiles.</summary>
    public void PickColour(string colour)
    {
        var s = Session;
        s.CurrentColor = colour;
        var tiles = s.Phase.Tiles.Where(t => s.Selection.Contains(t.Id) && t.Kind.TakesColour).Select(t => t.Id).ToHashSet();
        if (tiles.Count == 0) return;
        s.Change($"colour {Count(tiles.Count)} {colour}", level =>
        {
            foreach (var t in level.Phases[s.PhaseIndex].Tiles.Where(t => tiles.Contains(t.Id))) t.Color = colour;
        });
    }

    public void Nudge(Vector2 delta)
    {
        var s = Session;
        if (s.Selection.Count == 0) return;
        var start = EditorEdits.PlacementOf(s.Phase, s.Selection);
        s.Change($"nudge {Count(s.Selection.Count)}", level => EditorEdits.Move(level.Phases[s.PhaseIndex], start, delta));
    }

    public void ToggleGrid()
    {
        Session.SnapToGrid = !Session.SnapToGrid;
        Session.Say(Session.SnapToGrid ? $"Snapping to the grid ({Session.GridStep:0.##})" : "Grid off: positions to hundredths");
    }

    public void Save()
    {
        var s = Session;
        if (s.Save() is { } problem) { s.Say($"Not saved: {problem}", problem: true); return; }
        var errors = s.ErrorCount;
        s.Say(errors == 0 ? $"Saved {s.Document.DisplayName}" : $"Saved {s.Document.DisplayName}, with {Count(errors, "fault")} that validation will report");
    }

    /// <summary>
    /// Plays the board in the game from the phase on screen (<paramref name="fromStart"/>: from the
    /// first); a board with errors cannot be played, and says why.
    /// </summary>
    public void Play() => Play(fromStart: false);

    public void Play(bool fromStart)
    {
        var s = Session;
        if (s.ErrorCount > 0)
        {
            s.Say($"Fix {Count(s.ErrorCount, "fault")} first: the game cannot load this board (F2 lists them)", problem: true);
            editor.Tab = EditorPanelTab.Faults;
            return;
        }
        editor.Pointer.CancelDrag();
        editor.Ui.CommitFocused();
        s.Autosave?.Flush(s, s.Now);
        editor.play?.Invoke(fromStart ? 0 : s.PhaseIndex);
    }

    public void Prove()
    {
        var s = Session;
        editor.Tab = EditorPanelTab.Proof;
        if (s.ErrorCount > 0) { s.Say($"Fix {Count(s.ErrorCount, "fault")} first: the playtester plays what the game loads", problem: true); return; }
        s.StartProof();
    }

    public void AddPhase()
    {
        var s = Session;
        var at = s.PhaseIndex + 1;
        s.Change("add a phase", level => EditorEdits.AddPhase(level, at));
        s.ShowPhase(at);
        s.Say($"Added phase {at + 1}, after phase {at}");
    }

    public void MovePhase(int by)
    {
        var s = Session;
        var from = s.PhaseIndex;
        var to = from + by;
        if (to < 0 || to >= s.Level.Phases.Count) return;
        s.Change($"move phase {from + 1}", level => EditorEdits.MovePhase(level, from, to));
        s.ShowPhase(to);
    }

    public void DeletePhase()
    {
        var s = Session;
        if (s.Level.Phases.Count == 1) { s.Say("A level needs at least one phase", problem: true); return; }
        var index = s.PhaseIndex;
        s.Change($"delete phase {index + 1}", level => level.Phases.RemoveAt(index));
        s.ShowPhase(Math.Min(index, s.Level.Phases.Count - 1), force: true);
    }

    public void AddToList(bool rotation)
    {
        var s = Session;
        if (EditorFiles.AddToLevelList(s.Document.LevelListPath, s.Document.Name, rotation) is { } problem) s.Say($"levels.json unchanged: {problem}", problem: true);
        else s.Say($"Added {s.Document.Name} to the {(rotation ? "rotation" : "opening list")} of levels.json");
    }

    /// <summary>Shows the fault's phase and selects its object.</summary>
    public void GoTo(EditorFault fault)
    {
        var s = Session;
        if (fault.Phase is { } phase) s.ShowPhase(phase);
        if (fault.ObjectId is { } id && s.Phase.AllIds().Contains(id)) s.Select([id]);
        else s.ClearSelection();
        editor.Tab = EditorPanelTab.Board;
    }

    /// <summary>
    /// Keeps the proof of the board: its solution where the tests replay it, its par in the level,
    /// and the level saved, so that the three agree.
    /// </summary>
    public void KeepSolution()
    {
        var s = Session;
        if (s.Proof?.Verdict is not { Proven: true, SolutionScript: { } script } verdict || !s.ProofIsCurrent)
        {
            s.Say("Nothing to keep: prove the board as it is first (F6)", problem: true);
            return;
        }
        var path = s.Document.SolutionPath;
        if (EditorFiles.WriteAtomically(path, script) is { } failure) { s.Say($"Solution not kept: could not write {s.Document.SolutionDisplayPath}: {failure}", problem: true); return; }
        var par = verdict.Par is { } p && p != s.Level.Par && s.Change($"set par {p}", level => level.Par = p) ? $"; par {p}" : "";
        // The proof was of the board as it is now; setting its par keeps it so.
        s.KeepProofCurrent();
        if (s.Save() is { } problem) { s.Say($"Kept the solution in {s.Document.SolutionDisplayPath}{par}; the level is not saved: {problem}", problem: true); return; }
        s.Say($"Kept the solution in {s.Document.SolutionDisplayPath}{par}; saved {s.Document.DisplayName}");
    }

    /// <summary>Brings back the changes an editor that did not close left behind (one undo step), or lets them go.</summary>
    public void AnswerRecovery(bool restore)
    {
        var s = Session;
        if (editor.Recovery is not { } recovered) return;
        editor.Recovery = null;
        if (!restore)
        {
            s.Autosave?.Clear(s.Document);
            s.Say("The autosaved changes are let go");
            return;
        }
        if (EditorLevelImport.FromText(recovered.Text, s.Document.Name, s.Document.DisplayName, s.Content, out _, out var problem) is not { } level)
        {
            s.Say($"The autosaved changes cannot be read back ({problem}); they stay in {s.Autosave?.PathFor(s.Document)}", problem: true);
            return;
        }
        s.Replace("restore the autosaved changes", level);
        s.Say($"Restored the changes autosaved at {recovered.SavedAtUtc.ToLocalTime():HH:mm:ss}: save to keep them (Ctrl+Z takes them back out)");
    }

    /// <summary>Opens the level <paramref name="name"/> of the content (asking first about unsaved changes).</summary>
    public void OpenLevel(string name) => Open(new EditorDocument(Session.Document.ContentDirectory, name));

    /// <summary>Starts a new board (new-level, new-level-2, …).</summary>
    public void NewLevel() => Open(EditorDocument.For(Session.Document.ContentDirectory, null));

    private void Open(EditorDocument document)
    {
        var s = Session;
        if (document.Name == s.Document.Name && s.Document.FixedFile is null && !s.IsNew) { editor.Browser.Close(); return; }
        if (s.HasUnsavedChanges) { editor.PendingOpen = document; return; }
        OpenNow(document);
    }

    /// <summary>The answer to "save the changes first?": save and open (if the save works), or open and let them go.</summary>
    public void AnswerOpen(bool save)
    {
        if (editor.PendingOpen is not { } document) return;
        editor.PendingOpen = null;
        var s = Session;
        if (save)
        {
            Save();
            if (s.HasUnsavedChanges) return;
        }
        else s.Autosave?.Clear(s.Document);
        OpenNow(document);
    }

    private void OpenNow(EditorDocument document)
    {
        if (editor.open?.Invoke(document) is { } problem) { Session.Say(problem, problem: true); return; }
        editor.Browser.Close();
    }

    internal static string Count(int n, string what = "object") => n == 1 ? $"1 {what}" : $"{n} {what}s";
}

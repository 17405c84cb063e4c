using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// Everything of one editing session that outlives the editor's scene: the board, where it is
/// saved, the undo history, the selection, the phase on screen and the editor's settings. Playing
/// the board leaves the editor's scene and comes back to this object untouched.
/// </summary>
/// <remarks>
/// Every change of the board is made through <see cref="Change"/> (one undo step) or between
/// <see cref="BeginLive"/> and <see cref="EndLive"/> (a drag: many small changes, one undo step).
/// A change that leaves the saved text as it was records nothing. <see cref="Version"/> counts
/// every change, live ones too, so that the view and the checks know when to look again.
/// </remarks>
public sealed class EditorSession
{
    private readonly HashSet<string> _selection = new(StringComparer.Ordinal);
    private long _nextStateId = 1;
    private string _savedText;
    private EditorHistory.Snapshot? _liveStart;
    private string? _liveStartText;
    private int _checkedVersion = -1;
    private List<EditorFault> _faults = new();
    private string? _text;
    private int _textVersion = -1;

    public EditorSession(GameContent content, EditorLevel level, EditorDocument document, bool isNew)
    {
        Content = content;
        Level = level;
        Document = document;
        IsNew = isNew;
        CurrentColor = content.ColorList[0].Id;
        // A new board is unsaved until it is saved; an opened one is saved as it came.
        _savedText = isNew ? "" : Text;
    }

    public GameContent Content { get; }
    public EditorLevel Level { get; private set; }
    public EditorDocument Document { get; }
    /// <summary>The board has no file yet.</summary>
    public bool IsNew { get; private set; }
    public EditorHistory History { get; } = new();
    public int PhaseIndex { get; private set; }
    public EditorPhase Phase => Level.Phases[PhaseIndex];
    public long StateId { get; private set; }
    public int Version { get; private set; }

    /// <summary>The ids selected in the phase on screen.</summary>
    public IReadOnlySet<string> Selection => _selection;

    // Settings of the table, kept while the board is played.
    public bool SnapToGrid { get; set; } = true;
    public float GridStep { get; set; } = 0.1f;
    public string CurrentColor { get; set; }
    public float ViewZoom { get; set; } = 1f;
    public System.Numerics.Vector2 ViewPan { get; set; }
    public EditorClipboard? Clipboard { get; set; }

    /// <summary>The last thing the editor said (saved, nothing to undo, a fault that blocks play), with the time it was said.</summary>
    public (string Text, bool IsProblem, double At)? Status { get; private set; }
    /// <summary>Clock for <see cref="Status"/>; the scene sets it every frame.</summary>
    public double Now { get; set; }

    public void Say(string text, bool problem = false) => Status = (text, problem, Now);

    /// <summary>A refusal said at its place on the board too (a rope that cannot be drawn), with the time it was said.</summary>
    public (string Text, System.Numerics.Vector2 Where, double At)? Refusal { get; private set; }

    /// <summary>Says a refusal in the status line and at <paramref name="where"/> on the board.</summary>
    public void Refuse(string text, System.Numerics.Vector2 where)
    {
        Say(text, problem: true);
        Refusal = (text, where, Now);
    }

    /// <summary>The board as it would be saved now.</summary>
    public string Text
    {
        get
        {
            if (_text is null || _textVersion != Version)
            {
                _text = LevelFileWriter.Write(Level);
                _textVersion = Version;
            }
            return _text;
        }
    }

    public bool HasUnsavedChanges => Text != _savedText;

    /// <summary>The faults of the board now (the same checks as validation, then the editor's hints).</summary>
    public IReadOnlyList<EditorFault> Faults
    {
        get
        {
            if (_checkedVersion != Version)
            {
                _faults = EditorChecks.Run(Level, Text, Document.Name, Document.DisplayName, Content);
                _checkedVersion = Version;
            }
            return _faults;
        }
    }

    public int ErrorCount => Faults.Count(f => f.Kind == FaultKind.Error);

    // ---- changes -----------------------------------------------------------------------------

    /// <summary>Makes one change as one undo step; nothing is recorded when the board comes out the same.</summary>
    public bool Change(string what, Action<EditorLevel> edit)
    {
        if (_liveStart is not null) EndLive();
        var before = Snap(what);
        var beforeText = Text;
        edit(Level);
        Touch();
        if (Text == beforeText) return false;
        History.Push(before);
        StateId = _nextStateId++;
        return true;
    }

    /// <summary>Starts a change made of many small steps (a drag); the board as it is now is what an undo returns to.</summary>
    public void BeginLive(string what)
    {
        if (_liveStart is not null) EndLive();
        _liveStart = Snap(what);
        _liveStartText = Text;
    }

    /// <summary>One small step of the change begun by <see cref="BeginLive"/>.</summary>
    public void Live(Action<EditorLevel> edit)
    {
        edit(Level);
        Touch();
    }

    /// <summary>Ends the change: one undo step if the board changed.</summary>
    public void EndLive()
    {
        if (_liveStart is not { } start) return;
        _liveStart = null;
        if (Text == _liveStartText) return;
        History.Push(start);
        StateId = _nextStateId++;
    }

    /// <summary>Throws away the change begun by <see cref="BeginLive"/>.</summary>
    public void CancelLive()
    {
        if (_liveStart is not { } start) return;
        _liveStart = null;
        Restore(start);
    }

    public bool InLiveChange => _liveStart is not null;

    public bool Undo()
    {
        if (_liveStart is not null) EndLive();
        var what = History.NextUndo;
        if (History.Undo(Snap("")) is not { } back) { Say("Nothing to undo"); return false; }
        Restore(back);
        Say($"Undid {what}");
        return true;
    }

    public bool Redo()
    {
        if (_liveStart is not null) EndLive();
        var what = History.NextRedo;
        if (History.Redo(Snap("")) is not { } forward) { Say("Nothing to redo"); return false; }
        Restore(forward);
        Say($"Redid {what}");
        return true;
    }

    private EditorHistory.Snapshot Snap(string what) => new(Level.Clone(), PhaseIndex, _selection.ToList(), what, StateId);

    private void Restore(EditorHistory.Snapshot state)
    {
        Level = state.Level.Clone();
        PhaseIndex = Math.Clamp(state.PhaseIndex, 0, Level.Phases.Count - 1);
        _selection.Clear();
        foreach (var id in state.Selection) _selection.Add(id);
        StateId = state.StateId;
        Touch();
    }

    private void Touch() => Version++;

    // ---- where the designer is ---------------------------------------------------------------

    /// <summary>Shows phase <paramref name="index"/> (clamped), with nothing selected.</summary>
    public void ShowPhase(int index, bool force = false)
    {
        index = Math.Clamp(index, 0, Level.Phases.Count - 1);
        if (index == PhaseIndex && !force) return;
        PhaseIndex = index;
        _selection.Clear();
        Touch();
    }

    /// <summary>Selects exactly <paramref name="ids"/>; with <paramref name="add"/>, adds them (toggling those already selected).</summary>
    public void Select(IEnumerable<string> ids, bool add = false)
    {
        if (!add) _selection.Clear();
        foreach (var id in ids)
            if (!add || !_selection.Remove(id)) _selection.Add(id);
    }

    public void ClearSelection() => _selection.Clear();

    /// <summary>Drops selected ids that the phase no longer holds (after a delete, say).</summary>
    internal void PruneSelection()
    {
        var ids = Phase.AllIds();
        _selection.RemoveWhere(id => !ids.Contains(id));
    }

    // ---- the playtester ----------------------------------------------------------------------

    /// <summary>Runs the playtester; null where none is available (the editor then says so).</summary>
    public IBoardProver? Prover { get; set; }
    /// <summary>The last run of the playtester, running or done.</summary>
    public ProofJob? Proof { get; private set; }
    /// <summary>The board's text that <see cref="Proof"/> played: the verdict is out of date once the board differs.</summary>
    public string? ProvedText { get; private set; }

    public bool ProofIsCurrent => Proof is not null && ProvedText == Text;

    /// <summary>The board changed in a way the proof does not depend on (its par was set from the proof): the verdict still stands.</summary>
    internal void KeepProofCurrent()
    {
        if (Proof is not null) ProvedText = Text;
    }

    public void StartProof()
    {
        Proof?.Cancel();
        ProvedText = Text;
        Proof = Prover is null
            ? ProofJob.Failed("the playtester is not part of this build")
            : Prover.Start(Text, Document.Name, Document.ContentDirectory);
    }

    // ---- saving ------------------------------------------------------------------------------

    /// <summary>Saves the board to its file; null when done, else why not (nothing is lost: the board stays as it is).</summary>
    public string? Save()
    {
        if (Document.NameProblem is { } problem) return problem;
        var text = Text;
        if (EditorFiles.WriteAtomically(Document.FilePath, text) is { } failure) return $"could not write {Document.DisplayName}: {failure}";
        _savedText = text;
        IsNew = false;
        Autosave?.Clear(Document);
        return null;
    }

    /// <summary>Keeps unsaved changes safe from a crash; null when the editor has no data folder.</summary>
    public EditorAutosave? Autosave { get; set; }
    /// <summary>An autosave left behind has been looked for (and offered, if there was one).</summary>
    public bool RecoveryChecked { get; set; }

    /// <summary>Puts <paramref name="level"/> in the board's place as one undo step (the autosaved changes, brought back).</summary>
    public void Replace(string what, EditorLevel level)
    {
        if (_liveStart is not null) EndLive();
        var before = Snap(what);
        var beforeText = Text;
        Level = level;
        PhaseIndex = Math.Clamp(PhaseIndex, 0, Level.Phases.Count - 1);
        _selection.Clear();
        Touch();
        if (Text == beforeText) return;
        History.Push(before);
        StateId = _nextStateId++;
    }

    /// <summary>Reads the board as the game would, for playing it; null (with the loader's messages) when it has errors.</summary>
    public LevelData? BuildPlayLevel(out IReadOnlyList<string> errors)
    {
        var result = ContentLoader.CheckLevelText(Text, Document.Name, Document.DisplayName, Content);
        errors = result.ErrorLines;
        return result.Value;
    }
}

namespace Knotfall.Editor;

/// <summary>
/// Undo and redo for the editor: each step keeps a whole copy of the level as it was before the
/// change, with the phase on screen and the selection, so that an undo puts the designer back
/// where the change was made. Boards are small (a few dozen objects), so copies are cheap and
/// nothing has to know how to reverse itself. The oldest steps go beyond <see cref="Capacity"/>.
/// </summary>
public sealed class EditorHistory
{
    public const int DEFAULT_CAPACITY = 250;

    /// <summary>A state of the board: the level, where the designer was, and a number that names this state.</summary>
    public sealed record Snapshot(EditorLevel Level, int PhaseIndex, IReadOnlyList<string> Selection, string What, long StateId);

    private readonly LinkedList<Snapshot> _undo = new();
    private readonly Stack<Snapshot> _redo = new();

    public EditorHistory(int capacity = DEFAULT_CAPACITY) => Capacity = capacity;

    public int Capacity { get; }
    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;
    /// <summary>What the next undo takes back ("move 3 objects"), or null.</summary>
    public string? NextUndo => _undo.Last?.Value.What;
    public string? NextRedo => _redo.Count > 0 ? _redo.Peek().What : null;

    /// <summary>Records the state before a change; a new change ends every redo.</summary>
    public void Push(Snapshot before)
    {
        _undo.AddLast(before);
        while (_undo.Count > Capacity) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>Steps back: hands <paramref name="current"/> to the redo list and returns the state to restore, or null.</summary>
    public Snapshot? Undo(Snapshot current)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(current with { What = last.Value.What });
        return last.Value;
    }

    public Snapshot? Redo(Snapshot current)
    {
        if (_redo.Count == 0) return null;
        var next = _redo.Pop();
        _undo.AddLast(current with { What = next.What });
        return next;
    }
}

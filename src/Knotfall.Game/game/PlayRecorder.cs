using Knotfall.Engine.Core;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Flow;

/// <summary>
/// Keeps the tape of the play under way (one per load of the game scene): it starts the tape when
/// the scene is built, right after the game manager has chosen the level, makes it the engine's
/// tape so that every frame's input is on it, and notes the player's cuts and the pops. A scene
/// built to play a tape again (an undo, a hint's search) takes that tape instead, and goes on
/// recording where it ends.
/// </summary>
public sealed class PlayRecorder : Behaviour
{
    public static PlayRecorder? Current;

    public PlayTape Tape { get; private set; } = null!;

    // The cuts a replay makes: those of the tape it plays, by frame and rope.
    private readonly HashSet<(int Frame, string Rope)> _replayCuts = new();

    /// <summary>The index on the tape of the frame being run.</summary>
    public int Frame => PlayReplay.IsReplaying ? PlayReplay.Frame : Tape.Frames - 1;

    protected override void OnCreate()
    {
        Current = this;
        var manager = GameManager.Instance ?? throw new InvalidOperationException($"{Name}: the game manager comes first in the scene");
        if (PlayReplay.TakeExpected() is { } tape)
        {
            Tape = tape;
            manager.Level.LevelAsInt = tape.LevelNumber;
            // The replay cuts what the tape's play cut, and finds again when it popped.
            _replayCuts.UnionWith(Tape.Cuts);
            Tape.Cuts.Clear();
            Tape.LastPopFrame = -1;
            Tape.ContinueFrame = -1;
            Tape.Input.Recording = false;
        }
        else Tape = PlayTape.Begin(Engine, manager.Level);
        Engine.Tape = Tape.Input;
    }

    protected override void OnEnable()
    {
        InputHandler.OnRopeCutDetailed += NoteCut;
        NormalTile.OnCollected += NotePop;
        GameManager.OnContinued += NoteContinue;
    }

    protected override void OnDisable()
    {
        InputHandler.OnRopeCutDetailed -= NoteCut;
        NormalTile.OnCollected -= NotePop;
        GameManager.OnContinued -= NoteContinue;
    }

    private void NoteContinue(int slots) => Tape.ContinueFrame = Frame;

    /// <summary>
    /// Whether the swipe may cut <paramref name="rope"/> now: always in play; in a replay only
    /// where the play it repeats cut it, so that an undone cut's stroke cuts nothing in its place.
    /// </summary>
    public bool MayCut(FormationRope rope) => !PlayReplay.IsReplaying || _replayCuts.Contains((Frame, rope.Name));

    private void NoteCut(FormationRope rope) => Tape.Cuts.Add((Frame, rope.Name));

    private void NotePop(NormalTile tile) => Tape.LastPopFrame = Frame;

    /// <summary>The player's last cut still on the tape, or null.</summary>
    public (int Frame, string Rope)? LastCut => Tape.Cuts.Count > 0 ? Tape.Cuts[^1] : null;

    /// <summary>Why the last cut cannot be undone now (the words on the undo button), or null when it can.</summary>
    public string? UndoRefusal(GameManager manager)
    {
        if (manager.State != GameState.Playing) return UndoButton.NOT_NOW;
        if (LastCut is not { } cut) return UndoButton.NOTHING_TO_UNDO;
        if (Tape.LastPopFrame >= cut.Frame) return UndoButton.POPPED;
        // A continue bought since would be undone with the loss it answered, its price paid for nothing.
        if (Tape.ContinueFrame >= cut.Frame) return UndoButton.CONTINUED;
        if (Tape.Frames > PlayTape.MAX_FRAMES) return UndoButton.TOO_LONG;
        return null;
    }

    /// <summary>Notes a once-a-game event of this play (a lesson that showed), for a replay to meet again.</summary>
    public void Note(string what) => Tape.Notes.Add(what);

    /// <summary>Keeps a payment made outside the input (a hint shown, an undo) for a replay to repeat.</summary>
    public void NoteSpend(uint amount, string item) => Tape.Spends.Add((Frame, amount, item));

    protected override void OnDestroy()
    {
        if (Engine.Tape == Tape.Input) Engine.Tape = null;
        if (Current == this) Current = null;
    }
}

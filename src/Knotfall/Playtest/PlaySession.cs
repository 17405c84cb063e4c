using System.Globalization;
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Sim;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// One play of a level by a player that decides as it goes, on exactly the run that
/// <c>knotfall sim --level NAME</c> makes (a fresh store, seed 0, the start-up scene first). Every
/// input goes through the sim's own script actions, stamped with a time that lands in the frame
/// it was made in, so the moves written out as a script replay the same game.
/// </summary>
public sealed class PlaySession
{
    private readonly List<SimAction> _moves = new();
    private SimRun _run = null!;
    private int _collected;

    /// <summary>Game time of the frame being played, in seconds.</summary>
    public double Time { get; private set; }
    public long Frame { get; private set; }
    public GameManager? Manager => GameManager.Instance is { } gm && gm.GameObject.Exists && gm.Engine == _run.Engine ? gm : null;
    public GameState State => Manager?.State ?? GameState.Playing;
    /// <summary>Tiles popped in the tray so far.</summary>
    public int Collected => _collected;
    public IReadOnlyList<SimAction> Moves => _moves;

    /// <summary>
    /// Plays <paramref name="level"/> for at most <paramref name="seconds"/>, calling
    /// <paramref name="decide"/> every frame until it returns false, the level is won or lost,
    /// or the time runs out.
    /// </summary>
    /// <param name="prelude">A play to play first (see <see cref="SimRun.Prelude"/>); the player decides from where it ends.</param>
    public static PlaySession Play(GameContent content, LevelData level, double seconds, Func<PlaySession, bool> decide, PlayTape? prelude = null)
    {
        var session = new PlaySession();
        var options = SimOptions.Parse(["--level", level.Name, "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture)], out var problem)
            ?? throw new InvalidOperationException(problem);
        session._run = new SimRun(options, SimScript.Empty, new SimTrace(null), TextWriter.Null) { Prelude = prelude };
        session._run.FrameHook = (run, frame) =>
        {
            session.Frame = frame;
            session.Time = (double)frame / SimRun.FRAMES_PER_SECOND;
            if (session.Manager is { } gm && gm.State != GameState.Playing) return false;
            // Nothing is decided before the prelude has brought the board to where it ends, nor
            // in the frame it ends in: a player shown a hint in that frame cuts in a later one.
            if (prelude is not null && (run.PreludeEndFrame < 0 || frame <= run.PreludeEndFrame)) return true;
            return decide(session);
        };
        void Count(NormalTile _) => session._collected++;
        NormalTile.OnCollected += Count;
        try { session._run.Play(content, level); }
        finally { NormalTile.OnCollected -= Count; }
        return session;
    }

    /// <summary>The time a script writes for <paramref name="frame"/>: the last 0.1 ms at or before it, so that it runs in that frame.</summary>
    public static double ScriptTimeOf(long frame) => Math.Floor((double)frame / SimRun.FRAMES_PER_SECOND * 10000.0) / 10000.0;

    /// <summary>
    /// Cuts the rope with a short stroke across it that misses the others, inside the view and off
    /// the HUD's buttons; false (and nothing done) when a player could not reach it.
    /// </summary>
    public bool Cut(BoardView board, string ropeId)
    {
        if (board.Ropes.FirstOrDefault(r => r.Id == ropeId) is not { } rope || board.StrokeFor(rope) is not var (from, to)) return false;
        Swipe(from, to, StrokePlanner.SECONDS);
        return true;
    }

    public void Swipe(Vector2 from, Vector2 to, float seconds) => Do(new SwipeAction(ScriptTimeOf(Frame), [from, to], seconds));

    /// <summary>A press now and a release in the next frame at one point: a tap that closes a message.</summary>
    public void Tap(Vector2 at)
    {
        Do(new PressAction(ScriptTimeOf(Frame), at));
        var release = new ReleaseAction(ScriptTimeOf(Frame + 1), at);
        release.Run(_run, Frame + 1);
        _moves.Add(release);
    }

    /// <summary>Runs an input now and keeps it for the script.</summary>
    public void Do(SimAction action)
    {
        action.Run(_run, Frame);
        _moves.Add(action);
    }
}

using System.Diagnostics;
using Knotfall.Game.Flow;
using Knotfall.Sim;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// Looks for a win by playing the level: every try is a whole play by the game itself, from the
/// start. A try replays a known prefix of moves frame for frame, takes one untried move at a
/// decision point (a cut, or last of all a wait of 1.5 s), then goes on cutting the best-looking rope each time the board has settled,
/// until the level is won or lost. Every decision point met is kept with the cuts not yet tried
/// there; the next try branches from the most promising of them. A decision point whose board
/// (ropes left, tray, phase) was already reached another way is not branched from again. Every cut
/// is a stroke a player can make (inside the view, off the HUD's buttons).
/// </summary>
/// <remarks>
/// The search spends simulated game seconds (the budget), so what it finds does not depend on the
/// machine; a wall-clock cap only stops a runaway search, and says so.
/// </remarks>
public sealed class Solver
{
    /// <summary>What a plain <c>knotfall sim</c> waits after the win screen appears before it reports the win.</summary>
    public const double REPLAY_MARGIN_SECONDS = SimRun.WIN_SCREEN_SECONDS + 0.5;
    /// <summary>Longest wait for a settled board before deciding anyway (a tile can come to rest on another).</summary>
    public const double MAX_SETTLE_SECONDS = 4;
    /// <summary>Frames after an input before the next one, so that no two strokes overlap.</summary>
    public const int INPUT_GAP_FRAMES = 6;
    /// <summary>The move that cuts nothing and lets the game run on this long before the next decision.</summary>
    public const string WAIT = "";
    public const double WAIT_SECONDS = 1.5;
    public const double WAIT_SCORE = -30;

    private readonly GameContent _content;
    private readonly LevelData _level;
    private readonly double _budget;
    private readonly double _wallCap;
    private readonly List<Node> _nodes = new();
    private readonly HashSet<string> _seenBoards = new();
    private double _spent;
    private int _diverged;

    private readonly Func<BoardView, List<MoveChoice>> _rank;
    private readonly SolverStart? _start;

    /// <summary>A play every try plays first: the search looks for a win from where it ends (a hint).</summary>
    public PlayTape? Prelude { get; init; }

    /// <summary>Told after every try how much of the budget is spent, 0 to 1.</summary>
    public Action<double>? OnProgress { get; init; }

    /// <summary>
    /// A win must come early enough for a plain <c>knotfall sim</c> (120 s) to see the win screen
    /// for its second after DelayAfterWin, so that the solution replays as a win there.
    /// </summary>
    public double MaxPlaySeconds => SimOptions.DEFAULT_SECONDS - _content.Config.DelayAfterWin - REPLAY_MARGIN_SECONDS;

    /// <param name="rank">Orders a board's cuts, best first (the fall model's ranking unless a test gives another).</param>
    /// <param name="start">Where every try begins: moves already made (by a player, or by the line being examined), and optionally the cut that comes next; null starts from the level's start.</param>
    public Solver(GameContent content, LevelData level, double budgetSeconds, double wallCapSeconds, Func<BoardView, List<MoveChoice>>? rank = null, SolverStart? start = null)
    {
        _start = start;
        _content = content;
        _level = level;
        _budget = budgetSeconds;
        _wallCap = wallCapSeconds;
        _rank = rank ?? (board => MoveOrdering.Rank(board, seeHidden: true, lookAhead: true));
    }

    /// <summary>One decision point: the moves up to it, its frame, and its cuts best first.</summary>
    private sealed class Node(List<(long Frame, SimAction Move)> prefix, long frame, BoardView? board, List<MoveChoice> choices, int progress)
    {
        /// <summary>The board met there (null for a start point given from outside, whose board is read when it is reached).</summary>
        public BoardView? Board { get; } = board;
        public List<(long Frame, SimAction Move)> Prefix { get; } = prefix;
        public long Frame { get; } = frame;
        public List<MoveChoice> Choices { get; } = choices;
        public int Progress { get; } = progress;
        public int Next { get; set; } = 1;
    }

    public SolveResult Solve()
    {
        var clock = Stopwatch.StartNew();
        SolveResult? best = null;
        var tries = 0;
        var branch = ((Node?)null, 0);
        if (_start is { } start)
        {
            // The given moves, then the given cut (or the search's own choice when none is given).
            var root = new Node(start.Prefix.ToList(), start.Frame, null, start.FirstCut is { } cut ? [new MoveChoice(cut, 0, false)] : [], 0);
            branch = (root, start.FirstCut is null ? -1 : 0);
        }
        while (true)
        {
            tries++;
            var outcome = Try(branch.Item1, branch.Item2, clock);
            if (best is null || outcome.Cleared > best.Cleared) best = outcome;
            OnProgress?.Invoke(_budget > 0 ? _spent / _budget : 1);
            if (outcome.Won) return outcome with { Tries = tries, SpentSeconds = _spent, Diverged = _diverged };
            if (_spent >= _budget) return best with { Won = false, Tries = tries, SpentSeconds = _spent, Diverged = _diverged };
            if (clock.Elapsed.TotalSeconds >= _wallCap) return best with { Won = false, Tries = tries, SpentSeconds = _spent, WallCapped = true, Diverged = _diverged };
            if (PickBranch() is not { } next) return best with { Won = false, Tries = tries, SpentSeconds = _spent, Exhausted = true, Diverged = _diverged };
            branch = next;
        }
    }

    /// <summary>The untried cut with the best value: progress of its decision point plus the cut's own score, deep points first on ties.</summary>
    private (Node?, int)? PickBranch()
    {
        Node? bestNode = null;
        var bestValue = double.NegativeInfinity;
        foreach (var node in _nodes)
        {
            if (node.Next >= node.Choices.Count) continue;
            var choice = node.Choices[node.Next];
            var value = node.Progress * 3 + (choice.LooksLost ? -50 : choice.Score) - 4 * node.Next;
            if (value > bestValue || (value == bestValue && bestNode is not null && node.Frame > bestNode.Frame))
            {
                bestValue = value;
                bestNode = node;
            }
        }
        if (bestNode is null) return null;
        return (bestNode, bestNode.Next++);
    }

    private SolveResult Try(Node? from, int choiceIndex, Stopwatch clock)
    {
        var prefix = from?.Prefix ?? new List<(long, SimAction)>();
        var moves = new List<(long Frame, SimAction Move)>();
        var replayed = 0;
        var tapper = new MessageTapper();
        long lastInput = -INPUT_GAP_FRAMES;
        long waitingSince = -1;
        long holdUntil = -1;
        double? wonAt = null;
        var seconds = Math.Min(MaxPlaySeconds, Math.Max(1, _budget - _spent));
        var session = PlaySession.Play(_content, _level, seconds, s =>
        {
            if (s.State == GameState.Won) { wonAt ??= s.Time; return false; }
            // The known prefix, frame for frame.
            while (replayed < prefix.Count && prefix[replayed].Frame <= s.Frame)
            {
                s.Do(prefix[replayed].Move);
                moves.Add(prefix[replayed++]);
            }
            if (from is not null && s.Frame < from.Frame) return true;
            if (from is not null && s.Frame == from.Frame && choiceIndex >= 0)
            {
                // The game is deterministic: a replayed prefix must meet exactly the board it met before.
                var now = s.Manager is { } here ? BoardView.Read(here) : null;
                if (from.Board is { } met && (now is null || !now.SameAs(met))) _diverged++;
                if (from.Choices[choiceIndex].RopeId == WAIT)
                {
                    holdUntil = s.Frame + (long)(WAIT_SECONDS * SimRun.FRAMES_PER_SECOND);
                    waitingSince = -1;
                }
                else if ((from.Board ?? now) is { } there) Cut(s, there, from.Choices[choiceIndex].RopeId);
                choiceIndex = -1;
                return true;
            }
            // A tap's release may still be due.
            if (replayed < prefix.Count) return true;
            if (clock.Elapsed.TotalSeconds >= _wallCap) return false;
            if (s.Frame - lastInput < INPUT_GAP_FRAMES || s.Frame < holdUntil) return true;
            var before = s.Moves.Count;
            if (tapper.Step(s))
            {
                for (var i = before; i < s.Moves.Count; i++) moves.Add((FrameOf(s.Moves[i].At), s.Moves[i]));
                lastInput = s.Frame;
                return true;
            }
            if (s.Manager is not { } gm || BoardView.Read(gm) is not { } board) return true;
            if (waitingSince < 0) waitingSince = s.Frame;
            var waited = (s.Frame - waitingSince) / 60.0;
            if ((board.Busy || board.MessageOpen) && waited < MAX_SETTLE_SECONDS) return true;
            var choices = _rank(board);
            if (choices.Count == 0) return waited < MAX_SETTLE_SECONDS * 3;
            // Waiting is a move too, tried when the cuts here have not led to a win: some boards
            // want a swing to calm, a bar to arrive or a moment chosen.
            choices.Add(new MoveChoice(WAIT, WAIT_SCORE, LooksLost: false));
            var key = Key(board);
            var progress = s.Collected + board.Tray.Count;
            var node = new Node(new List<(long, SimAction)>(moves), s.Frame, board, choices, progress);
            if (_seenBoards.Add(key)) _nodes.Add(node);
            Cut(s, board, choices[0].RopeId);
            return true;
        }, Prelude);
        _spent += session.Time;
        var won = wonAt is not null || session.State == GameState.Won;
        var cuts = moves.Count(m => m.Move is CutAction or SwipeAction);
        return new SolveResult(won, cuts, wonAt ?? session.Time, session.Collected, moves.Select(m => m.Move).ToList());

        void Cut(PlaySession s, BoardView board, string rope)
        {
            var before = s.Moves.Count;
            s.Cut(board, rope);
            for (var i = before; i < s.Moves.Count; i++) moves.Add((FrameOf(s.Moves[i].At), s.Moves[i]));
            lastInput = s.Frame;
            waitingSince = -1;
        }
    }

    /// <summary>
    /// The frame a script action runs in: the first whose time is at or after its own. A tap's
    /// release, made in the same frame as its press, runs in the next one, and a replayed prefix
    /// must give it that frame too.
    /// </summary>
    public static long FrameOf(double at) => (long)Math.Ceiling((at - 1e-9) * SimRun.FRAMES_PER_SECOND);

    private static string Key(BoardView board)
        => $"{board.Phase}|{string.Join(",", board.Ropes.Select(r => r.Id).Order(StringComparer.Ordinal))}|{string.Join(",", board.Tray)}";
}

/// <summary>
/// Where a search starts: moves already made, each with the frame it runs in (see
/// <see cref="Solver.FrameOf"/>), up to <paramref name="Frame"/>, and the rope cut there (null: the
/// search chooses). The moves are replayed frame for frame, as the search's own prefixes are.
/// </summary>
public sealed record SolverStart(IReadOnlyList<(long Frame, SimAction Move)> Prefix, long Frame, string? FirstCut);

/// <summary>What a search found: a win (the moves that make it) or its best attempt.</summary>
public sealed record SolveResult(bool Won, int Cuts, double Seconds, int Cleared, IReadOnlyList<SimAction> Moves)
{
    public int Tries { get; init; }
    public double SpentSeconds { get; init; }
    public bool WallCapped { get; init; }
    public bool Exhausted { get; init; }
    /// <summary>Replays that did not meet the board they met before (the game was not deterministic).</summary>
    public int Diverged { get; init; }
}

using System.Diagnostics;
using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// The game's hints, searched in a playtest worker process of its own (<c>knotfall playtest
/// --worker</c>), started at the first hint and kept for the next ones, so that the game's window
/// never waits on a search. One search at a time: asking again gives up the one under way (its
/// worker is stopped and a fresh one started). A worker that cannot start or dies answers "not found".
/// </summary>
public sealed class HintWorker : IHintSource
{
    private readonly string? _contentDirectory;
    private readonly Func<PlayTape, string?> _levelSource;
    private readonly double _budget;
    private readonly object _gate = new();
    private Process? _process;
    private Thread? _reader;
    private HintSearch? _current;
    private int _nextId = 1;
    private int _currentId;
    private long _startedAt;
    private bool _disposed;

    /// <param name="levelSource">The level a tape is of, as the worker finds it: its name in the content, or a level file; null when it has no hints.</param>
    public HintWorker(string? contentDirectory, Func<PlayTape, string?>? levelSource = null, double budget = HintJob.BUDGET_SECONDS)
    {
        _contentDirectory = contentDirectory;
        _levelSource = levelSource ?? (tape => tape.Level);
        _budget = budget;
    }

    public HintSearch Start(PlayTape tape)
    {
        var search = new HintSearch();
        lock (_gate)
        {
            if (_disposed || _levelSource(tape) is not { } level)
            {
                search.Finish(HintAnswer.NoHint(HintNoneReason.NotFound, 0));
                return search;
            }
            // A search under way is for a board that is gone: its worker goes with it.
            if (_current is { Answer: null } old)
            {
                old.Finish(HintAnswer.NoHint(HintNoneReason.NotFound, 0));
                StopProcess();
            }
            _current = search;
            _currentId = _nextId++;
            _startedAt = Stopwatch.GetTimestamp();
            var job = new PlaytestJob(_currentId, PlaytestJob.HINT, level, 0, 0, _budget) { Tape = tape.ToJson() };
            try
            {
                EnsureProcess();
                _process!.StandardInput.WriteLine(job.ToLine());
                _process.StandardInput.Flush();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                StopProcess();
                search.Finish(HintAnswer.NoHint(HintNoneReason.NotFound, 0));
            }
        }
        return search;
    }

    /// <summary>Starts the worker, if it is not running yet, and has it play the tape's level briefly, so that its code is ready for the first search.</summary>
    public void Warm(PlayTape tape)
    {
        lock (_gate)
        {
            if (_disposed || _process is { HasExited: false } || _levelSource(tape) is not { } level) return;
            try
            {
                EnsureProcess();
                _process!.StandardInput.WriteLine(new PlaytestJob(0, PlaytestJob.WARM, level, 0, 0, 0).ToLine());
                _process.StandardInput.Flush();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception) { StopProcess(); }
        }
    }

    private void EnsureProcess()
    {
        if (_process is { HasExited: false }) return;
        var (file, prefix) = WorkerPool.SelfCommand();
        var start = new ProcessStartInfo(file) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in prefix) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("playtest");
        start.ArgumentList.Add("--worker");
        if (_contentDirectory is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(_contentDirectory);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}");
        // What the worker's game prints goes nowhere: the answers are on stdout.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        _process = process;
        _reader = new Thread(() => Read(process)) { IsBackground = true, Name = "hint worker" };
        _reader.Start();
    }

    private void Read(Process process)
    {
        try
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                JobResult? result;
                try { result = JobResult.FromLine(line); }
                catch (System.Text.Json.JsonException) { continue; }
                if (result is null) continue;
                lock (_gate)
                {
                    if (result.Id != _currentId || _current is not { } search) continue;
                    if (result.Progress is { } done) search.Report(done);
                    else search.Finish(Answer(result, Stopwatch.GetElapsedTime(_startedAt).TotalSeconds));
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException) { }
        lock (_gate)
        {
            // The worker is gone: a search still waiting on it finds nothing.
            if (_process == process) _current?.Finish(HintAnswer.NoHint(HintNoneReason.NotFound, Stopwatch.GetElapsedTime(_startedAt).TotalSeconds));
        }
    }

    /// <summary>The game's answer from the worker's result line; <paramref name="seconds"/> is the whole wait, the worker's start included.</summary>
    public static HintAnswer Answer(JobResult result, double seconds)
    {
        if (result.Won && result.Rope is { } rope)
        {
            var (from, to) = result.Stroke is [var x0, var y0, var x1, var y1] ? (new Vector2(x0, y0), new Vector2(x1, y1)) : (Vector2.Zero, Vector2.Zero);
            return new HintAnswer(rope, from, to, result.After, result.Script, null, seconds, result.Tries) { Ropes = result.Ropes ?? [rope] };
        }
        var why = result.Won && result.Error is null ? HintNoneReason.NothingToCut
            : result.Exhausted && result.Error is null ? HintNoneReason.NoWin : HintNoneReason.NotFound;
        return HintAnswer.NoHint(why, seconds, result.Tries);
    }

    private void StopProcess()
    {
        if (_process is not { } process) return;
        _process = null;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        process.Dispose();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _current?.Finish(HintAnswer.NoHint(HintNoneReason.NotFound, 0));
            StopProcess();
        }
    }
}

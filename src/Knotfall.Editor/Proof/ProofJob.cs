/*
 * Carries the state of one playtest between the thread that runs it and the code that polls or
 * waits for it. Report updates progress until Finish or Fail stores the outcome, sets the done
 * flag and wakes threads blocked in Wait. Cancel only runs the registered callback; the job still
 * counts as running until Finish or Fail is called.
 */
namespace Knotfall.Editor;

public sealed class ProofJob
{
    private readonly object _lock = new();
    private double _progress = -1;
    private string _progressText = "starting";
    private ProofVerdict? _verdict;
    private string? _problem;
    private bool _done;
    private Action? _cancel;

    /// <summary>A job that ended before it began, with the reason.</summary>
    public static ProofJob Failed(string problem)
    {
        var job = new ProofJob();
        job.Fail(problem);
        return job;
    }

    /// <summary>From 0 to 1, or below 0 while the playtester has not said.</summary>
    public double Progress { get { lock (_lock) return _progress; } }
    public string ProgressText { get { lock (_lock) return _progressText; } }
    public ProofVerdict? Verdict { get { lock (_lock) return _verdict; } }
    public string? Problem { get { lock (_lock) return _problem; } }
    public bool Done { get { lock (_lock) return _done; } }

    public void Report(double progress, string text) { lock (_lock) { _progress = progress; _progressText = text; } }
    public void Finish(ProofVerdict verdict) { lock (_lock) { _verdict = verdict; _done = true; _progress = 1; Monitor.PulseAll(_lock); } }
    public void Fail(string problem) { lock (_lock) { _problem = problem; _done = true; Monitor.PulseAll(_lock); } }

    /// <summary>Blocks until the job is done or <paramref name="timeout"/> has passed; true when done.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (!_done)
            {
                var left = deadline - DateTime.UtcNow;
                // Monitor.Wait gives up the lock while it sleeps, so Finish and Fail can get in.
                // On timeout the flag is read again, as the job may have ended meanwhile; a zero
                // timeout just polls.
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lock, left)) return _done;
            }
            return true;
        }
    }
    public void OnCancel(Action cancel) { lock (_lock) _cancel = cancel; }

    public void Cancel()
    {
        Action? cancel;
        lock (_lock) { cancel = _cancel; _cancel = null; }
        // Runs outside the lock, so a callback that waits for another thread to report cannot
        // deadlock on it.
        cancel?.Invoke();
    }
}

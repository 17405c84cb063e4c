using System.Diagnostics;

namespace Knotfall.Playtest;

/// <summary>
/// Runs jobs on worker processes (<c>knotfall playtest --worker</c>), each playing one game at a
/// time, fed from one shared queue, longest jobs first as given; a job's result may bring follow-up
/// jobs, which join the queue at once. A worker that dies fails the job it held with a message, and
/// the others carry on.
/// </summary>
public sealed class WorkerPool
{
    public const int JOB_TIMEOUT_SECONDS = 600;

    private readonly int _count;
    private readonly string? _contentDirectory;

    public WorkerPool(int count, string? contentDirectory)
    {
        _count = count;
        _contentDirectory = contentDirectory;
    }

    /// <summary>
    /// Runs every job, and the follow-ups <paramref name="then"/> gives for each result;
    /// <paramref name="done"/> is called (from worker threads, one at a time) with each result.
    /// </summary>
    /// <param name="stop">Asked before each job is handed out: once true, no more are (those being played still finish).</param>
    /// <param name="wanted">Asked as a job is handed out: one no longer wanted is dropped unplayed.</param>
    public void Run(IReadOnlyList<PlaytestJob> jobs, Action<JobResult> done, Func<JobResult, IEnumerable<PlaytestJob>>? then = null, Func<bool>? stop = null, Func<PlaytestJob, bool>? wanted = null)
    {
        var queue = new Queue<PlaytestJob>(jobs);
        var gate = new object();
        var busy = 0;
        // Waits until a job is free (true) or every job is done: none queued, none being played (false).
        bool Take(out PlaytestJob job)
        {
            lock (gate)
            {
                while (true)
                {
                    while (queue.Count == 0 && busy > 0 && stop?.Invoke() != true) Monitor.Wait(gate);
                    if (stop?.Invoke() == true || !queue.TryDequeue(out job!))
                    {
                        job = null!;
                        return false;
                    }
                    if (wanted?.Invoke(job) != false) break;
                }
                busy++;
                return true;
            }
        }
        void Finish(JobResult result)
        {
            lock (gate)
            {
                done(result);
                foreach (var next in then?.Invoke(result) ?? []) queue.Enqueue(next);
                busy--;
                Monitor.PulseAll(gate);
            }
        }
        var threads = new List<Thread>();
        // With follow-ups to come, every worker may be needed however few jobs there are at first.
        for (var i = 0; i < (then is null ? Math.Min(_count, jobs.Count) : _count); i++)
        {
            var thread = new Thread(() => Serve(Take, Finish)) { IsBackground = true, Name = $"playtest worker {i}" };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads) thread.Join();
    }

    private delegate bool Taker(out PlaytestJob job);

    private void Serve(Taker take, Action<JobResult> done)
    {
        Process? process = null;
        try
        {
            while (take(out var job))
            {
                try { process ??= Start(); }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
                {
                    done(new JobResult { Id = job.Id, Error = $"cannot start a worker ({string.Join(" ", SelfCommand().Prefix.Prepend(SelfCommand().File))} playtest --worker): {e.Message}" });
                    continue;
                }
                JobResult? result = null;
                try
                {
                    process.StandardInput.WriteLine(job.ToLine());
                    process.StandardInput.Flush();
                    // A job has its own limits (the search's wall cap, the plays' game time); this only
                    // catches a worker that hangs, so that the playtest still ends.
                    var read = process.StandardOutput.ReadLineAsync();
                    var line = read.Wait(TimeSpan.FromSeconds(JOB_TIMEOUT_SECONDS)) ? read.Result : null;
                    result = line is null ? null : JobResult.FromLine(line);
                }
                catch (Exception e) when (e is IOException or AggregateException or System.Text.Json.JsonException) { }
                if (result is null)
                {
                    var why = process.HasExited ? $"exit code {process.ExitCode}" : $"no answer in {JOB_TIMEOUT_SECONDS} s";
                    if (!process.HasExited) process.Kill(entireProcessTree: true);
                    result = new JobResult { Id = job.Id, Error = $"the worker playing {job.Kind} of {job.Level} stopped ({why})" };
                    Stop(process);
                    process = null;
                }
                done(result);
            }
        }
        finally
        {
            if (process is not null) Stop(process);
        }
    }

    private Process Start()
    {
        var (file, prefix) = SelfCommand();
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        foreach (var arg in prefix) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("playtest");
        start.ArgumentList.Add("--worker");
        if (_contentDirectory is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(_contentDirectory);
        }
        return Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}");
    }

    private static void Stop(Process process)
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        process.Dispose();
    }

    /// <summary>
    /// How to start this program again: the running executable itself when it is knotfall (the
    /// apphost or a published build), otherwise (a test host, say) the dotnet host on knotfall.dll.
    /// </summary>
    public static (string File, string[] Prefix) SelfCommand()
    {
        var self = Environment.ProcessPath ?? "";
        // By the whole file name: a test host named Knotfall.Tests is not knotfall.
        static bool Is(string path, string program)
            => Path.GetFileName(path) is var name
               && (name.Equals(program, StringComparison.OrdinalIgnoreCase) || name.Equals(program + ".exe", StringComparison.OrdinalIgnoreCase));
        if (Is(self, "knotfall")) return (self, []);
        var dll = Path.Combine(AppContext.BaseDirectory, "knotfall.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Is(self, "dotnet") ? self : "dotnet";
        return (host, [dll]);
    }
}

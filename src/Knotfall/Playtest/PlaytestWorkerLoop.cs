using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// The worker side: one job a line on stdin, one result a line on stdout, until stdin closes.
/// Anything else the game might print goes to stderr, so the answers stay clean.
/// </summary>
public static class PlaytestWorkerLoop
{
    public static int Serve(GameContent content)
    {
        var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);
        var runner = new JobRunner(content);
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            PlaytestJob? job;
            try { job = PlaytestJob.FromLine(line); }
            catch (System.Text.Json.JsonException e)
            {
                answers.WriteLine(new JobResult { Id = -1, Error = $"bad job line: {e.Message}" }.ToLine());
                continue;
            }
            if (job is null) continue;
            var id = job.Id;
            answers.WriteLine(runner.Run(job, done => answers.WriteLine(new JobResult { Id = id, Progress = done }.ToLine())).ToLine());
        }
        return 0;
    }
}

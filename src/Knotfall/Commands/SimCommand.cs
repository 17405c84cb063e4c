using Knotfall.Cli;
using Knotfall.Engine.Storage;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall sim</c>: plays one level with no window from a script of inputs and writes what
/// happened as JSON lines (the trace), ending with a Result line that also goes alone to stdout.
/// Exit 0 whenever the run took place, 1 for broken content, an output that could not be
/// written (a full disk) or a data folder another copy of the game is using, 2 for a bad option or script.
/// </summary>
public static class SimCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => SimOptions.Table.Run(args, stdout, stderr, o => Play(o, stdout, stderr));

    private static int Play(SimOptions options, TextWriter stdout, TextWriter stderr)
    {
        DataFolderLock? folderLock = null;
        if (options.DataDirectory is { } dataDir)
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"knotfall sim: --data-dir: cannot use '{dataDir}': {PathChecks.Reason(e)}");
                return ExitCodes.BAD_ARGUMENTS;
            }
            // A run on a saved game is a copy of the game like any other: never two on one folder.
            var full = Path.GetFullPath(dataDir);
            switch (DataFolderLock.TryTake(full, out folderLock, out var reason))
            {
                case DataFolderLock.Outcome.HeldElsewhere:
                    stderr.WriteLine($"knotfall sim: {DataFolderLock.AlreadyRunning(full)}");
                    return ExitCodes.FAILED;
                case DataFolderLock.Outcome.Unavailable:
                    stderr.WriteLine($"knotfall sim: warning: cannot lock the data directory '{full}' ({reason}); a second copy of the game on it would not be kept out.");
                    break;
            }
        }
        using (folderLock) return PlayHeld(options, stdout, stderr);
    }

    /// <summary>The run itself, once its data folder (if any) is this process's.</summary>
    private static int PlayHeld(SimOptions options, TextWriter stdout, TextWriter stderr)
    {

        SimScript script;
        try { script = options.ScriptPath is null ? SimScript.Empty : SimScript.Load(options.ScriptPath); }
        catch (SimScriptException e)
        {
            stderr.WriteLine($"knotfall sim: bad script: {e.Message}");
            return ExitCodes.BAD_ARGUMENTS;
        }

        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;
        if (options.Level.Length > 0 && LevelNames.Unknown("--level", options.Level, content) is { } unknown)
        {
            stderr.WriteLine($"knotfall sim: {unknown}");
            return ExitCodes.FAILED;
        }
        // The barrel scene plays its own level unless --level names one.
        var levelResult = options.Level.Length == 0 ? null : ContentLoader.LoadLevelFile(options.Level, content);
        var level = levelResult?.Report(stderr);
        if (levelResult is { HasErrors: true }) return ExitCodes.FAILED;
        // Without --level the barrel scene plays its own level: a run without it is no run.
        if (levelResult is null && ContentLoader.LoadLevelFile(BarrelsScene.LEVEL_NAME, content).Report(stderr) is null) return ExitCodes.FAILED;

        TextWriter? traceFile = null;
        SimTrace? trace = null;
        try
        {
            if (options.TracePath is { } tracePath)
            {
                try { traceFile = new StreamWriter(tracePath, append: false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"knotfall sim: {PathChecks.CannotWrite("--trace", tracePath, e)}");
                    return ExitCodes.BAD_ARGUMENTS;
                }
            }
            if (!SimSoundMix.CanWrite(options, stderr)) return ExitCodes.BAD_ARGUMENTS;
            trace = new SimTrace(traceFile);
            using var hints = new Playtest.HintWorker(options.ContentDirectory, _ => options.Level);
            var run = new SimRun(options, script, trace, stderr) { Hints = hints };
            var result = run.Play(content, level);
            stdout.WriteLine(result);
            trace.Flush();
            if (trace.Failure is { } failure) stderr.WriteLine($"knotfall sim: {PathChecks.CannotWrite("--trace", options.TracePath!, failure)}");
            return trace.Failure is null && !run.OutputFailed ? ExitCodes.OK : ExitCodes.FAILED;
        }
        finally
        {
            // What could not be flushed was told above; closing it must not fail the run a second time.
            try { traceFile?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

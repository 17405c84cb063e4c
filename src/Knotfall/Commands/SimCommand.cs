using Knotfall.Cli;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall sim</c>: plays one level with no window from a script of inputs and writes what
/// happened as JSON lines (the trace), ending with a Result line that also goes alone to stdout.
/// Exit 0 whenever the run took place, 1 for broken content, 2 for a bad option or script.
/// </summary>
public static class SimCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => SimOptions.Table.Run(args, stdout, stderr, o => Play(o, stdout, stderr));

    private static int Play(SimOptions options, TextWriter stdout, TextWriter stderr)
    {

        if (options.DataDirectory is { } dataDir)
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"sim: --data-dir: cannot use \"{dataDir}\": {e.Message}");
                return ExitCodes.BAD_ARGUMENTS;
            }
        }

        SimScript script;
        try { script = options.ScriptPath is null ? SimScript.Empty : SimScript.Load(options.ScriptPath); }
        catch (SimScriptException e)
        {
            stderr.WriteLine($"sim: bad script: {e.Message}");
            return ExitCodes.BAD_ARGUMENTS;
        }

        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;
        // The barrel scene plays its own level unless --level names one.
        var levelResult = options.Level.Length == 0 ? null : ContentLoader.LoadLevelFile(options.Level, content);
        var level = levelResult?.Report(stderr);
        if (levelResult is { HasErrors: true }) return ExitCodes.FAILED;
        // Without --level the barrel scene plays its own level: a run without it is no run.
        if (levelResult is null && ContentLoader.LoadLevelFile(BarrelsScene.LEVEL_NAME, content).Report(stderr) is null) return ExitCodes.FAILED;

        TextWriter? traceFile = null;
        try
        {
            if (options.TracePath is { } tracePath)
            {
                try { traceFile = new StreamWriter(tracePath, append: false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"sim: --trace: cannot write \"{tracePath}\": {e.Message}");
                    return ExitCodes.BAD_ARGUMENTS;
                }
            }
            if (!SimSoundMix.CanWrite(options, stderr)) return ExitCodes.BAD_ARGUMENTS;
            using var hints = new Playtest.HintWorker(options.ContentDirectory, _ => options.Level);
            var result = new SimRun(options, script, new SimTrace(traceFile), stderr) { Hints = hints }.Play(content, level);
            stdout.WriteLine(result);
            return ExitCodes.OK;
        }
        finally
        {
            traceFile?.Dispose();
        }
    }
}

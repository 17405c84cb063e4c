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
                return 2;
            }
        }

        SimScript script;
        try { script = options.ScriptPath is null ? SimScript.Empty : SimScript.Load(options.ScriptPath); }
        catch (SimScriptException e)
        {
            stderr.WriteLine($"sim: bad script: {e.Message}");
            return 2;
        }

        var loaded = ContentLoader.Load(options.ContentDirectory);
        if (loaded.Content is not { } content)
        {
            foreach (var line in loaded.ErrorLines) stderr.WriteLine($"error: {line}");
            return 1;
        }
        // The barrel scene plays its own level unless --level names one.
        var levelResult = options.Level.Length == 0 ? null : ContentLoader.LoadLevelFile(options.Level, content);
        var level = levelResult?.Level;
        if (levelResult is not null && level is null)
        {
            foreach (var line in levelResult.ErrorLines) stderr.WriteLine($"error: {line}");
            return 1;
        }
        foreach (var line in loaded.WarningLines.Concat(levelResult?.WarningLines ?? [])) stderr.WriteLine($"warning: {line}");

        TextWriter? traceFile = null;
        try
        {
            if (options.TracePath is { } tracePath)
            {
                try { traceFile = new StreamWriter(tracePath, append: false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"sim: --trace: cannot write \"{tracePath}\": {e.Message}");
                    return 2;
                }
            }
            if (!SimSoundMix.CanWrite(options, stderr)) return 2;
            var result = new SimRun(options, script, new SimTrace(traceFile)).Play(content, level);
            stdout.WriteLine(result);
            return 0;
        }
        finally
        {
            traceFile?.Dispose();
        }
    }
}

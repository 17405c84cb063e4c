using System.Diagnostics;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Cli;

/// <summary>
/// The ways a player types the command line, each run as the real program (with no display, so that
/// no window can open): help in its spellings, mistyped commands, options, levels and scenes. Help
/// goes to stdout and exits 0; every error is one line on stderr in the command's name, in our words.
/// </summary>
[Collection(Apart.COMMAND_LINE)]
public sealed class CommandLineFormsTests
{
    private const string COMMANDS = "The commands are sim, validate, bench, playtest, generate, edit (knotfall --help tells more)";

    public static TheoryData<string, int, string> Forms => new()
    {
        // Help, however it is asked for.
        { "--help", 0, "usage: knotfall [--frames N]" },
        { "-h", 0, "usage: knotfall [--frames N]" },
        { "--Help", 0, "usage: knotfall [--frames N]" },
        { "help", 0, "commands (knotfall help COMMAND" },
        { "help sim", 0, "usage: knotfall sim --level NAME|FILE" },
        { "sim -h", 0, "usage: knotfall sim --level NAME|FILE" },
        { "playtest --HELP", 0, "usage: knotfall playtest" },
        // A word that is no command.
        { "simm", 2, $"knotfall: unknown command 'simm'; did you mean 'sim'? {COMMANDS}" },
        { "help simm", 2, $"knotfall: unknown command 'simm'; did you mean 'sim'? {COMMANDS}" },
        { "play", 2, $"knotfall: unknown command 'play'; did you mean 'playtest'? {COMMANDS}" },
        { "xyzzy", 2, "knotfall: unknown command 'xyzzy'; the commands are sim, validate, bench, playtest, generate, edit (knotfall --help tells more)" },
        { "help sim bench", 2, "knotfall: help takes one command's name at most, got 'sim bench' (knotfall help lists the commands)" },
        // A mistyped option, a bad value.
        { "--frame 3", 2, "knotfall: unknown option --frame; did you mean --frames? ('knotfall --help' lists the options)" },
        { "sim --level first-cut --sead 3", 2, "knotfall sim: unknown option --sead; did you mean --seed? ('knotfall sim --help' lists the options)" },
        { "bench --runs x", 2, "knotfall bench: --runs needs a whole number above 0, got 'x' ('knotfall bench --help' lists the options)" },
        { "validate --nope", 2, "knotfall validate: unknown option --nope ('knotfall validate --help' lists the options)" },
        // A level or a scene that does not exist: the nearest names, never the hidden scenes.
        { "sim --level frist-cut", 1, "knotfall sim: --level frist-cut: no such level in {levels}; the nearest: 'first-cut'" },
        { "playtest --level chanis", 1, "knotfall playtest: --level chanis: no such level in {levels}; the nearest: 'chains'" },
        { "--scene mainlevl", 2, "knotfall: unknown scene 'mainlevl' (--scene); the scenes are: Startup, MainLevel, Barrels, demo; did you mean 'MainLevel'?" },
        // A data folder the system will not make, said in our words.
        { "--data-dir /proc/knotfall-nope", 2, "knotfall: Cannot use the data directory '/proc/knotfall-nope' (from --data-dir): no folder can be made there" },
    };

    /// <summary>The game run with <paramref name="args"/> and no display to open a window on.</summary>
    private static WindowRun.Result RunWithoutDisplay(string args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(WindowRun.GameDll);
        foreach (var a in args.Split(' ')) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"knotfall {args} did not exit");
        }
        process.WaitForExit();
        return new WindowRun.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_of_the_command_line_gets_its_answer(string args, int exit, string says)
    {
        if (!OperatingSystem.IsLinux() && args.Contains("/proc", StringComparison.Ordinal)) return;
        var run = RunWithoutDisplay(args);

        Assert.True(run.ExitCode == exit, $"knotfall {args}: exit {run.ExitCode}\n{run.Stdout}{run.Stderr}");
        var expected = says.Replace("{levels}", Path.Combine(AppContext.BaseDirectory, "content", "levels"), StringComparison.Ordinal);
        if (exit == 0)
        {
            Assert.Equal("", run.Stderr);
            Assert.Contains(expected, run.Stdout);
            Assert.All(run.Stdout.Split('\n'), l => Assert.True(l.Length <= 80, $"{l.Length} columns: {l}"));
        }
        else
        {
            Assert.Equal("", run.Stdout);
            var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(expected, line, StringComparison.Ordinal);
        }
    }
}

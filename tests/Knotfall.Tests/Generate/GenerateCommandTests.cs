/*
 * Runs the generate command through Program.Run, as the command line would, and inspects the exit
 * code, the two output streams and the folder it writes. Generate wraps a run and captures its
 * output; each test that expects files names its own --out folder under one temporary folder,
 * removed in Dispose. The main test runs the same options with one job and then with four, and
 * compares the two folders.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Knotfall.Game.Flow;
using Knotfall.Generate;
using Knotfall.Testing;

namespace Knotfall.Tests.Generate;

/// <summary>
/// <c>knotfall generate</c> end to end: what it keeps is a level the game loads, with its par, its
/// solution and its report, within the target and fair; the same seed keeps the same boards byte
/// for byte, and reports them alike, whether it plays in one process or in workers; too few boards within the tries is
/// exit 1; bad options are exit 2 with what is wrong.
/// </summary>
public sealed class GenerateCommandTests : IDisposable
{
    private readonly TempFolder _folder = new("generate");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call gets fresh writers, so the output of two runs in one test does not mix.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Generate(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = Program.Run(["generate", .. args], stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Leaves out --jobs and --out, the two options that differ between the runs compared.
    /// </summary>
    private static readonly string[] Small = ["--mechanics", "chains,bridges,crates", "--colours", "6", "--target", "0.7", "--count", "1", "--players", "2", "--budget", "300", "--tries", "30", "--seed", "0"];

    [Fact]
    public void A_kept_board_is_a_proven_fair_level_within_the_target_and_the_same_seed_keeps_it_again_in_workers()
    {
        var one = Path.Combine(_folder.Path, "one");
        var two = Path.Combine(_folder.Path, "two");
        var (exit, stdout, stderr) = Generate([.. Small, "--jobs", "1", "--out", one]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("boards tried a minute", stderr);
        Assert.Contains("kept an hour", stderr);

        // GetFiles looks only at the top folder here, so the file under solutions is not counted;
        // with --count 1 a single level remains beside report.json.
        var board = Assert.Single(Directory.GetFiles(one, "*.json"), f => Path.GetFileName(f) != "report.json");
        var content = ContentLoader.Load(null).Value!;
        var level = ContentLoader.LoadLevelFile(board, content).Value;
        Assert.NotNull(level);
        var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(one, "report.json"))).RootElement.GetProperty("levels").EnumerateArray().Single();
        Assert.True(report.GetProperty("proven").GetBoolean());
        Assert.Equal(level.Par, report.GetProperty("par").GetInt32());
        // The target of 0.7, give or take 0.05.
        Assert.InRange(report.GetProperty("difficulty").GetDouble(), 0.65, 0.75);
        Assert.False(report.GetProperty("luck").GetBoolean());
        Assert.False(report.GetProperty("oneSwipe").GetBoolean() || report.GetProperty("twoSwipe").GetBoolean());
        Assert.True(File.Exists(Path.Combine(one, "solutions", level.Name + ".json")));
        Assert.Contains(level.Name, stdout);
        Assert.False(Directory.Exists(Path.Combine(one, GenerateCommand.WORK_FOLDER)), "the boards tried are cleared away");

        // Four jobs against one: the order in which boards are finished must not affect which one
        // is kept.
        var again = Generate([.. Small, "--jobs", "4", "--out", two]);
        Assert.True(again.Exit == 0, again.Stderr);
        // Covers the level, its solution and report.json, each matched by relative path; a file
        // missing from the second folder throws. Since report.json is compared byte for byte, it
        // cannot hold times or the number of jobs.
        foreach (var file in Directory.GetFiles(one, "*.json", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(two, Path.GetRelativePath(one, file))));
        // The report tells the same story, boards tried and turned away included; only the times differ.
        static string Story(string dir) => Regex.Replace(File.ReadAllText(Path.Combine(dir, "report.md")), @" in [0-9.]+ min with \d+ jobs: .*", "");
        // Story cuts from " in … min with … jobs:" to the end of that line, because "." stops at a
        // line break; the rest of report.md has to be identical.
        Assert.Equal(Story(one), Story(two));
    }

    [Fact]
    public void Too_few_boards_within_the_tries_is_exit_1_and_the_report_says_what_turned_them_away()
    {
        var outDir = Path.Combine(_folder.Path, "none");
        // No --count is given, so the "kept 0 of 5" below also pins its default of 5. Two tries
        // could not fill that even if both boards were kept.
        var (exit, _, stderr) = Generate("--mechanics", "chains", "--colours", "2", "--target", "0.95", "--tries", "2", "--players", "2", "--jobs", "1", "--out", outDir);
        Assert.Equal(1, exit);
        Assert.Contains("kept 0 of 5", stderr);
        var md = File.ReadAllText(Path.Combine(outDir, "report.md"));
        Assert.Contains("## Generation", md);
        // A list item starting with a count; with only two tries, a reason can have turned away 1
        // or 2 boards.
        Assert.Matches(@"\n- [12] \w", md);
    }

    /// <summary>
    /// Some expected texts stop after "needs", leaving the exact wording of the range open.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mechanics", "chains,ladders" }, "--mechanics: unknown mechanic 'ladders' (known: chains, v-ropes, bridges, fixed-ropes, generators, crates, shelves, sliding-bars)")]
    [InlineData(new[] { "--colours", "9" }, "--colours needs")]
    [InlineData(new[] { "--target", "1.5" }, "--target needs a number from 0 to 1, got '1.5'")]
    [InlineData(new[] { "--count", "0" }, "--count needs")]
    [InlineData(new[] { "--planner-wins", "0.2" }, "--planner-wins needs a rate from 0.5 to 1, got '0.2'")]
    public void Bad_arguments_exit_2_and_say_what_is_wrong(string[] args, string message)
    {
        var (exit, _, stderr) = Generate(args);
        Assert.Equal(2, exit);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void A_level_to_vary_that_the_content_lacks_is_named_with_the_nearest_names()
    {
        var (exit, _, stderr) = Generate("--from", "tall-crate", "--out", Path.Combine(_folder.Path, "from"));
        // The option itself is well formed and only the level is missing, so this is exit 1, not
        // the 2 of a bad argument.
        Assert.Equal(1, exit);
        Assert.Contains("--from tall-crate: no such level in", stderr);
        Assert.Contains("'tall-crates'", stderr);
    }

    [Fact]
    public void The_help_lists_every_mechanic()
    {
        var (exit, stdout, _) = Generate("--help");
        Assert.Equal(0, exit);
        // Compares with the builder's list, so a mechanic added there but left out of the help
        // fails here.
        Assert.All(BoardBuilder.Mechanics, m => Assert.Contains(m.Name, stdout));
    }
}

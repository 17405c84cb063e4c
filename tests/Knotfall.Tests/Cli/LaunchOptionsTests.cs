/*
 * Checks the game window's command line along two routes. Program.Run is given whole command lines
 * that end in an error, the help or the version, with string writers in place of the console, so
 * the exit code and both streams can be compared. LaunchOptions.Parse is called directly where the
 * command line is good, so the values it read can be checked without starting the game. Each test
 * makes its own writers or options, so the tests need no order among themselves.
 */
using Knotfall.Cli;

namespace Knotfall.Tests.Cli;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected error, not the whole line. A
    /// value with a single dash still counts as a value: "--frames -5" is refused for its range,
    /// not as a missing value. An empty scene name likewise gets a different message from an absent
    /// one. The /dev and /tmp rows rely on those paths existing on the machine.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--foo"], "unknown option --foo" },
        { ["--frames", "x"], "--frames needs a whole number above 0, got 'x'" },
        { ["--frames", "0"], "--frames needs a whole number above 0, got '0'" },
        { ["--frames", "-5"], "--frames needs a whole number above 0, got '-5'" },
        { ["--frames", "1.5"], "--frames needs a whole number above 0, got '1.5'" },
        { ["--frames"], "--frames needs a value" },
        { ["--scene"], "--scene needs a value" },
        { ["--scene", ""], "--scene needs a scene name" },
        { ["--dev=yes"], "--dev takes no value, got 'yes'" },
        { ["--screenshot", "/no/such/folder/shot.png"], "the folder '/no/such/folder' does not exist" },
        { ["--screenshot", "/tmp"], "--screenshot: '/tmp' is a folder, not a regular file" },
        { ["--screenshot", "/dev/full"], "--screenshot: '/dev/full' is a device, not a regular file" },
        { ["--data-dir", "/dev/null"], "--data-dir: '/dev/null' is a device, not a folder" },
        { ["--frames", "10", "--bogus", "1"], "unknown option --bogus" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_options_exit_2_with_the_message_and_the_usage(string[] args, string message)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        Assert.Equal(2, Program.Run(args, stdout, stderr));

        var err = stderr.ToString();
        // Splitting drops the empty piece after the final newline, so a second line of output,
        // such as a stack trace, fails here.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("knotfall: ", line);
        Assert.Contains(message, line);
        Assert.EndsWith("('knotfall --help' lists the options)", line);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" in one call, and ends with a switch that takes
        // no value.
        var options = LaunchOptions.Parse(
            ["--frames", "12", "--screenshot=/tmp/k.png", "--data-dir", "d", "--content=c", "--scene", "demo", "--dev"], out var problem);

        Assert.Null(problem);
        Assert.NotNull(options);
        Assert.Equal(12, options.Frames);
        Assert.Equal("/tmp/k.png", options.ScreenshotPath);
        Assert.Equal("d", options.DataDirectory);
        Assert.Equal("c", options.ContentDirectory);
        Assert.Equal("demo", options.Scene);
        Assert.True(options.Dev);
    }

    [Fact]
    public void A_relative_screenshot_path_is_made_absolute_from_where_the_game_was_started()
    {
        // The expected path is built from the current directory, so a test that changed it between
        // these two lines would break this one.
        var options = LaunchOptions.Parse(["--screenshot", "out.png"], out _);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "out.png"), options!.ScreenshotPath);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0_without_a_window()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, Program.Run(["--help"], stdout, stderr));
        Assert.Contains("--screenshot FILE", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Version_prints_one_line_with_the_name_and_the_version_and_exits_0_without_a_window()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, Program.Run(["--version"], stdout, stderr));
        // The \S* lets a suffix follow the three numbers, as in 1.2.3-beta, but no space or second
        // word. Windows line ends are turned into \n first so that one pattern serves everywhere.
        Assert.Matches(@"^Knotfall \d+\.\d+\.\d+\S*\n$", stdout.ToString().Replace("\r\n", "\n"));
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData("sim", "knotfall sim: unknown option --no-such-option")]
    [InlineData("bench", "knotfall bench: unknown option --no-such-option")]
    public void Subcommands_reach_their_commands(string command, string usage)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // The unknown option stops the command before it does any work, and the command's name in
        // the message shows that it was reached.
        Assert.Equal(2, Program.Run([command, "--no-such-option"], stdout, stderr));
        Assert.Contains(usage, stderr.ToString());
    }
}

/*
 * Copies the install script, the desktop file and a tiny icon into a folder with an awkward name,
 * runs the script under sh, and checks the menu entry it writes below XDG_DATA_HOME. ExecProgram
 * undoes the escaping of the Exec line, so that its path can be compared with the knotfall in that
 * folder. Where desktop-file-validate and gio are on PATH, the entry is also validated and
 * launched. The launched knotfall is a shell script that records its folder in a file, which the
 * test then waits for.
 */
using System.Diagnostics;
using System.Text;
using Knotfall.Testing;

namespace Knotfall.Tests.Publish;

/// <summary>
/// install-desktop-entry.sh from the Linux archive, run from folders whose names hold what breaks
/// careless scripts (spaces, &amp;, %, both quotes, $, backquotes, backslashes): the menu entry it
/// writes is valid and starts the knotfall in that folder.
/// </summary>
[Collection(ReleaseArchiveTests.COLLECTION)]
public sealed class DesktopEntryTests : IDisposable
{
    private readonly TempFolder _folder = new("desktop-entry");

    public void Dispose() => _folder.Dispose();

    private static string Packaging(string file)
    {
        // Climbs from the test binaries towards the root until a folder holds Knotfall.slnx, so
        // the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Knotfall.slnx"))) return Path.Combine(dir.FullName, "tools", "packaging", file);
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, name)));

    private static (int Exit, string Out, string Err) Run(string file, IEnumerable<string> args, IDictionary<string, string> env)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs. A child that filled an unread pipe would
        // block and end in the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) { process.Kill(true); throw new TimeoutException($"{file} did not finish"); }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The program an Exec line starts, read by the desktop entry's rules: the file's escapes, then the quoting, then %%.</summary>
    private static string ExecProgram(string exec)
    {
        // First pass, the file's escapes: \\$ in the entry becomes \$ here, and the second pass
        // turns that into a plain $. A backslash in a folder name therefore takes four in the
        // file.
        var unescaped = new StringBuilder();
        for (var i = 0; i < exec.Length; i++)
        {
            if (exec[i] == '\\' && i + 1 < exec.Length)
            {
                i++;
                unescaped.Append(exec[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
            }
            else unescaped.Append(exec[i]);
        }
        var text = unescaped.ToString();
        Assert.StartsWith("\"", text);
        var program = new StringBuilder();
        var at = 1;
        for (; at < text.Length && text[at] != '"'; at++)
        {
            if (text[at] == '\\' && at + 1 < text.Length && "\"`$\\".Contains(text[at + 1])) at++;
            else Assert.False("`$".Contains(text[at]), $"an unescaped {text[at]} inside the quotes of {exec}");
            program.Append(text[at]);
        }
        // The closing quote must be the last character, so a missing quote or an argument after
        // the program fails here.
        Assert.Equal(text.Length - 1, at);
        return program.ToString().Replace("%%", "%", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Games & Stuff 100%")]
    [InlineData("it's \"quoted\"")]
    [InlineData("$HOME `date` back\\slash")]
    [InlineData("plain")]
    public void The_menu_entry_is_valid_and_starts_the_game_in_any_folder(string name)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the desktop entry is Linux's");
            return;
        }
        var game = Directory.CreateDirectory(_folder[Path.Combine("unpacked", name)]).FullName;
        File.Copy(Packaging("install-desktop-entry.sh"), Path.Combine(game, "install-desktop-entry.sh"));
        File.Copy(Packaging("knotfall.desktop"), Path.Combine(game, "knotfall.desktop"));
        // Four bytes are enough, since the test only checks that the icon arrives at its
        // destination.
        File.WriteAllBytes(Path.Combine(game, "knotfall.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        // A stand-in for the game that says where it was started from.
        var started = _folder["started"];
        // readlink -f follows links first, so the recorded folder is the real one even when the
        // program is started through a link.
        File.WriteAllText(Path.Combine(game, "knotfall"), $"#!/bin/sh\ncd \"$(dirname \"$(readlink -f \"$0\")\")\" && pwd > '{started}'\n");
        File.SetUnixFileMode(Path.Combine(game, "knotfall"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The data folder has a space, quotes and a $ in its name too, so the script's target path
        // is tried as hard as its source path.
        var data = _folder["my \"data\" $dir"];
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var (exit, stdout, stderr) = Run("sh", [Path.Combine(game, "install-desktop-entry.sh")], env);
        Assert.True(exit == 0, stderr);
        Assert.Contains("application menu", stdout);

        var entry = Path.Combine(data, "applications", "knotfall.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Icon=knotfall", lines);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "knotfall.png")));
        var program = ExecProgram(Assert.Single(lines, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]);
        // Exec may name the program or a link to it. ResolveLinkTarget gives null for a plain
        // file, and then the path itself is compared.
        Assert.Equal(Path.Combine(game, "knotfall"), new FileInfo(program).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? program);

        if (OnPath("desktop-file-validate"))
        {
            // Any output fails the check even with exit 0, so warnings count as well.
            var validate = Run("desktop-file-validate", [entry], env);
            Assert.True(validate.Exit == 0 && validate.Out.Trim().Length == 0, validate.Out + validate.Err);
        }
        if (OnPath("gio"))
        {
            // The desktop's own launcher starts it: the entry works, not only reads well.
            var launch = Run("gio", ["launch", entry], env);
            Assert.True(launch.Exit == 0, launch.Err);
            // gio can return before the launched program has run, hence the wait of up to 20
            // seconds for its file.
            var guard = Stopwatch.StartNew();
            while (!File.Exists(started) && guard.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            // The shell creates the file before pwd writes into it, so a read straight away could
            // find it empty.
            Thread.Sleep(100);
            Assert.Equal(game, File.ReadAllText(started).TrimEnd('\n'));
        }
        // The skip comes last, so the checks above have already run and can still fail on a
        // machine without these tools.
        if (!OnPath("desktop-file-validate") || !OnPath("gio"))
            Assert.Skip("desktop-file-validate and gio check the entry further (.ci/run installs them)");
    }
}

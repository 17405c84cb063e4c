/*
 * Checks how preferences, the data directory and the log file behave on a real file system,
 * including corrupt files, failed writes, full disks and killed processes. xUnit builds a new
 * instance for each test, so folder, log and collected lines are not shared between tests. Most
 * tests prepare the folder by hand, act through a store, an engine or a log file, then open a
 * second store or read the raw files, so that results come from the disk and not from memory.
 * Where an engine is used, its tick starts the write, and the test must await WhenWritten before
 * looking at the outcome.
 */
using System.Diagnostics;
using System.Text.Json;
using Knotfall.Engine.Core;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Storage;

/// <summary>The preference store's file, the data directory and the log file.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly TempFolder _folder = new("store");
    private readonly Log _log = new();
    /// <summary>
    /// Holds what the logs report as "Level: text". Some tests also subscribe an engine's own log
    /// to it, so an assertion of a single line then covers both logs.
    /// </summary>
    private readonly List<string> _lines = new();

    public StoreTests()
    {
        _log.Written += (level, text) => _lines.Add($"{level}: {text}");
    }

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => Path.Combine(_folder.Path, PreferenceStore.FILE_NAME);

    [Fact]
    public async Task Changed_values_go_to_the_disk_from_the_end_of_the_frame_and_come_back()
    {
        var store = PreferenceStore.Open(_folder.Path, _log);
        var engine = new GameEngine(new EngineOptions { Prefs = store });
        store.SetInt("totalplayercurrency", 120);
        store.SetInt("musicsettingkey", 0);
        // Setting a value changes only the store in memory; the file must not appear before the
        // tick.
        Assert.False(File.Exists(PrefsPath));
        engine.Tick(1f / 60f);
        // The frame took the values down and handed them to the writer; the frame does not wait for the disk.
        await store.WhenWritten;
        Assert.True(File.Exists(PrefsPath));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName)); // no temporary left

        var again = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(120, again.GetInt("totalplayercurrency"));
        // The default passed here is 1, so getting 0 proves that a stored zero is told apart from
        // a missing key.
        Assert.Equal(0, again.GetInt("musicsettingkey", 1));
        Assert.False(again.HasKey("LevelsFinishedKey"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void Write_replaces_the_file_whole_through_a_temporary_of_its_own_and_never_writes_through_a_link()
    {
        File.WriteAllText(PrefsPath, "{\"a\": 1}");
        // A kill in the middle of a write leaves its temporary behind; a link may be planted where a temporary goes.
        var outside = _folder["outside.txt"];
        File.WriteAllText(outside, "not the game's");
        File.WriteAllText($"{PrefsPath}.41-cut-short{PreferenceStore.TEMPORARY_SUFFIX}", "half a fi");
        File.CreateSymbolicLink($"{PrefsPath}{PreferenceStore.TEMPORARY_SUFFIX}", outside);
        File.CreateSymbolicLink($"{PrefsPath}.42-planted{PreferenceStore.TEMPORARY_SUFFIX}", outside);
        var store = PreferenceStore.Open(_folder.Path, _log);
        // Opening the store must already have cleared the leftovers, before anything is written.
        Assert.Empty(Temporaries());

        // Created after the folder is prepared and the store opened, so the renames it records are
        // those of the two flushes below.
        using var watcher = new FileSystemWatcher(_folder.Path) { EnableRaisingEvents = true };
        var renamed = new List<string>();
        watcher.Renamed += (_, e) => { lock (renamed) renamed.Add($"{e.OldName}->{e.Name}"); };
        store.SetInt("b", 2);
        store.Flush(_log);
        store.SetInt("b", 3);
        store.Flush(_log);
        // True once two renames from a temporary onto the real file were seen, one per flush. The
        // lock is needed because the watcher's handler adds to the list on another thread.
        bool Both() { lock (renamed) return renamed.Count(r => r.EndsWith($"{PreferenceStore.TEMPORARY_SUFFIX}->{PreferenceStore.FILE_NAME}", StringComparison.Ordinal)) == 2; }
        // File-system notices arrive on another thread: wait for them (not a timing check).
        for (var i = 0; i < 100 && !Both(); i++) Thread.Sleep(50);
        lock (renamed) Assert.Equal(2, renamed.Distinct().Count()); // a temporary of a new name for each write
        Assert.Empty(Temporaries());
        // A write that followed either planted link would have changed this text.
        Assert.Equal("not the game's", File.ReadAllText(outside));
        var reread = PreferenceStore.Open(_folder.Path, _log);
        // The key "a" was only in the file at the start, so finding it shows that a rewrite
        // carries over loaded values as well as changed ones.
        Assert.Equal(1, reread.GetInt("a"));
        Assert.Equal(3, reread.GetInt("b"));
    }

    /// <summary>
    /// Two stores on one file (two copies of the game that the folder's lock did not keep apart):
    /// each write has a temporary of its own, so whatever the order, the file is always one whole
    /// write of one of them, never a mix or an empty file.
    /// </summary>
    [Fact]
    public void Two_writers_on_one_file_never_leave_it_empty_or_half_written()
    {
        var writers = new[] { PreferenceStore.Open(_folder.Path, _log), PreferenceStore.Open(_folder.Path, _log) };
        var done = 0;
        var threads = writers.Select((store, w) => new Thread(() =>
        {
            // The three values form a checksum: check = writer * 1000 + n. As n stops at 600,
            // below 1000, the two writers' ranges cannot overlap: writer 1 at n = 37 gives 1037,
            // and a file pairing that with writer 0 would be caught.
            for (var n = 1; n <= 600; n++)
            {
                store.SetInt("writer", w);
                store.SetInt("n", n);
                store.SetInt("check", w * 1000 + n);
                store.Flush(_log);
            }
            Interlocked.Increment(ref done);
        })).ToList();
        threads.ForEach(t => t.Start());
        var reads = 0;
        // Reads race the writers until both have finished. The second condition forces at least
        // one read even if the threads end before this loop first sees the file.
        while (Volatile.Read(ref done) < writers.Length || reads == 0)
        {
            if (!File.Exists(PrefsPath)) continue;
            byte[] bytes;
            // A read that collides with a replacement is simply tried again; only content that was
            // actually read is judged.
            try { bytes = File.ReadAllBytes(PrefsPath); }
            catch (IOException) { continue; }
            reads++;
            // Parsing throws on an empty or cut-short file, so this line alone catches a
            // half-finished write; the sum below catches a mix of two writes.
            using var json = JsonDocument.Parse(bytes);
            var root = json.RootElement;
            Assert.Equal(root.GetProperty("writer").GetInt32() * 1000 + root.GetProperty("n").GetInt32(), root.GetProperty("check").GetInt32());
        }
        threads.ForEach(t => t.Join());
        Assert.Empty(Temporaries());
    }

    /// <summary>
    /// Lists directories as well as files, and matches names with a dotted part between the file
    /// name and the suffix, such as the "41-cut-short" one.
    /// </summary>
    private string[] Temporaries() => Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FILE_NAME + ".*" + PreferenceStore.TEMPORARY_SUFFIX);

    /// <summary>
    /// Each row pairs a file's content with words the warning must contain. An array or a string is
    /// valid JSON with the wrong root, so the warning names the kind found; empty text, a missing
    /// brace or a second object after the first counts as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "an array")]
    [InlineData("\"120\"", "a string")]
    [InlineData("{\"a\": 1", "not valid JSON")]
    [InlineData("{\"a\": 1} {\"b\": 2}", "not valid JSON")]
    public void Corrupt_file_is_reported_kept_aside_and_the_defaults_used(string content, string problem)
    {
        File.WriteAllText(PrefsPath, content);
        var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Empty(store.All);
        var warning = Assert.Single(_lines);
        Assert.StartsWith("Warning:", warning);
        Assert.Contains(PrefsPath, warning);
        Assert.Contains(problem, warning);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, warning);
        // The bad file is moved, not copied, so the next open starts without it and does not warn
        // again.
        Assert.False(File.Exists(PrefsPath));

        // The store works on from the defaults.
        store.SetInt("a", 5);
        store.Flush(_log);
        Assert.Equal(5, PreferenceStore.Open(_folder.Path, _log).GetInt("a"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        // Opened only for its effect of setting the bad file aside. The second open follows at
        // once, so the names given to kept files must differ even moments apart.
        PreferenceStore.Open(_folder.Path, _log);
        File.WriteAllText(PrefsPath, "second");
        PreferenceStore.Open(_folder.Path, _log);
        // Sorted because a directory listing has no promised order.
        var kept = Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public async Task Failed_write_is_logged_once_and_retried_next_frame()
    {
        var store = PreferenceStore.Open(_folder.Path, _log);
        var engine = new GameEngine(new EngineOptions { Prefs = store });
        // A failure found during a tick is reported to the engine's log, not to the one given to
        // Open, so this subscription is needed to see it.
        engine.Log.Written += (level, text) => _lines.Add($"{level}: {text}");
        Directory.CreateDirectory(PrefsPath); // a directory where the file should go: the rename fails
        store.SetInt("a", 1);
        // Each frame hears how the last write went: the failure is said once, and written again.
        for (var i = 0; i < 3; i++)
        {
            engine.Tick(0.02f);
            await store.WhenWritten;
        }
        Assert.True(store.HasUnsavedChanges);
        var error = Assert.Single(_lines);
        Assert.StartsWith("Warning:", error);
        Assert.Contains(PrefsPath, error);
        Directory.Delete(PrefsPath);
        // No value is set again here: the unsaved change from before must be enough to make this
        // frame write.
        engine.Tick(0.02f);
        await store.WhenWritten;
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, PreferenceStore.Open(_folder.Path, _log).GetInt("a"));
    }

    [Fact]
    public async Task On_a_full_disk_the_store_and_the_log_fail_without_throwing_and_the_store_saves_once_there_is_room()
    {
        using var full = FullFolder.Create(LogFile.FILE_NAME);
        var store = PreferenceStore.Open(full.Path, _log);
        var engine = new GameEngine(new EngineOptions { Prefs = store });
        var warnings = new StringWriter();
        using var logFile = LogFile.Open(full.Path, engine.Log, warnings: warnings);
        engine.Log.Written += (level, text) => _lines.Add($"{level}: {text}");

        store.SetInt("LevelsFinishedKey", 5);
        for (var i = 0; i < 3; i++)
        {
            engine.Tick(1f / 60f);
            await store.WhenWritten;
        }
        Assert.True(store.HasUnsavedChanges);
        // The error the store meets depends on how the full folder could be set up, so the
        // expected words follow IsMounted.
        var says = full.IsMounted ? "the disk is full" : "permission denied";
        Assert.Contains(says, Assert.Single(_lines));                                // the store's warning, once
        // The log file is given up with one warning, and the store's own warning still reaches the player.
        Assert.Equal([$"warning: cannot write the log file '{logFile.FilePath}': the disk is full; the game goes on without it.", $"warning: {_lines[0][9..]}"],
            warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // With the log file given up, this must add no further warning; the check at the end,
        // which allows exactly one line after the first two, would catch it.
        engine.Log.Debug("debug lines go nowhere");

        full.Free();
        engine.Tick(1f / 60f);
        await store.WhenWritten;
        Assert.False(store.HasUnsavedChanges);
        engine.Tick(1f / 60f); // the frame after hears that the write went through
        Assert.Equal(5, PreferenceStore.Open(full.Path, _log).GetInt("LevelsFinishedKey"));
        Assert.Equal($"warning: Preferences saved to '{store.FilePath}' again.", warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[2..].Single());
    }

    [Fact]
    public void Value_written_before_a_kill_of_the_process_is_there_after_it()
    {
        StoreProbe.SetAndKill(_folder.Path, "LevelsFinishedKey", 17);
        Assert.Equal(17, PreferenceStore.Open(_folder.Path, _log).GetInt("LevelsFinishedKey"));
    }

    /// <summary>
    /// The short form of the kill harness: the headless game writing its store every frame, killed
    /// at random moments (a few of them inside a write), with the store checked after each kill,
    /// and each time a second copy started on the same folder, which must be refused. The long
    /// form is in the README.
    /// </summary>
    [Fact]
    public async Task Kills_of_the_headless_game_while_it_writes_leave_the_store_whole_and_never_backwards()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { StoreProbe.DllPath, "harness", "--kills", "6", "--seed", "1", "--writers", "2", "--dir", _folder["kills"] }) psi.ArgumentList.Add(arg);
        using var harness = Process.Start(psi)!;
        // Both streams are read from the start, because a child process blocks once a redirected
        // pipe is full and would then never exit.
        var output = harness.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = harness.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try { await harness.WaitForExitAsync(TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken); }
        finally { if (!harness.HasExited) harness.Kill(entireProcessTree: true); }
        Assert.True(harness.ExitCode == 0, await output + await errors);
        Assert.Contains("kills 6,", await output);
        // Matches the harness's summary word for word. The 6 here and in the line above must agree
        // with the --kills argument.
        Assert.Contains("corrupt files 0, values gone backwards 0, later-version keys lost 0, second copies started 0 of 6", await output);
    }

    [Fact]
    public void Data_directory_comes_from_the_option_then_the_environment_then_the_default()
    {
        // Stands in for the process environment, so the result does not depend on the machine.
        // Lookup reads it at each call, so the later edits take effect on the next Resolve.
        var env = new Dictionary<string, string?>
        {
            [DataDirectory.ENVIRONMENT_VARIABLE] = Path.Combine(_folder.Path, "from-env"),
            ["HOME"] = Path.Combine(_folder.Path, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_folder.Path, "xdg"),
        };
        string? Lookup(string name) => env.GetValueOrDefault(name);

        // The variable is set too, so this shows that the option wins; the next line shows that
        // Resolve also creates the folder.
        Assert.Equal(Path.Combine(_folder.Path, "from-option"), DataDirectory.Resolve(Path.Combine(_folder.Path, "from-option"), Lookup));
        Assert.True(Directory.Exists(Path.Combine(_folder.Path, "from-option")));
        Assert.Equal(Path.Combine(_folder.Path, "from-env"), DataDirectory.Resolve(null, Lookup));
        // An empty variable counts as unset, so the search moves on to the platform's default.
        env[DataDirectory.ENVIRONMENT_VARIABLE] = "";
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(_folder.Path, "xdg", "knotfall"), DataDirectory.Resolve(null, Lookup));
            // A relative XDG_CONFIG_HOME is passed over in favour of .config under HOME.
            env["XDG_CONFIG_HOME"] = "relative/ignored";
            Assert.Equal(Path.Combine(_folder.Path, "home", ".config", "knotfall"), DataDirectory.Resolve(null, Lookup));
        }
        // Unlike an empty variable, a blank option is an error and does not fall through to the
        // next source.
        Assert.Throws<ArgumentException>(() => DataDirectory.Resolve(" ", Lookup));
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "");
        // No folder can be created beneath a regular file, and the message must name both the
        // option and the path in the way.
        var e = Assert.Throws<IOException>(() => DataDirectory.Resolve(Path.Combine(blocker, "sub"), Lookup));
        Assert.Contains("--data-dir", e.Message);
        Assert.Contains(blocker, e.Message);
        env[DataDirectory.ENVIRONMENT_VARIABLE] = blocker;
        Assert.Equal($"Cannot use the data directory '{blocker}' (from {DataDirectory.ENVIRONMENT_VARIABLE}): it is a file, not a folder",
            Assert.Throws<IOException>(() => DataDirectory.Resolve(null, Lookup)).Message);
    }

    [Fact]
    public void Log_file_appends_timestamped_lines_and_rotates_once_when_full()
    {
        using (var file = LogFile.Open(_folder.Path, _log, maxBytes: 200))
        {
            _log.Warning("first warning");
            // Read while the log file is still open, so a line must reach the disk as it is
            // logged, not at dispose.
            var text = File.ReadAllText(file.FilePath);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z WARN  first warning\n$", text);
            // Each line has a 24-character time and a 7-character message, so twenty come to over
            // 620 bytes against a limit of 200. The file therefore rotates more than once, which
            // pushes the first warning out of both files.
            for (var i = 0; i < 20; i++) _log.Debug($"line {i:00}");
        }
        var current = File.ReadAllText(Path.Combine(_folder.Path, LogFile.FILE_NAME));
        var previous = File.ReadAllText(Path.Combine(_folder.Path, LogFile.FILE_NAME + ".1"));
        Assert.Contains("line 19", current);
        Assert.DoesNotContain("first warning", current + previous); // rotated out after two fills
        Assert.True(new FileInfo(Path.Combine(_folder.Path, LogFile.FILE_NAME)).Length <= 200 + 64);
        // Only the current file and ".1" may exist: a later rotation replaces the previous file
        // instead of adding another.
        Assert.Equal(2, Directory.GetFiles(_folder.Path, LogFile.FILE_NAME + "*").Length);
        // The log outlives the file, so this shows that disposing the file ends its listening.
        _log.Debug("after dispose");
        Assert.DoesNotContain("after dispose", File.ReadAllText(Path.Combine(_folder.Path, LogFile.FILE_NAME)));
    }
}

using System.Diagnostics;
using Knotfall.Cli;
using Knotfall.ContentFuzz;

// Breaks the shipped content one file at a time in many ways (lone surrogates and values past the
// content's limits among them) and runs the game's own executable on each broken folder:
// `knotfall validate`, then `knotfall sim` on the level (a few swipes across the board), its
// trace and mix written now and then to a pipe, a device or a link to nothing. Any exit code other than 0, 1 or 2, any unhandled exception, any run past
// the time limit and any out-of-memory abort is a failure; each failing folder is kept.
//
//   dotnet run --project tools/Knotfall.ContentFuzz -c Release -- [--mutations N] [--seed N] [--jobs N] [--timeout S] [--out DIR] [--game knotfall.dll]
//
// --game runs another build of the game (an older one, to see what the fuzzer finds in it).
return FuzzOptions.Table.Run(args, Console.Out, Console.Error, Fuzz);

static int Fuzz(FuzzOptions options)
{
    var (mutations, seed, jobs, timeout, outDir, game) = (options.Mutations, options.Seed, options.Jobs, options.Timeout, options.Out, options.Game);
    game ??= Locate.Game();
    var shipped = Path.Combine(Path.GetDirectoryName(game)!, "content");
    Directory.CreateDirectory(outDir);
    var swipes = Path.Combine(outDir, "swipes.json");
    File.WriteAllText(swipes, """
        {"actions": [
          {"at": 1.0, "swipe": [[-5, 5], [5, 5]], "seconds": 0.3},
          {"at": 1.8, "swipe": [[5, 3], [-5, 3]], "seconds": 0.3},
          {"at": 2.6, "swipe": [[-5, 1], [5, 1]], "seconds": 0.3},
          {"at": 3.4, "swipe": [[-5, 6.5], [5, -1]], "seconds": 0.4},
          {"at": 4.5, "press": [0, -6]}, {"at": 4.6, "release": true}
        ]}
        """);

    var tally = new Tally();
    var clock = Stopwatch.StartNew();
    Parallel.For(0, mutations, new ParallelOptions { MaxDegreeOfParallelism = jobs }, n =>
    {
        var random = new Random(HashCode.Combine(seed, n));
        var work = Directory.CreateTempSubdirectory("knotfall-fuzz-").FullName;
        try
        {
            var content = Path.Combine(work, "content");
            var outside = Path.Combine(work, "outside");
            Directory.CreateDirectory(outside);
            var files = CopyData(shipped, content);
            var file = files[random.Next(files.Count)];
            var how = new Mutator(random, outside).Mutate(Path.Combine(content, file));
            var level = file.StartsWith("levels/", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(file) : "first-cut";
            string[] sim = level == "barrels"
                ? ["sim", "--scene", "barrels", "--content", content, "--script", swipes, "--seconds", "6"]
                : ["sim", "--level", level, "--content", content, "--script", swipes, "--seconds", "6"];
            // The run's outputs are files like its inputs: now and then a pipe, a device, a folder or a link to nothing.
            sim = [.. sim, .. Outputs(random, work)];
            string[][] runs = [["validate", "--content", content], sim];
            foreach (var run in runs)
            {
                var outcome = Runner.Run(game, run, timeout);
                var failure = tally.Add(run[0], outcome);
                if (failure is null) continue;
                var kept = Path.Combine(outDir, $"fail-{n:0000}-{run[0]}");
                CopyTree(work, kept);
                File.WriteAllText(Path.Combine(kept, "what.txt"), $"{failure}: {file}: {how}\nknotfall {string.Join(' ', run)}\n{outcome.Stderr}");
                Console.Error.WriteLine($"#{n} {failure}: {file}: {how} (kept in {kept})");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if ((n + 1) % 100 == 0) Console.Error.WriteLine($"{tally.Done} runs...");
    });
    Console.WriteLine($"mutations {mutations} (seed {seed}) in {clock.Elapsed.TotalMinutes:0.0} min: {tally}");
    return tally.Failures == 0 ? 0 : 1;
}

// The sim's --trace and --audio-out: mostly ordinary files, else what must be refused at once (never waited on).
static string[] Outputs(Random random, string work)
{
    string Odd(string name)
    {
        var path = Path.Combine(work, name);
        switch (random.Next(6))
        {
            case 0:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
                return path;
            case 1: return "/dev/full";
            case 2:
                File.CreateSymbolicLink(path, Path.Combine(work, "nowhere", name));
                return path;
            case 3: return work;
            case 4: return Path.Combine(work, "no-such-folder", name);
            default: return path;
        }
    }
    return random.Next(3) switch
    {
        0 => [],
        1 => ["--trace", Odd("trace.jsonl")],
        _ => ["--trace", Odd("trace.jsonl"), "--audio-out", Odd("mix.wav")],
    };
}

// The data files of the content folder, relative paths with "/"; assets stay in the shipped folder.
static List<string> CopyData(string from, string to)
{
    var files = new List<string>();
    foreach (var source in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
    {
        var relative = Path.GetRelativePath(from, source).Replace('\\', '/');
        var target = Path.Combine(to, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target);
        files.Add(relative);
    }
    return files;
}

static void CopyTree(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    foreach (var source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
    {
        var info = new FileInfo(source);
        var target = Path.Combine(to, Path.GetRelativePath(from, source));
        if (info.LinkTarget is { } link) File.CreateSymbolicLink(target, link);
        else if (info.Length == 0) File.Create(target).Dispose(); // also a pipe, which a copy would wait on for ever
        else if (info.Length < (64 << 20)) File.Copy(source, target);
    }
}

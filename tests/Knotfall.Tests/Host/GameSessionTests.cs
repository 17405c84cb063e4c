/*
 * Starts whole game sessions without a window, steps them frame by frame, and checks the scene,
 * the files on disk, the error text and the exit code. Most tests go through Start, which parses
 * the arguments and hands them to GameSession.StartHeadless; a null host means the start was
 * refused. Refusals that belong to the command line are checked through Program.Run or
 * SimCommand.Run. Each test case gets its own instance from xunit, so the temporary folder and the
 * error writer are shared within a test but not between tests. A host holds its data folder until
 * it is disposed, so blocks end where a test needs the folder free.
 */
using System.Numerics;
using Knotfall.Cli;
using Knotfall.Demo;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

/// <summary>The set-up both hosts share, run headless.</summary>
public sealed class GameSessionTests : IDisposable
{
    private readonly TempFolder _folder = new("session");
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Arguments that do not parse throw here, so a null return can only come from StartHeadless.
    /// The code must be read apart from the host: an unknown scene gives null and 2, while broken
    /// content gives a usable host and 1.
    /// </summary>
    private HeadlessHost? Start(out int exitCode, params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var problem) ?? throw new InvalidOperationException(problem);
        return GameSession.StartHeadless(options, _err, out exitCode);
    }

    [Fact]
    public void The_demo_tiles_swing_and_settle_below_the_bar()
    {
        using var host = Start(out var code, "--scene", "demo", "--data-dir", _folder.Path)!;
        Assert.Equal(0, code);
        // Tiles are recognised by their material, so another glossy mesh in the demo would upset
        // the count below, and each one needs a RigidBody2D.
        var bodies = host.Engine.Scenes.Active.FindAll<MeshRenderer>()
            .Where(m => m.Material.Shader == "glossy")
            .Select(m => m.GetComponent<RigidBody2D>()!)
            .ToList();
        Assert.Equal(DemoScene.TileColors.Length, bodies.Count);

        // Sampled early, while a tile still moves sideways; without this, tiles that never moved
        // at all would pass the settling check that follows.
        host.Run(30);
        Assert.Contains(bodies, b => MathF.Abs(b.Velocity.X) > 0.3f);

        host.Run(900);
        Assert.All(bodies, b =>
        {
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Velocity}");
            Assert.True(b.Position.Y < DemoScene.BAR_Y - 1f, $"{b.Name} is not hanging: {b.Position}");
        });
        // Ropes end on their tiles.
        var ropes = host.Engine.Scenes.Active.FindAll<LineRenderer>();
        // Two ropes hang each tile. Point 1 of a rope is its tile end, and only its X and Y are
        // compared, since the bodies are two-dimensional; any tile within 0.0001 will do.
        Assert.Equal(2 * bodies.Count, ropes.Count);
        Assert.All(ropes, r => Assert.Contains(bodies, b => Vector2.Distance(b.Position, new Vector2(r.GetPosition(1).X, r.GetPosition(1).Y)) < 1e-4f));
    }

    [Fact]
    public void The_store_and_log_live_in_the_data_directory_and_the_dev_build_keeps_its_own_store()
    {
        // The host is closed before its files are read: the store saves on a thread of its own, so
        // one frame does not prove that the file is written.
        using (var host = Start(out _, "--scene", "demo", "--data-dir", _folder.Path)!)
        {
            host.Engine.Prefs.SetInt("probe", 7);
            host.Engine.Log.Warning("probe line");
            host.Run(1);
        }
        Assert.Contains("\"probe\"", File.ReadAllText(Path.Combine(_folder.Path, "prefs.json")));
        Assert.Contains("probe line", File.ReadAllText(Path.Combine(_folder.Path, "knotfall.log")));

        // Same folder as before, but the dev store sits in its "dev" subfolder, so the probe saved
        // above must not show up.
        using var dev = Start(out _, "--scene", "demo", "--data-dir", _folder.Path, "--dev")!;
        Assert.True(dev.Engine.IsEditor);
        Assert.False(dev.Engine.Prefs.HasKey("probe"));
        Assert.Equal(Path.Combine(_folder.Path, "dev"), Path.GetDirectoryName(dev.Engine.Prefs.FilePath));
    }

    [Theory]
    [InlineData("barrels", "Barrels")]
    [InlineData("mainlevel", "MainLevel")]
    public void Scene_names_are_matched_without_regard_to_case(string asked, string opened)
    {
        using var host = Start(out _, "--scene", asked, "--data-dir", _folder.Path)!;
        Assert.Equal(opened, host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_lists_the_scenes()
    {
        // The name gets past LaunchOptions.Parse, or Start would throw; StartHeadless is what
        // turns it down.
        Assert.Null(Start(out var code, "--scene", "Nowhere", "--data-dir", _folder.Path));
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'Nowhere'", _err.ToString());
        Assert.Contains("demo", _err.ToString());
    }

    [Fact]
    public void A_data_directory_that_is_a_file_exits_2_naming_it()
    {
        Directory.CreateDirectory(_folder.Path);
        var file = Path.Combine(_folder.Path, "taken");
        File.WriteAllText(file, "");
        // Refused with the other options, before any session is set up.
        Assert.Equal(2, Program.Run(["--data-dir", file], new StringWriter(), _err));
        Assert.StartsWith($"knotfall: --data-dir: '{file}' is a file, not a folder", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_saved_game_says_so_in_one_line_and_exits_1_and_so_does_a_sim_on_it()
    {
        using (var first = Start(out var code, "--data-dir", _folder.Path)!)
        {
            Assert.Equal(0, code);
            // A separate writer, because the check below compares the entire output and the first
            // host writes to _err.
            var err = new StringWriter();
            var options = LaunchOptions.Parse(["--data-dir", _folder.Path], out _)!;
            Assert.Null(GameSession.StartHeadless(options, err, out var second));
            Assert.Equal(1, second);
            Assert.Equal([$"knotfall: {DataFolderLock.AlreadyRunning(_folder.Path)}"], err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

            // A sim given a data directory takes the same lock, so it is refused while the first
            // host is open; the identical command returns 0 once that host is disposed.
            var simErr = new StringWriter();
            Assert.Equal(1, Program.Run(["sim", "--level", "first-cut", "--seconds", "1", "--data-dir", _folder.Path], new StringWriter(), simErr));
            Assert.StartsWith("knotfall sim: Knotfall is already running with the saved game in", simErr.ToString(), StringComparison.Ordinal);
        }
        // The first copy gone, the folder is free.
        Assert.Equal(0, Program.Run(["sim", "--level", "first-cut", "--seconds", "1", "--data-dir", _folder.Path], new StringWriter(), new StringWriter()));

        // The level editor holds the folder it is given as well.
        using (var editor = Start(out _, "--scene", Knotfall.Editor.EditorScenes.EDITOR, "--data-dir", _folder.Path)!)
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(_folder.Path, out _, out _));
    }

    [Fact]
    public void Broken_content_still_starts_the_error_screen_and_ends_with_1()
    {
        var content = Path.Combine(_folder.Path, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "config.json"), "{ not json");
        // The code is already 1 at the start, yet a host comes back. Stepping it shows that frames
        // run even with no Content loaded.
        using var host = Start(out var code, "--content", content, "--scene", "MainLevel", "--data-dir", _folder.Path)!;
        Assert.Equal(1, code);
        Assert.Null(host.Content);
        host.Run(5);
        Assert.Contains("error:", _err.ToString());
    }

    [Fact]
    public void The_barrel_scene_without_its_level_shows_the_error_screen_and_ends_with_1_in_the_window_and_the_sim()
    {
        var content = Path.Combine(_folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        // File.Copy makes no folders, and only the root and "levels" exist here, so shipped JSON
        // in any other subfolder would need its folder created first. Copying everything and then
        // deleting one level leaves that file as the only thing wrong.
        foreach (var file in Directory.GetFiles(ContentLoader.ShippedContentDirectory, "*.json", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(content, Path.GetRelativePath(ContentLoader.ShippedContentDirectory, file)));
        File.Delete(Path.Combine(content, "levels", "barrels.json"));

        using (var host = Start(out var code, "--content", content, "--scene", "barrels", "--data-dir", _folder.Path)!)
        {
            Assert.Equal(1, code);
            host.Run(5);
            Assert.Contains("error: levels/barrels.json: file not found", _err.ToString());
        }

        var simErr = new StringWriter();
        // Called directly, the command takes its arguments without the leading "sim" that
        // Program.Run expects.
        Assert.Equal(1, Knotfall.Commands.SimCommand.Run(["--scene", "barrels", "--content", content], new StringWriter(), simErr));
        Assert.Contains("levels/barrels.json: file not found", simErr.ToString());
    }
}

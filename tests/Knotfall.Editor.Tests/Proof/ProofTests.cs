/*
 * Checks what the editor shows and stores once the playtester has given its verdict. The first two
 * tests open a three-tile level in an EditorRig, swap the session's prover for one with a ready
 * answer, then press F6 and run a frame, after which the proof widgets can be read or clicked. One
 * follows a failed verdict into the panel's texts and marks, the other a proven one into the
 * solution file, the level and the undo history. The last test needs no rig: it asks an
 * EditorDocument for its paths in a temporary folder.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Testing;

namespace Knotfall.Editor.Tests.Proof;

/// <summary>The playtester's verdict in the editor: a failure that explains itself, and a proof kept with its level.</summary>
public class ProofTests
{
    /// <summary>A prover that answers at once with the verdict it was given.</summary>
    private sealed class AnsweringProver(ProofVerdict verdict) : IBoardProver
    {
        /// <summary>
        /// The arguments are ignored and the job is finished before it is returned, so a test has
        /// no search to wait for: the single frame after F6 is enough to show the verdict.
        /// </summary>
        public ProofJob Start(string levelText, string name, string contentDirectory)
        {
            var job = new ProofJob();
            job.Finish(verdict);
            return job;
        }
    }

    /// <summary>
    /// Tiles stand at x = -2.4, 0 and 2.4. The ropes name them a1 to a3, so this relies on AddTile
    /// giving those ids in that order on a blank level.
    /// </summary>
    private static EditorLevel ThreeReds()
    {
        var level = EditorLevel.Blank();
        for (var i = 0; i < 3; i++)
        {
            EditorEdits.AddTile(level, 0, new Vector2(-2.4f + 2.4f * i, 4.5f), "red");
            EditorEdits.AddRope(level, 0, $"a-p{i + 1}", $"a{i + 1}", out _);
        }
        return level;
    }

    private static readonly ProofVerdict Proven = new(true, 3, 4.2, false, 0.3, 0.5, 1, [], """{"actions": []}""") { Par = 3 };

    [Fact]
    public void A_failed_proof_says_how_its_best_attempt_ended_rings_what_never_fell_and_offers_to_show_it()
    {
        using var rig = new EditorRig(ThreeReds());
        rig.Session.Prover = new AnsweringProver(new ProofVerdict(false, 0, 0, false, 1, 0, 0, [], null)
        {
            Why = "no win found within the budget",
            Ending = "was lost: the tray filled with red, blue",
            NeverFell = ["a3", "g9 (2 inside)"],
            AttemptScript = """{"actions": []}""",
            StructuralFaults = ["$.phases[0].tiles[2].color: 1 blue tile (a3), not a multiple of 3"],
        });
        // The hook that would show a script only records it here, so the click can be checked by
        // the text it passes on.
        string? played = null;
        rig.Driver.Editor.showSolution = script => played = script;
        var d = rig.Driver;

        d.Tap(Key.F6);
        d.Frame();
        Assert.Equal("Its best attempt was lost: the tray filled with red, blue.", d.Widget("proof.ending").Text);
        Assert.Contains("a3, g9 (2 inside)", d.Widget("proof.neverFell").Text);
        // The panel drops the leading JSON path of a fault and keeps the sentence after it.
        Assert.Equal("1 blue tile (a3), not a multiple of 3", d.Widget("proof.structure.0").Text);
        // Only a3 is a tile of this level; g9 is listed in the text but has no place to ring,
        // hence exactly one mark.
        var ring = Assert.Single(d.Editor.Marks, m => m.Style == MarkStyle.NeverFell);
        Assert.Equal(rig.Phase.FindTile("a3")!.Position, ring.A);

        d.Click("proof.showAttempt");
        Assert.Equal("""{"actions": []}""", played);
    }

    [Fact]
    public void Keep_solution_writes_the_solution_sets_the_par_and_saves_the_level()
    {
        using var rig = new EditorRig(ThreeReds(), name: "kept");
        rig.Session.Prover = new AnsweringProver(Proven);
        var d = rig.Driver;
        d.Tap(Key.F6);
        d.Frame();
        d.Click("proof.keep");

        Assert.Equal("""{"actions": []}""", File.ReadAllText(Path.Combine(rig.Folder.Directory, "solutions", "kept.json")));
        Assert.Equal(3, rig.Session.Level.Par);
        Assert.False(rig.Session.HasUnsavedChanges);
        Assert.Contains("\"par\": 3", File.ReadAllText(Path.Combine(rig.Folder.Directory, "levels", "kept.json")));
        Assert.True(rig.Session.ProofIsCurrent);
        // The par is one undo step like any other change.
        d.Tap(Key.Z, Key.Control);
        Assert.Null(rig.Session.Level.Par);
    }

    [Fact]
    public void In_the_repository_the_solution_goes_where_the_tests_replay_it_and_beside_a_file_elsewhere()
    {
        using var root = new TempFolder("repo");
        // Makes the temporary root look like a repository. The boards folder used below is not
        // created, since only paths are computed.
        File.WriteAllText(Path.Combine(root.Path, "Knotfall.slnx"), "");
        Directory.CreateDirectory(Path.Combine(root.Path, "content", "levels"));
        var stored = Path.Combine(root.Path, "tests", "Knotfall.Tests", "Playtest", "solutions");
        Directory.CreateDirectory(stored);

        var ours = new EditorDocument(Path.Combine(root.Path, "content"), "mine");
        Assert.Equal(Path.Combine(stored, "mine.json"), ours.SolutionPath);
        Assert.Equal("tests/Knotfall.Tests/Playtest/solutions/mine.json", ours.SolutionDisplayPath);
        // An explicit file path wins even inside the repository root: the solution takes the
        // level's name with .solution.json, in the same folder.
        var loose = new EditorDocument(Path.Combine(root.Path, "content"), "loose", Path.Combine(root.Path, "boards", "loose.json"));
        Assert.Equal(Path.Combine(root.Path, "boards", "loose.solution.json"), loose.SolutionPath);
    }
}

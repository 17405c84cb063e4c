/*
 * Checks generated boards as data, without playing them. Boards come from BoardBuilder with seeded
 * randomness, pass through the editor's import and file writer, and are read back by ContentLoader
 * before anything is asserted, so the file format is tested along with the builder. The other
 * tests take shipped levels from Content and compare them with variants and recoloured copies.
 */
using Knotfall.Game.Flow;
using Knotfall.Generate;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Generate;

/// <summary>
/// The generator's boards before any play: every mechanic builds boards the game loads, in threes
/// of each colour, with what the mechanic promises on them and the screen's height filled; a
/// designer's board keeps its frame in its variants; and the board distance sees through a change
/// of colours but not through a change of board.
/// </summary>
public sealed class BoardBuilderTests
{
    /// <summary>
    /// Loaded once and shared by all the tests here, which only read it.
    /// </summary>
    private static readonly GameContent Content = ContentLoader.Load(null).Value!;

    /// <summary>
    /// Taken from the builder's own list, so a mechanic added there is tested without a change
    /// here, provided the switch below knows the name Mechanics.Of gives it.
    /// </summary>
    public static TheoryData<string> EveryMechanic()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in BoardBuilder.Mechanics) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMechanic))]
    public void Each_mechanic_builds_valid_boards_that_use_it_in_threes_of_a_colour(string mechanic)
    {
        using var folder = new TempFolder("builder");
        var built = 0;
        for (var seed = 0; seed < 12; seed++)
        {
            // A seed may yield no board; it is skipped here and counted against the minimum at the
            // end. For the chains case the set holds one entry, as a set ignores duplicates.
            if (BoardBuilder.Build($"b{seed}", new HashSet<string> { BoardBuilder.CHAINS, mechanic }, 5, 1, new Random(seed)) is not { } level) continue;
            built++;
            var path = folder[$"b{seed}.json"];
            File.WriteAllText(path, Knotfall.Editor.LevelFileWriter.Write(Knotfall.Editor.EditorLevelImport.FromLevel(level)));
            var loaded = ContentLoader.LoadLevelFile(path, Content);
            Assert.True(loaded.Value is not null, $"{mechanic} seed {seed}: {string.Join("; ", loaded.ErrorLines)}");
            var phase = loaded.Value!.Phases[0];
            // A generator counts with each colour it will let down, and a tile with neither
            // generator nor colour counts for nothing. A generator of three reds beside three red
            // tiles makes 6.
            var colours = phase.Tiles.SelectMany(t => t.Generator ?? (t.Color is null ? [] : [t.Color])).GroupBy(c => c);
            Assert.All(colours, g => Assert.True(g.Count() % 3 == 0, $"{mechanic} seed {seed}: {g.Count()} {g.Key}"));
            Assert.True(phase.Tiles.Min(t => t.Y) <= -2.0f, $"{mechanic} seed {seed}: the board stops at {phase.Tiles.Min(t => t.Y)}");
            var named = Mechanics.Of(loaded.Value).ToList();
            // Translates the builder's option names into the names Mechanics.Of reports; those not
            // listed are the same in both.
            var expected = mechanic switch
            {
                BoardBuilder.V_ROPES => "V-ropes",
                BoardBuilder.FIXED_ROPES => "fixed ropes",
                BoardBuilder.GENERATORS => "generator",
                BoardBuilder.SHELVES => "two bars",
                BoardBuilder.SLIDING_BARS => "sliding bars",
                _ => mechanic,
            };
            // A bridge may fall out of a board too short for one; every other mechanic is always there.
            if (mechanic != BoardBuilder.BRIDGES) Assert.Contains(expected, named);
        }
        Assert.True(built >= 6, $"{mechanic}: only {built} of 12 seeds built a board");
    }

    [Fact]
    public void A_variant_keeps_the_designer_s_frame_and_deals_the_same_colours_again()
    {
        var level = Content.LevelsByName["hidden"];
        var variant = BoardVariants.Of(level, "hidden-v", new Random(3));
        var (a, b) = (level.Phases[0], variant.Phases[0]);
        Assert.Equal(a.Bars, b.Bars);
        Assert.Equal(a.Ropes, b.Ropes);
        Assert.Equal(a.Tiles.Select(t => (t.Id, t.X, t.Y)), b.Tiles.Select(t => (t.Id, t.X, t.Y)));
        // Sorting both sides compares how many tiles each colour has, regardless of which tile has
        // it; the unsorted comparison below then demands a different deal.
        Assert.Equal(a.Tiles.Select(t => t.Color).Order(), b.Tiles.Select(t => t.Color).Order());
        Assert.Equal(a.Tiles.Count(t => t.Hidden), b.Tiles.Count(t => t.Hidden));
        Assert.NotEqual(a.Tiles.Select(t => t.Color), b.Tiles.Select(t => t.Color));
        Assert.Equal(level.Introduction, variant.Introduction);
    }

    [Fact]
    public void The_board_distance_sees_through_swapped_colours_but_not_through_another_board()
    {
        var level = Content.LevelsByName["seven"];
        // Red and blue trade places and green turns pink; other colours pass through unchanged.
        // Colours stay distinct only if the level has no pink of its own.
        var names = new Dictionary<string, string> { ["red"] = "blue", ["blue"] = "red", ["green"] = "pink" };
        var recoloured = new LevelData("seven-b", level.Phases.Select(p => p with { Tiles = p.Tiles.Select(t => t with { Color = t.Color is { } c ? names.GetValueOrDefault(c, c) : null }).ToList() }).ToList());
        Assert.Equal(0, BoardDistance.Between(level, recoloured));
        Assert.True(BoardDistance.Between(level, Content.LevelsByName["chandelier"]) >= BoardDistance.DISTINCT);
        var dealt = BoardVariants.Of(level, "seven-v", new Random(1));
        // The same frame with colours dealt anew must count as different, unlike the mere renaming
        // above, which gives exactly 0.
        Assert.InRange(BoardDistance.Between(level, dealt), 0.01, 1);
    }
}

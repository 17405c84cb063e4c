/*
 * Validates the content folder shipped with the game and checks the parsed result against fixed
 * expectations and layout rules. The load runs once into a static field, and the tests of the real
 * content read it through Content, which throws with the loader's error lines when there is no
 * value. The level theory takes its cases from that same result, then walks each phase and
 * measures tiles and ropes in world units. The folder lookup test stands apart: it uses temporary
 * directories and none of the loaded content.
 */
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Game.Tests.Flow;

/// <summary>The content the game ships: it loads cleanly and every level follows the layout rules that keep it playable.</summary>
public class ShippedContentTests
{
    private static readonly LoadResult<GameContent> s_result = ContentLoader.Validate(Shipped.Directory);
    private static GameContent Content => s_result.Value ?? throw new InvalidOperationException(string.Join("\n", s_result.ErrorLines));

    /// <summary>
    /// Sorted, so the order of the cases does not depend on how the dictionary enumerates its keys.
    /// </summary>
    public static TheoryData<string> LevelNames => new(Content.LevelsByName.Keys.Order());

    [Fact]
    public void The_shipped_content_validates_without_errors_or_warnings()
    {
        Assert.Empty(s_result.ErrorLines);
        Assert.Empty(s_result.WarningLines);
        Assert.Equal(7, Content.Config.CollectorSlotsAmount);
        // Distinct counts catch a shared entry: eight colours of which two had the same symbol
        // would give 7 on the next line.
        Assert.Equal(8, Content.ColorList.Select(c => c.Color).Distinct().Count());
        Assert.Equal(8, Content.ColorList.Select(c => c.Symbol).Distinct().Count());
        // Lower bounds, so levels can be added without touching this test. Only the opening level
        // is pinned by name.
        Assert.True(Content.Levels.initialLevels.Count >= 8);
        Assert.True(Content.Levels.mainRotation.Count >= 4);
        Assert.Equal("first-cut", Content.Levels.initialLevels[0].Name);
    }

    /// <summary>Where the game looks for its content: beside the program, or in a macOS app's Resources folder.</summary>
    [Theory]
    [InlineData("game", "game/content", "game/content")]
    [InlineData("Knotfall.app/Contents/MacOS", "Knotfall.app/Contents/Resources/content", "Knotfall.app/Contents/Resources/content")]
    [InlineData("Knotfall.app/Contents/MacOS", "Knotfall.app/Contents/MacOS/content", "Knotfall.app/Contents/MacOS/content")]
    [InlineData("Knotfall.app/Contents/MacOS", null, "Knotfall.app/Contents/MacOS/content")]
    [InlineData("MacOS", "Resources/content", "MacOS/content")]
    public void The_content_is_found_beside_the_program_or_in_the_resources_of_its_app(string program, string? made, string expected)
    {
        using var root = new TempFolder("content-place");
        Directory.CreateDirectory(root[program]);
        // With null no content folder exists at all, and the answer must still be the place beside
        // the program. A bare MacOS folder with no Contents around it does not count as an app, so
        // its Resources sibling is passed over.
        if (made is not null) Directory.CreateDirectory(root[made]);
        // The path ends in a separator, as AppContext.BaseDirectory does, so the lookup has to
        // find the parent folder in spite of it.
        var found = ContentLoader.ShippedContentBeside(root[program] + Path.DirectorySeparatorChar);
        Assert.Equal(Path.GetFullPath(root[expected]), Path.GetFullPath(found));
    }

    [Fact]
    public void The_first_level_is_three_red_tiles_each_on_its_own_rope_from_the_bar()
    {
        var phase = Assert.Single(Content.LevelsByName["first-cut"].Phases);
        Assert.All(phase.Tiles, t => Assert.Equal("red", t.Color));
        Assert.Equal(3, phase.Tiles.Count);
        var points = phase.Bars.SelectMany(b => b.Points).Select(p => p.Id).ToHashSet();
        // Comparing the sorted lists proves one rope per tile: a tile with two ropes, or with
        // none, makes them differ.
        Assert.Equal(phase.Tiles.Select(t => t.Id).Order(), phase.Ropes.Select(r => r.To.TargetId!).Order());
        Assert.All(phase.Ropes, r => Assert.Contains(r.From.TargetId!, points));
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Every_phase_can_be_cleared_and_stays_inside_the_build_area(string name)
    {
        // Tiles of a colour must come in whole groups: with a combo of 3, seven red tiles would
        // leave one that nothing can clear. A tile with neither queue nor colour is counted under
        // the empty name.
        var combo = Content.Config.AmountForCombo;
        foreach (var (phase, index) in Content.LevelsByName[name].Phases.Select((p, i) => (p, i)))
        {
            var where = $"{name} phase {index}";
            // A generator counts as the tiles of its queue.
            foreach (var group in phase.Tiles.SelectMany(t => t.Generator ?? [t.Color ?? ""]).GroupBy(c => c))
                Assert.True(group.Count() % combo == 0, $"{where}: {group.Count()} {group.Key} tiles");
            foreach (var tile in phase.Tiles)
                Assert.True(Math.Abs(tile.X) <= 3.05f && tile.Y >= -3.05f, $"{where}: {tile.Id} outside the build area");
            // Skip(i + 1) takes each pair once and never a tile with itself. The 1e-4 allowance
            // keeps float rounding from failing tiles placed exactly 1.1 apart.
            foreach (var (a, i) in phase.Tiles.Select((t, i) => (t, i)))
                foreach (var b in phase.Tiles.Skip(i + 1))
                    Assert.True(Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)) >= 1.1f - 1e-4f, $"{where}: {a.Id} and {b.Id} overlap");
            foreach (var rope in phase.Ropes)
            {
                var length = Vector2.Distance(Position(phase, rope.From), Position(phase, rope.To));
                Assert.True(length >= 1.6f - 1e-4f, $"{where}: rope {rope.Id} is {length:0.00} long, too short to cut");
            }
        }
    }

    /// <summary>
    /// Bar points are searched first, and their height is relative to the bar: a bar at 6.5 with a
    /// point at (-1, 0) gives (-1, 6.5). Otherwise the id must match exactly one tile, as Single
    /// throws on none or several, so a rope end that names no target fails the test too.
    /// </summary>
    private static Vector2 Position(PhaseDefinition phase, RopeEndDefinition end)
    {
        foreach (var bar in phase.Bars)
            if (bar.Points.FirstOrDefault(p => p.Id == end.TargetId) is { } point) return new(point.X, bar.Y + point.Y);
        var tile = phase.Tiles.Single(t => t.Id == end.TargetId);
        return new(tile.X, tile.Y);
    }
}

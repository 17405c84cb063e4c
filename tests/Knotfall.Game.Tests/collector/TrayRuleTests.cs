/*
 * Tests the tray's colour rule by itself, with no engine or board: rows are strings, and ColourOf
 * turns each letter into its tile data. The cases cover which runs count as combos, which seated
 * tile an arriving one matches, and what makes two colours the same.
 */
using Knotfall.Engine.Rendering;
using Knotfall.Game.Collector;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Collector;

/// <summary>The colour rule on a row written as letters, one colour each ("RRB": two reds, a blue; W matches any colour).</summary>
public sealed class TrayRuleTests
{
    /// <summary>
    /// One shared instance per letter. Matching goes by the instance, so a new one per lookup would
    /// leave two reds unmatched.
    /// </summary>
    private static readonly Dictionary<char, TileData> s_colours = new()
    {
        ['R'] = new TileData("red", Color.White, "heart"),
        ['B'] = new TileData("blue", Color.White, "drop"),
        ['W'] = new TileData("any", Color.White, "star") { MatchesAny = true },
    };

    private static TileData ColourOf(char c) => s_colours[c];

    /// <summary>
    /// Combos are written start+length. A longer run grows from its own start: RRRR gives 0+3 and
    /// 0+4, not 1+3. A W can serve two colours: RRWBB gives RRW at 0 and WBB at 2, while RWB gives
    /// none, as red and blue cannot share a run.
    /// </summary>
    [Theory]
    [InlineData("RRR", 3, "0+3")]
    [InlineData("RRRR", 3, "0+3 0+4")]
    [InlineData("BRRRB", 3, "1+3")]
    [InlineData("RRBBBRR", 3, "2+3")]
    [InlineData("RBRBR", 3, "")]
    [InlineData("RRRBBB", 3, "0+3 3+3")]
    [InlineData("RRRBBB", 4, "")]
    [InlineData("RR", 2, "0+2")]
    [InlineData("RRW", 3, "0+3")]
    [InlineData("WRR", 3, "0+3")]
    [InlineData("WWW", 3, "0+3")]
    [InlineData("RWB", 3, "")]
    [InlineData("RRWBB", 3, "0+3 2+3")]
    [InlineData("RWWBB", 3, "0+3 1+3 1+4")]
    [InlineData("BRWRB", 3, "1+3")]
    public void Runs_of_one_colour_as_long_as_the_combo_pop_a_longer_run_once_per_length(string row, int amount, string combos)
    {
        var found = new List<(int Start, int Length)>();
        TrayRule.Combos(row.ToList(), ColourOf, amount, found);
        Assert.Equal(combos, string.Join(' ', found.Select(c => $"{c.Start}+{c.Length}")));
    }

    /// <summary>
    /// The number is the index of the matched tile, not of the landing slot, and -1 when nothing
    /// matches.
    /// </summary>
    [Theory]
    [InlineData("RRB", 'R', 1)]
    [InlineData("RBR", 'R', 2)]
    [InlineData("RRB", 'B', 2)]
    [InlineData("RR", 'B', -1)]
    [InlineData("", 'R', -1)]
    [InlineData("RWB", 'R', 1)]
    [InlineData("RRB", 'W', 2)]
    public void A_landing_tile_is_seated_right_of_the_rightmost_tile_it_matches(string row, char colour, int rightmost)
        => Assert.Equal(rightmost, TrayRule.RightmostMatch(row.ToList(), ColourOf(colour), ColourOf));

    [Fact]
    public void Colours_match_by_the_colour_itself_not_by_what_it_holds()
        => Assert.False(TrayRule.Matches(new TileData("red", Color.White, "heart"), new TileData("red", Color.White, "heart")));
}

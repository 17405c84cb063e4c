/*
 * Checks the upper limits of the content from both sides: the same file is written once at the
 * limit and once just past it. Level builds level text from counts, Phases repeats one phase, and
 * Message makes a text of an exact length and number of lines. The Limits table joins them into
 * pairs with the expected error, and the single theory loads both texts of a row. Numbers go
 * through the invariant culture, so the JSON gets decimal points on any machine.
 */
using System.Globalization;
using System.Text;
using Knotfall.Game.Flow;
using Knotfall.Game.Tests.Kit;

namespace Knotfall.Game.Tests.Game;

/// <summary>Every limit of the content: a file at the limit passes it, one past it is an error at its place.</summary>
public sealed class ContentLimitTests
{
    /// <summary>A level of the given phases; each phase is (tiles, ropes, bars, points on its first bar, a generator's queue or 0).</summary>
    private static string Level(string extra, params (int Tiles, int Ropes, int Bars, int Points, int Queue)[] phases)
    {
        // The extra text is pasted in front of the phases key, so it must be empty or end with its
        // own comma.
        var text = new StringBuilder("{ ").Append(extra).Append(" \"phases\": [");
        for (var p = 0; p < phases.Length; p++)
        {
            var (tiles, ropes, bars, points, queue) = phases[p];
            text.Append(p == 0 ? "" : ",").Append("{ \"bars\": [");
            for (var b = 0; b < bars; b++)
            {
                // The phase number is part of the ids because they must be unique across the whole
                // level.
                text.Append(b == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"id\": \"b{p}-{b}\", \"y\": 6.5, \"points\": [");
                // Only the first bar takes the asked number of points; further bars get one, so a
                // row about bars does not touch the limit on points.
                for (var i = 0; i < (b == 0 ? points : 1); i++)
                    text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"id\": \"p{p}-{b}-{i}\", \"x\": {i * 0.1} }}");
                text.Append("] }");
            }
            text.Append("], \"tiles\": [");
            for (var t = 0; t < tiles; t++)
            {
                // Only the first tile can be the generator; with a queue of 0 all tiles are plain
                // red ones.
                var what = t == 0 && queue > 0 ? $"\"generator\": [{string.Join(", ", Enumerable.Repeat("\"red\"", queue))}]" : "\"color\": \"red\"";
                text.Append(t == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"id\": \"t{p}-{t}\", {what}, \"x\": 0, \"y\": {4 - t * 0.01} }}");
            }
            text.Append("], \"ropes\": [");
            // Ropes between distinct pairs of tiles, first to the next, then to the one after, and so on.
            var made = 0;
            // Sixty tiles give 59 ropes at gap 1 and 58 at gap 2, so 120 ropes need 3 more at gap
            // 3. The outer loop ends only when enough ropes are made, so the count must not exceed
            // the number of pairs: 3 tiles allow 3.
            for (var gap = 1; made < ropes; gap++)
                for (var t = 0; t + gap < tiles && made < ropes; t++, made++)
                    text.Append(made == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"from\": \"t{p}-{t}\", \"to\": \"t{p}-{t + gap}\", \"breakable\": false }}");
            text.Append("] }");
        }
        return text.Append("] }").ToString();
    }

    private static string Phases(int count, (int, int, int, int, int) each) => Level("", Enumerable.Repeat(each, count).ToArray());

    /// <summary>A message of exactly <paramref name="characters"/> characters over <paramref name="lines"/> lines, as JSON string text.</summary>
    private static string Message(int characters, int lines)
    {
        // A line break counts as one character, though it is written as a two-character escape.
        // For 200 characters over 5 lines, 4 are breaks and 196 / 5 gives 39 a line; the remainder
        // of 1 goes to the last line, so 4 * 39 + 40 + 4 = 200.
        var each = (characters - (lines - 1)) / lines;
        var parts = Enumerable.Repeat(new string('x', each), lines).ToList();
        parts[^1] += new string('x', characters - (lines - 1) - each * lines);
        return string.Join("\\n", parts);
    }

    /// <summary>
    /// The two texts of a row should differ only in the value under test. In the row on 120 tiles,
    /// a generator counts as its queue and not as a tile besides: 5 phases of 24 make 120, and one
    /// plain tile more in the last phase makes 121, while no single phase or queue passes its own
    /// limit.
    /// </summary>
    public static TheoryData<string, string, string, string> Limits => new()
    {
        // file, the content at the limit, the same one past it, and what the error says there
        { "config.json", """{ "CollectorSlotsAmount": 12 }""", """{ "CollectorSlotsAmount": 13 }""", "config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 13)" },
        { "config.json", """{ "CollectorSlotsAmount": 3, "AmountForCombo": 3 }""", """{ "CollectorSlotsAmount": 3, "AmountForCombo": 4 }""", "config.json $.AmountForCombo: must be at most CollectorSlotsAmount (3): a combo the tray cannot hold never pops (found 4)" },
        { "levels/one.json", Phases(5, (3, 2, 1, 1, 0)), Phases(6, (3, 2, 1, 1, 0)), "levels/one.json $.phases: a level holds at most 5 phases (found 6)" },
        { "levels/one.json", Level("", (60, 2, 1, 1, 0)), Level("", (61, 2, 1, 1, 0)), "levels/one.json $.phases[0].tiles: a phase holds at most 60 tiles (found 61)" },
        { "levels/one.json", Phases(5, (1, 0, 1, 1, 24)), Level("", (1, 0, 1, 1, 24), (1, 0, 1, 1, 24), (1, 0, 1, 1, 24), (1, 0, 1, 1, 24), (2, 0, 1, 1, 24)), "levels/one.json $.phases: a level holds at most 120 tiles, a generator's queue counted tile by tile (found 121)" },
        { "levels/one.json", Level("", (60, 120, 1, 1, 0)), Level("", (60, 121, 1, 1, 0)), "levels/one.json $.phases[0].ropes: a phase holds at most 120 ropes (found 121)" },
        { "levels/one.json", Level("", (3, 2, 4, 1, 0)), Level("", (3, 2, 5, 1, 0)), "levels/one.json $.phases[0].bars: a phase holds at most 4 bars (found 5)" },
        { "levels/one.json", Level("", (3, 2, 1, 16, 0)), Level("", (3, 2, 1, 17, 0)), "levels/one.json $.phases[0].bars[0].points: a bar holds at most 16 points (found 17)" },
        { "levels/one.json", Level("", (1, 0, 1, 1, 24)), Level("", (1, 0, 1, 1, 25)), "levels/one.json $.phases[0].tiles[0].generator: a generator lets down at most 24 tiles (found 25)" },
        { "levels/one.json", Level($$"""  "introduction": { "text": "{{Message(200, 5)}}" }, """, (3, 2, 1, 1, 0)), Level($$"""  "introduction": { "text": "{{Message(201, 5)}}" }, """, (3, 2, 1, 1, 0)),
            "levels/one.json $.introduction.text: a message holds at most 200 characters, what its box shows (found 201)" },
        { "levels/one.json", Level($$"""  "introduction": { "text": "{{Message(60, 5)}}" }, """, (3, 2, 1, 1, 0)), Level($$"""  "introduction": { "text": "{{Message(60, 6)}}" }, """, (3, 2, 1, 1, 0)),
            "levels/one.json $.introduction.text: a message holds at most 5 lines (found 6)" },
        { "levels/one.json", Level($$"""  "tutorial": { "ropesToCutInOrder": ["r1"], "texts": ["{{Message(200, 1)}}"], "textsPositions": [600] }, """, (3, 2, 1, 1, 0)),
            Level($$"""  "tutorial": { "ropesToCutInOrder": ["r1"], "texts": ["{{Message(201, 1)}}"], "textsPositions": [600] }, """, (3, 2, 1, 1, 0)),
            "levels/one.json $.tutorial.texts[0]: a message holds at most 200 characters, what its box shows (found 201)" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_file_at_a_limit_passes_it_and_one_past_it_is_an_error_at_its_place(string file, string atLimit, string pastLimit, string expected)
    {
        using (var folder = new ContentFolder().Write(file, atLimit))
        {
            var lines = folder.Load().ErrorLines;
            // Looks for the wording of a limit error instead of an empty list, so other errors in
            // the text at the limit do not fail the row. A limit whose message is worded
            // differently needs its words added here, or this half checks nothing for it.
            Assert.DoesNotContain(lines, l => l.Contains("at most", StringComparison.Ordinal) || l.Contains("from 1 to 12", StringComparison.Ordinal));
        }
        // Contains lets other errors stand beside the expected one.
        using (var folder = new ContentFolder().Write(file, pastLimit))
            Assert.Contains(expected, folder.Load().ErrorLines);
    }
}

/*
 * Exercises `LevelListEdit.Append` purely on text: the file's content, a key and a name go in, and
 * the new content or null comes out. The theory on the shipped levels.json reads both versions
 * back as JSON for the meaning, then compares them line by line for the layout. The second theory
 * pins exact output for small inputs.
 */
using System.Text.Json;

namespace Knotfall.Editor.Tests.Files;

/// <summary>A name added to levels.json changes only the lines it must; the rest stays as written.</summary>
public class LevelListEditTests
{
    /// <summary>
    /// Comments must be skipped because `JsonDocument` throws on them by default. Order and
    /// duplicates are kept, so comparing two results also checks where the name landed.
    /// </summary>
    private static List<string> Names(string text, string key)
        => JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement.GetProperty(key).EnumerateArray().Select(e => e.GetString()!).ToList();

    [Theory]
    [InlineData("initialLevels", "x")]
    [InlineData("initialLevels", "a-level-with-a-long-name-that-will-not-fit")]
    [InlineData("mainRotation", "x")]
    [InlineData("mainRotation", "a-level-with-a-long-name-that-will-not-fit")]
    public void Adding_a_level_to_the_shipped_list_changes_at_most_two_lines(string key, string name)
    {
        var before = File.ReadAllText(Path.Combine(Shipped.Directory, "levels.json"));
        var after = LevelListEdit.Append(before, key, name)!;

        Assert.Equal([.. Names(before, key), name], Names(after, key));
        var other = key == "initialLevels" ? "mainRotation" : "initialLevels";
        Assert.Equal(Names(before, other), Names(after, other));
        var (old, now) = (before.Split('\n'), after.Split('\n'));
        // A name that fits replaces one line with one. A long one may alter the last line and add
        // another, so one old line goes and two new ones come. `Intersect` counts distinct lines,
        // so repeated lines would count as changed.
        var kept = old.Intersect(now).Count();
        Assert.True(old.Length - kept <= 1 && now.Length - kept <= 2, $"lines changed:\n{string.Join("\n", now.Except(old))}");
        // A line already wider than `LINE_WIDTH` in the shipped file raises the limit.
        var width = Math.Max(LevelListEdit.LINE_WIDTH, old.Max(l => l.Length));
        Assert.All(now, line => Assert.True(line.Length <= width, line));
    }

    /// <summary>
    /// Null is the answer when the key is absent.
    /// </summary>
    [Theory]
    [InlineData("""{ "initialLevels": ["a"], "mainRotation": [] }""", "mainRotation", """{ "initialLevels": ["a"], "mainRotation": ["new"] }""")]
    [InlineData("""{ "initialLevels": ["a", "b"], "mainRotation": [] }""", "initialLevels", """{ "initialLevels": ["a", "b", "new"], "mainRotation": [] }""")]
    [InlineData("{\r\n  // the opening\r\n  \"initialLevels\": [\r\n    \"a\"\r\n  ],\r\n  \"mainRotation\": []\r\n}\r\n", "initialLevels",
        "{\r\n  // the opening\r\n  \"initialLevels\": [\r\n    \"a\", \"new\"\r\n  ],\r\n  \"mainRotation\": []\r\n}\r\n")]
    [InlineData("""{ "mainRotation": [] }""", "initialLevels", null)]
    public void A_list_on_one_line_an_empty_list_comments_and_line_endings_stay_as_written(string before, string key, string? after)
        => Assert.Equal(after, LevelListEdit.Append(before, key, "new"));
}

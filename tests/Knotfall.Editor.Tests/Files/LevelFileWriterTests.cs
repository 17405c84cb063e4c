using System.Text.Json;
using Knotfall.Editor;
using Knotfall.Game.Flow;

namespace Knotfall.Editor.Tests.Files;

/// <summary>Saving a level from the editor: the shipped files' format, the same data back, rope names that stay put.</summary>
public class LevelFileWriterTests
{
    public static TheoryData<string> ShippedLevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped.Directory, "levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void A_shipped_level_loaded_and_saved_unchanged_is_the_same_file(string file)
    {
        var content = Shipped.Content;
        var path = Path.Combine(content.ContentDirectory, "levels", file);
        var loaded = ContentLoader.LoadLevelFile(path, content);
        Assert.True(loaded.Value is not null, string.Join("\n", loaded.ErrorLines));

        var saved = LevelFileWriter.Write(EditorLevelImport.FromLevel(loaded.Value!, File.ReadAllText(path)));
        var reloaded = ContentLoader.CheckLevelText(saved, loaded.Value!.Name, file, content);

        Assert.True(reloaded.Value is not null, string.Join("\n", reloaded.ErrorLines));
        Assert.Empty(reloaded.Warnings);
        Assert.Equal(Describe(loaded.Value!), Describe(reloaded.Value!));
        // Saving what was saved changes nothing: no drift from one save to the next.
        Assert.Equal(saved, LevelFileWriter.Write(EditorLevelImport.FromLevel(reloaded.Value!, saved)));
        // And the shipped file is already in that layout, so that a designer's save shows only
        // what the designer changed.
        Assert.Equal(File.ReadAllText(path), saved);
        // The reader that opens broken files holds a sound one exactly as the loader reads it.
        Assert.Equal(saved, LevelFileWriter.Write(EditorLevelReader.Read(File.ReadAllText(path), out var problem) ?? throw new InvalidOperationException(problem)));
    }

    /// <summary>A file in the shipped levels' layout, using every key a level file may hold.</summary>
    private const string HOUSE_STYLE = """
        {
          "tutorial": {
            "ropesToCutInOrder": ["r1", "hook"],
            "delays": [0.6],
            "texts": ["Swipe across the rope\nto \"cut\" it!", "Nice!"],
            "textsPositions": [640, 612.5]
          },
          "phases": [
            {
              "bars": [
                { "id": "a-bar", "y": 6.5, "points": [
                  {"id": "a-p1", "x": -2.4},
                  {"id": "a-p2", "x": 0.0, "y": -0.25}
                ] }
              ],
              "tiles": [
                {"id": "g1", "generator": ["red", "blue"], "ropeLength": 3.0, "x": 0.0, "y": 4.6},
                {"id": "a1", "color": "blue", "x": -2.4, "y": 4.8, "hidden": true},
                {"id": "a2", "color": "red", "x": -2.4, "y": 3.1, "radius": 0.6, "mass": 2.0, "gravityScale": 0.5, "drag": 1.5, "angularDrag": 0.1, "lockRotation": false}
              ],
              "ropes": [
                {"from": "a-p1", "to": "a1"},
                {"id": "hook", "from": "a-p2", "to": "g1", "breakable": false, "stiffness": 0.9},
                {"from": {"id": "a1", "x": -2.3, "y": 4.7}, "to": {"x": -2.4, "y": 3.2}}
              ]
            },
            {
              "bars": [],
              "tiles": [
                {"id": "b1", "color": "red", "x": 1.0, "y": 2.0}
              ],
              "ropes": []
            }
          ]
        }

        """;

    /// <summary>A level with an introduction instead of a lesson, pointing at two things.</summary>
    private const string INTRODUCED = """
        {
          "introduction": {
            "text": "Boxes hide\ntheir colour",
            "pointAt": ["a1", "r1"]
          },
          "phases": [
            {
              "bars": [
                { "id": "a-bar", "y": 6.5, "points": [
                  {"id": "a-p1", "x": 0.0}
                ] }
              ],
              "tiles": [
                {"id": "a1", "color": "blue", "x": 0.0, "y": 4.8, "hidden": true}
              ],
              "ropes": [
                {"from": "a-p1", "to": "a1"}
              ]
            }
          ]
        }

        """;

    [Theory]
    [InlineData(nameof(HOUSE_STYLE))]
    [InlineData(nameof(INTRODUCED))]
    public void A_file_in_the_shipped_layout_saves_to_the_same_bytes(string fixture)
    {
        var text = fixture == nameof(HOUSE_STYLE) ? HOUSE_STYLE : INTRODUCED;
        var content = Shipped.Content;
        var loaded = ContentLoader.CheckLevelText(text, "house", "house.json", content);
        Assert.True(loaded.Value is not null, string.Join("\n", loaded.ErrorLines));
        Assert.Equal(text, LevelFileWriter.Write(EditorLevelImport.FromLevel(loaded.Value!, text)));
        // A lone id stays alone, as the file writes it.
        var single = text.Replace("\"pointAt\": [\"a1\", \"r1\"]", "\"pointAt\": \"a1\"");
        Assert.Equal(single, LevelFileWriter.Write(EditorLevelImport.FromLevel(ContentLoader.CheckLevelText(single, "house", "house.json", content).Value!, single)));
    }

    /// <summary>Edits of the rope list, each followed by a save and a load: every rope that was there keeps its name.</summary>
    [Theory]
    [InlineData("add a rope early in the level")]
    [InlineData("delete the first rope")]
    [InlineData("move the last rope to the front")]
    [InlineData("move a phase before the other")]
    public void Rope_names_survive_edits_of_the_rope_list(string edit)
    {
        var content = Shipped.Content;
        var source = content.LevelsByName["two-phases"];
        var level = EditorLevelImport.FromLevel(source);
        var before = level.Phases.SelectMany(p => p.Ropes).ToDictionary(r => r.Id, r => (r.From, r.To));
        switch (edit)
        {
            case "add a rope early in the level":
                level.Phases[0].Ropes.Insert(0, new EditorRope(level.NewId("r"), EditorRopeEnd.To("a-p1"), EditorRopeEnd.To("a2")));
                break;
            case "delete the first rope":
                level.Phases[0].Ropes.RemoveAt(0);
                break;
            case "move the last rope to the front":
                var last = level.Phases[1].Ropes[^1];
                level.Phases[1].Ropes.Remove(last);
                level.Phases[1].Ropes.Insert(0, last);
                break;
            case "move a phase before the other":
                (level.Phases[0], level.Phases[1]) = (level.Phases[1], level.Phases[0]);
                break;
        }

        var reloaded = ContentLoader.CheckLevelText(LevelFileWriter.Write(level), "two-phases", "two-phases.json", content);
        Assert.True(reloaded.Value is not null, string.Join("\n", reloaded.ErrorLines));
        var after = reloaded.Value!.Phases.SelectMany(p => p.Ropes).ToDictionary(r => r.Id, r => (From: Convert(r.From), To: Convert(r.To)));
        foreach (var (id, ends) in before)
            if (after.TryGetValue(id, out var now)) Assert.Equal(ends, now);
            else Assert.Equal("delete the first rope", edit);
        Assert.Equal(level.Phases.Sum(p => p.Ropes.Count), after.Count);
    }

    [Fact]
    public void An_unchanged_level_leaves_every_rope_unnamed_as_the_shipped_files_do()
    {
        var level = EditorLevelImport.FromLevel(Shipped.Content.LevelsByName["two-phases"]);
        Assert.DoesNotContain("\"id\": \"r", LevelFileWriter.Write(level));
    }

    private static EditorRopeEnd Convert(RopeEndDefinition end) => new(end.TargetId, end.Position);

    private static readonly JsonSerializerOptions s_describe = new() { IncludeFields = true };

    /// <summary>Everything the game reads of a level, as text, so that two reads can be compared whole.</summary>
    private static string Describe(LevelData level) => JsonSerializer.Serialize(new { level.Name, level.Phases, level.Tutorial }, s_describe);
}

/*
 * Follows one small level with a wild tile through the loader, the editor's model and the writer.
 * The first test saves it, then reads the saved text with both the game's loader and
 * `EditorLevelReader`, and expects each to write the same text again. The second changes a tile's
 * kind in memory and back, checking the model and the written keys.
 */
using Knotfall.Editor;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Editor.Tests.Files;

/// <summary>A wild tile through the editor: read, written back as read, and made out of a colour tile.</summary>
public sealed class WildTileFileTests
{
    /// <summary>
    /// Tests pick tiles by index, so their order matters: 0 is the red t1, 1 is the wild w. This
    /// spacing is not the writer's layout, which is why round trips are compared with the first
    /// saved text and not with this one.
    /// </summary>
    private const string LEVEL = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -1}, {"id": "p2", "x": 1}]}],
          "tiles": [{"id": "t1", "color": "red", "x": -1, "y": 4.5}, {"id": "w", "wild": true, "x": 1, "y": 4.5}, {"id": "t2", "color": "red", "x": -1, "y": 3}],
          "ropes": [{"from": "p1", "to": "t1"}, {"from": "p2", "to": "w"}, {"from": "t1", "to": "t2"}]}]}
        """;

    /// <summary>
    /// Fails with the loader's own error lines, so callers can use the result without a null check.
    /// </summary>
    private static LevelData Check(string text)
    {
        var loaded = ContentLoader.CheckLevelText(text, "wild", "wild.json", Shipped.Content);
        Assert.True(loaded.Value is not null, string.Join("\n", loaded.ErrorLines));
        return loaded.Value!;
    }

    /// <summary>The keys of the first phase's tile <paramref name="index"/> in the written file, in order, with the value of its flags.</summary>
    private static string Keys(string file, int index)
    {
        using var json = System.Text.Json.JsonDocument.Parse(file);
        var tile = json.RootElement.GetProperty("phases")[0].GetProperty("tiles")[index];
        // Flags show their value as C# prints it, hence `wild=True` with a capital T; other
        // properties show only their name.
        return string.Join(' ', tile.EnumerateObject().Select(p => p.Value.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False ? $"{p.Name}={p.Value.GetBoolean()}" : p.Name));
    }

    [Fact]
    public void A_wild_tile_is_written_with_its_mark_and_read_back_the_same_by_both_readers()
    {
        var saved = LevelFileWriter.Write(EditorLevelImport.FromLevel(Check(LEVEL), LEVEL));

        Assert.Equal("id x y wild=True", Keys(saved, 1));
        // Kinds are compared by reference, so reading must give the shared `TileKinds.Wild`
        // instance.
        Assert.Same(TileKinds.Wild, Check(saved).Phases[0].Tiles[1].Kind);
        Assert.Equal(saved, LevelFileWriter.Write(EditorLevelImport.FromLevel(Check(saved), saved)));
        // The reader of files the game cannot load takes the mark too.
        var lenient = EditorLevelReader.Read(saved, out var problem) ?? throw new InvalidOperationException(problem);
        Assert.Same(TileKinds.Wild, lenient.Phases[0].Tiles[1].Kind);
        Assert.Equal(saved, LevelFileWriter.Write(lenient));
    }

    [Fact]
    public void A_colour_tile_made_wild_loses_its_colour_and_made_a_colour_tile_again_takes_the_one_at_hand()
    {
        var level = EditorLevelImport.FromLevel(Check(LEVEL), LEVEL);
        var tile = level.Phases[0].Tiles[0];

        tile.TakeKindOf(TileKinds.Wild.Adopt(tile.ToDefinition(), "blue"));
        Assert.Same(TileKinds.Wild, tile.Kind);
        Assert.Null(tile.Color);
        Assert.Equal("id x y wild=True", Keys(LevelFileWriter.Write(level), 0));

        // The tile began red, but wild left no colour to return to, so it takes the "blue" passed
        // in.
        tile.TakeKindOf(TileKinds.Colour.Adopt(tile.ToDefinition(), "blue"));
        Assert.Same(TileKinds.Colour, tile.Kind);
        Assert.Equal("blue", tile.Color);
    }
}

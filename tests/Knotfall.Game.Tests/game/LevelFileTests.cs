/*
 * Tests the two ways of reading levels beyond a normal load. ContentLoader.LoadLevelFile takes a
 * bare name or a path together with content that is already loaded, and ContentLoader.Validate
 * checks more of the folder than the game needs. Each test sets up its own ContentFolder and
 * compares the exact error lines.
 */
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

/// <summary>Reading one level directly, as a headless run does with a name or a path.</summary>
public class LevelFileTests
{
    [Theory]
    [InlineData("..", "level name \"..\" would resolve outside levels/")]
    [InlineData("One", "level name \"One\" may only use a-z, 0-9, \"-\" and \"_\"")]
    [InlineData("a b", "level name \"a b\" may only use a-z, 0-9, \"-\" and \"_\"")]
    public void A_bad_level_name_is_refused(string name, string expected)
    {
        using var folder = new ContentFolder();
        var result = ContentLoader.LoadLevelFile(name, folder.Load().Value!);
        Assert.Null(result.Value);
        // A refused name heads its error line as it was given, whereas a missing file is reported
        // under its levels/ path.
        Assert.Equal([$"{name}: {expected}"], result.ErrorLines);
    }

    [Fact]
    public void A_bare_name_is_a_level_of_the_content_and_a_listed_one_is_the_same_level()
    {
        using var folder = new ContentFolder().Write("levels/spare.json", ContentFolder.LEVEL);
        var content = folder.Load().Value!;
        // A listed level comes back as the instance already loaded, so Same is checked and not
        // just equal contents.
        Assert.Same(content.LevelsByName["one"], ContentLoader.LoadLevelFile("one", content).Value);
        Assert.Equal("spare", ContentLoader.LoadLevelFile("spare", content).Value!.Name);
        Assert.Equal(["levels/nope.json: file not found"], ContentLoader.LoadLevelFile("nope", content).ErrorLines);
    }

    [Fact]
    public void A_path_outside_the_content_is_read_with_the_contents_colours_and_named_as_given()
    {
        using var folder = new ContentFolder();
        // The level uses "green", which the content passed in does not define. The resulting error
        // shows that colours are looked up in that content, and that the path heads the line
        // exactly as given.
        using var other = new ContentFolder().Phase("""{ "id": "t1", "color": "green", "x": 0, "y": 4 }""", "");
        var path = Path.Combine(other.Directory, "levels", "one.json");
        var result = ContentLoader.LoadLevelFile(path, folder.Load().Value!);
        Assert.Equal([$"{path} $.phases[0].tiles[0].color: unknown colour \"green\""], result.ErrorLines);
    }

    [Theory]
    [InlineData(false, "levels/barrels.json: file not found; the barrel scene (--scene barrels) plays it")]
    [InlineData(true, "levels/barrels.json: is a folder, not a file")]
    public void Validation_wants_the_barrel_scenes_level_which_the_game_itself_can_do_without(bool folderInItsPlace, string expected)
    {
        using var folder = new ContentFolder();
        var barrels = Path.Combine(folder.Directory, "levels", "barrels.json");
        // The file has to go first, because CreateDirectory fails when a file already has that
        // path.
        File.Delete(barrels);
        if (folderInItsPlace) Directory.CreateDirectory(barrels);
        Assert.Empty(folder.Load().Errors);
        Assert.Equal([expected], ContentLoader.Validate(folder.Directory).ErrorLines);
    }

    [Fact]
    public void Validation_also_checks_level_files_that_no_list_names()
    {
        // Neither file disturbs a normal load. The second one also lacks phases, yet only its name
        // is reported, so a bad name ends the checks on that file.
        using var folder = new ContentFolder().Write("levels/draft.json", """{ "phases": [] }""").Write("levels/Draft 2.json", "{}");
        Assert.Empty(folder.Load().Errors);
        Assert.Equal(
        [
            "levels/Draft 2.json: level name \"Draft 2\" may only use a-z, 0-9, \"-\" and \"_\"",
            "levels/draft.json $.phases: a level needs at least one phase",
        ], ContentLoader.Validate(folder.Directory).ErrorLines);
    }
}

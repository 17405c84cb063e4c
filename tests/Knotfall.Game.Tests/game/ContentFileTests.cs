/*
 * Changes the content folder on disk and checks how the loader copes with the files themselves
 * rather than with their values. The tests vary encodings and comments, file size, a folder or a
 * pipe in place of a file, and symbolic links that stay inside, lead out or loop. A second folder,
 * _outside, holds whatever has to lie beyond the content folder. The pipe is made with the mkfifo
 * command, so that test needs a Unix-like system.
 */
using System.Diagnostics;
using System.Text;
using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Game.Tests.Flow;

/// <summary>
/// The content files as files: marks and comments, sizes, things that are not files, and links
/// that would lead the game out of its content folder.
/// </summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not see one
    /// another's moved files.
    /// </summary>
    private readonly TempFolder _outside = new("outside");

    public void Dispose() => _outside.Dispose();

    [Fact]
    public void Every_content_file_may_start_with_a_byte_order_mark_and_hold_comments_and_a_marked_utf16_file_is_read()
    {
        using var folder = new ContentFolder();
        foreach (var (file, text) in new[] { ("config.json", ContentFolder.CONFIG), ("colors.json", ContentFolder.COLORS), ("levels.json", ContentFolder.ORDER), ("levels/one.json", ContentFolder.LEVEL) })
        {
            // A comment goes before the first token and after each opening brace, so comments are
            // met at the start and inside objects.
            var commented = "// " + file + "\n" + text.Replace("{", "{ /* note */", StringComparison.Ordinal);
            // The mark is written by hand because Encoding.UTF8.GetBytes does not add one.
            File.WriteAllBytes(Path.Combine(folder.Directory, file), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(commented)]);
        }
        // Replaces the commented UTF-8 copy made in the loop. WriteAllText with Encoding.Unicode
        // puts the UTF-16 mark in front.
        File.WriteAllText(Path.Combine(folder.Directory, "levels.json"), ContentFolder.ORDER, Encoding.Unicode); // as some editors save it
        var result = folder.Load();
        Assert.Empty(result.ErrorLines);
        Assert.Equal(7, result.Value!.Config.CollectorSlotsAmount);
        Assert.Equal(6, result.Value.LevelsByName["one"].Phases[0].Tiles.Count);
    }

    [Fact]
    public void Files_too_large_not_text_or_not_files_at_all_are_errors_naming_the_file()
    {
        using var folder = new ContentFolder();
        // The spaces alone fill the limit, so the config text takes the file past it. Trailing
        // blanks are valid JSON, which leaves size as the only fault.
        File.WriteAllText(Path.Combine(folder.Directory, "config.json"), ContentFolder.CONFIG + new string(' ', (int)ContentLoader.MAX_FILE_BYTES));
        // The byte 0xFF cannot occur in UTF-8.
        File.WriteAllBytes(Path.Combine(folder.Directory, "colors.json"), [0x5B, 0xFF, 0xFE, 0x5D]);
        File.Delete(Path.Combine(folder.Directory, "levels/one.json"));
        Directory.CreateDirectory(Path.Combine(folder.Directory, "levels/one.json"));
        Assert.Equal(
        [
            "config.json: is larger than the limit of 4 MB",
            "colors.json: is not UTF-8 text",
            "levels.json $.initialLevels[0]: level file \"levels/one.json\" not found",
        ], folder.Load().ErrorLines);

        // The folder has to go before a pipe can take its name, and the other two files are
        // restored so that the pipe is the only fault left.
        Directory.Delete(Path.Combine(folder.Directory, "levels/one.json"));
        File.WriteAllText(Path.Combine(folder.Directory, "config.json"), ContentFolder.CONFIG);
        File.WriteAllText(Path.Combine(folder.Directory, "colors.json"), ContentFolder.COLORS);
        // Opening a pipe for reading normally waits for a writer, so a loader that simply opened
        // it would hang here. The wait makes sure the pipe exists before the load.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(folder.Directory, "levels/one.json")])) mkfifo.WaitForExit();
        Assert.Equal(["levels/one.json: is not a regular file (a pipe, a socket or a device)"], folder.Load().ErrorLines);
    }

    [Theory]
    [InlineData("levels/one.json", "x.json")]
    [InlineData("levels", "levels")]
    [InlineData("config.json", "config.json")]
    public void A_link_out_of_the_content_folder_is_an_error_and_the_outside_file_is_not_read(string link, string outsideName)
    {
        using var folder = new ContentFolder();
        var inside = Path.Combine(folder.Directory, link);
        var outside = Path.Combine(_outside.Path, outsideName);
        // The move comes first because the link needs the freed name. Folders get a relative link
        // and files an absolute one, so both forms are covered.
        if (Directory.Exists(inside)) Directory.Move(inside, outside);
        else File.Move(inside, outside);
        if (Directory.Exists(outside)) Directory.CreateSymbolicLink(inside, Path.GetRelativePath(folder.Directory, outside));
        else File.CreateSymbolicLink(inside, outside);

        // When the folder is the link, the error still names the file reached through it,
        // levels/one.json, and where that file really lies.
        var file = link == "levels" ? "levels/one.json" : link;
        var resolved = link == "levels" ? Path.Combine(outside, "one.json") : outside;
        var expected = $"{file}: leads outside the content folder, to '{resolved}'";
        Assert.Equal([expected], folder.Load().ErrorLines);
        Assert.Contains(expected, ContentLoader.Validate(folder.Directory).ErrorLines);
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed_and_links_that_loop_are_errors()
    {
        using var folder = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(folder.Directory, "shared"));
        File.Move(Path.Combine(folder.Directory, "levels/one.json"), Path.Combine(folder.Directory, "shared/one.json"));
        // A relative target is resolved from the folder that holds the link, here levels.
        File.CreateSymbolicLink(Path.Combine(folder.Directory, "levels/one.json"), "../shared/one.json");
        Assert.Empty(folder.Load().ErrorLines);

        // A content folder reached through a link of its own is fine too.
        var alias = Path.Combine(_outside.Path, "alias");
        Directory.CreateSymbolicLink(alias, folder.Directory);
        Assert.Empty(ContentLoader.Load(alias).ErrorLines);

        File.Delete(Path.Combine(folder.Directory, "config.json"));
        // The link names itself, the shortest possible loop.
        File.CreateSymbolicLink(Path.Combine(folder.Directory, "config.json"), "config.json");
        Assert.Equal(["config.json: is reached through links that loop"], folder.Load().ErrorLines);
    }
}

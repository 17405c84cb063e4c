using Knotfall.Commands;
using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Tests.Commands;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly TempFolder _folder = new("validate");
    private readonly StringWriter _out = new(), _err = new();

    public ValidateCommandTests()
    {
        // A copy of the shipped content, so that a test can break it.
        var shipped = ContentLoader.ShippedContentDirectory;
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_folder.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Sound_content_exits_0()
    {
        Assert.Equal(0, ValidateCommand.Run(["--content", _folder.Path], _out, _err));
        Assert.StartsWith("content OK:", _out.ToString());
        Assert.Equal(0, ValidateCommand.Run([], _out, _err));
    }

    [Fact]
    public void Broken_content_exits_1_and_prints_every_error_with_file_and_path()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "config.json"), """{ "AmountForCombo": 1, "CollectorSlotsAmount": 0 }""");
        var level = Path.Combine(_folder.Path, "levels", "first-cut.json");
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"color\": \"red\"", "\"color\": \"pink2\""));

        Assert.Equal(1, ValidateCommand.Run(["--content", _folder.Path], _out, _err));
        var lines = _err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("config.json $.AmountForCombo: must be at least 2 (found 1)", lines);
        Assert.Contains("config.json $.CollectorSlotsAmount: must be at least 1 (found 0)", lines);
        Assert.Contains("levels/first-cut.json $.phases[0].tiles[2].color: unknown colour \"pink2\"", lines);
        Assert.Equal("5 errors, 0 warnings", lines[^1]);
    }

    [Theory]
    [InlineData("--contents")]
    [InlineData("--content")]
    [InlineData("--content", "a", "--content", "b")]
    public void A_bad_option_exits_2_with_the_usage(params string[] args)
    {
        Assert.Equal(2, ValidateCommand.Run(args, _out, _err));
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("knotfall validate: ", line);
        Assert.EndsWith("('knotfall validate --help' lists the options)", line);
    }
}

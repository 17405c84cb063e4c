using Knotfall.Cli;
using Knotfall.Game.Flow;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall validate [--content DIR]</c>: checks every content file, the level files that
/// levels.json does not name included, and prints every problem. Exit 0 when the content is
/// sound (warnings allowed), 1 on any error, 2 on a bad option.
/// </summary>
public static class ValidateCommand
{
    public sealed class Options
    {
        public string? ContentDirectory { get; internal set; }
    }

    public static OptionTable<Options> Table { get; } = new OptionTable<Options>("knotfall validate",
            "Checks the content and lists every problem with its file and path.")
        .Text("--content", "DIR", "check DIR instead of the shipped content", "a directory", (o, v) => o.ContentDirectory = v);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Table.Run(args, stdout, stderr, o => Validate(o, stdout, stderr));

    private static int Validate(Options options, TextWriter stdout, TextWriter stderr)
    {
        var result = ContentLoader.Validate(options.ContentDirectory);
        foreach (var warning in result.WarningLines) stderr.WriteLine($"warning: {warning}");
        foreach (var error in result.ErrorLines) stderr.WriteLine(error);
        if (result.Value is not { } content)
        {
            stderr.WriteLine($"{Count(result.Errors.Count, "error")}, {Count(result.Warnings.Count, "warning")}");
            return ExitCodes.FAILED;
        }
        stdout.WriteLine($"content OK: {Count(content.LevelsByName.Count, "level")}, {Count(content.ColorList.Count, "colour")}, {Count(result.Warnings.Count, "warning")} ({content.ContentDirectory})");
        return ExitCodes.OK;
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
}

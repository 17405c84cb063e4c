using Knotfall.Game.Flow;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall validate [--content DIR]</c>: checks every content file, the level files that
/// levels.json does not name included, and prints every problem. Exit 0 when the content is
/// sound (warnings allowed), 1 on any error, 2 on a bad option.
/// </summary>
public static class ValidateCommand
{
    public const string USAGE = "usage: knotfall validate [--content DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? contentDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && contentDir is null && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                contentDir = args[++i];
            else
            {
                var problem = args[i] == "--content" ? (contentDir is null ? "--content needs a folder" : "--content given twice") : $"unknown option \"{args[i]}\"";
                stderr.WriteLine($"validate: {problem}");
                stderr.WriteLine(USAGE);
                return 2;
            }
        }

        var result = ContentLoader.Validate(contentDir);
        foreach (var warning in result.WarningLines) stderr.WriteLine($"warning: {warning}");
        foreach (var error in result.ErrorLines) stderr.WriteLine(error);
        if (result.Content is not { } content)
        {
            stderr.WriteLine($"{Count(result.Errors.Count, "error")}, {Count(result.Warnings.Count, "warning")}");
            return 1;
        }
        stdout.WriteLine($"content OK: {Count(content.LevelsByName.Count, "level")}, {Count(content.ColorList.Count, "colour")}, {Count(result.Warnings.Count, "warning")} ({content.ContentDirectory})");
        return 0;
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
}

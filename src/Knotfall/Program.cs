using Knotfall.Cli;
using Knotfall.Commands;
using Knotfall.Host;

namespace Knotfall;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary><c>knotfall sim|validate|bench|edit ...</c> runs that tool; anything else opens the game window.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0)
        {
            var rest = args[1..];
            switch (args[0])
            {
                case "sim": return SimCommand.Run(rest, stdout, stderr);
                case "validate": return ValidateCommand.Run(rest, stdout, stderr);
                case "bench": return BenchCommand.Run(rest, stdout, stderr);
                case "edit": return EditCommand.Run(rest, stdout, stderr);
            }
        }
        if (LaunchOptions.Parse(args, out var problem) is not { } options)
        {
            stderr.WriteLine($"knotfall: {problem}");
            stderr.WriteLine(LaunchOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.USAGE);
            return 0;
        }
        return new RaylibHost(options, stdout, stderr).Run();
    }
}

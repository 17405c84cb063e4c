using Knotfall.Cli;
using Knotfall.Game.Flow;
using Knotfall.Host;

namespace Knotfall;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary><c>knotfall sim|validate|bench ...</c> runs that command; anything else opens the game window.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && CommandList.Find(args[0]) is { } command) return command.Run(args[1..], stdout, stderr);
        return LaunchOptions.Table.Run(args, stdout, stderr, options =>
        {
            if (!options.Version) return new RaylibHost(options, stdout, stderr).Run();
            stdout.WriteLine(GameVersion.Line);
            return ExitCodes.OK;
        });
    }
}

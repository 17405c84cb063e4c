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

    /// <summary>
    /// <c>knotfall sim|validate|bench ...</c> runs that command; <c>knotfall help [COMMAND]</c> prints the
    /// help; a first word that is no command is answered with the commands; options alone open the game window.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && CommandList.Find(args[0]) is { } command) return command.Run(args[1..], stdout, stderr);
        if (args is ["help", .. var about]) return Help(about, stdout, stderr);
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            stderr.WriteLine(CommandList.Unknown(args[0]));
            return ExitCodes.BAD_ARGUMENTS;
        }
        return LaunchOptions.Table.Run(args, stdout, stderr, options =>
        {
            if (!options.Version) return new RaylibHost(options, stdout, stderr).Run();
            stdout.WriteLine(GameVersion.Line);
            return ExitCodes.OK;
        });
    }

    /// <summary><c>knotfall help</c>: the window's help and the commands; <c>knotfall help sim</c>: that command's.</summary>
    private static int Help(string[] about, TextWriter stdout, TextWriter stderr)
    {
        switch (about)
        {
            case []:
                stdout.WriteLine(LaunchOptions.Table.Help);
                return ExitCodes.OK;
            case [var word] when CommandList.Find(word) is { } command:
                stdout.WriteLine(command.Options.Help);
                return ExitCodes.OK;
            case [var word] when !word.StartsWith('-'):
                stderr.WriteLine(CommandList.Unknown(word));
                return ExitCodes.BAD_ARGUMENTS;
            default:
                stderr.WriteLine($"knotfall: help takes one command's name at most, got '{string.Join(' ', about)}' (knotfall help lists the commands)");
                return ExitCodes.BAD_ARGUMENTS;
        }
    }
}

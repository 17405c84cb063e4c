namespace Knotfall;
public static class Program
{
    public static int Main(string[] args) => args[0] == "bench" ? Commands.BenchCommand.Run(args[1..], Console.Out, Console.Error) : Commands.SimCommand.Run(args[1..], Console.Out, Console.Error);
}

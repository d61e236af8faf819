namespace Busway.Desktop;

public static class Program
{
    // Replaced by the full command line shortly.
    public static int Main(string[] args) =>
        args is [Window.StartProbe.Argument] ? Window.StartProbe.Run() : Cli.BuswayCommandLine.Run(args);
}

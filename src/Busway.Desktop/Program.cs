namespace Busway.Desktop;

public static class Program
{
    // Replaced by the full command line shortly.
    public static int Main(string[] args) => Cli.BuswayCommandLine.Run(args);
}

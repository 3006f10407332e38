namespace Brazenwings.Desktop;

/// <summary>The game's executable: reads the command line and hands over to the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return DesktopHost.Run(options);
    }
}

namespace Brazenwings.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brazenwings");
        return 0;
    }
}

namespace Starwake.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Starwake");
        return 0;
    }
}

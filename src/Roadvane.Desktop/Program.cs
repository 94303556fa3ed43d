namespace Roadvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Roadvane");
        return 0;
    }
}

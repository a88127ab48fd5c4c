namespace Driftwood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Driftwood");
        return 0;
    }
}

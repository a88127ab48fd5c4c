namespace Driftwood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Launcher.Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            // the last guard: one line for the player instead of a stack trace
            Console.Error.WriteLine($"driftwood: stopped by an unexpected fault: {ex.GetType().Name}: {ex.Message}");
            return ExitCodes.GameException;
        }
    }
}

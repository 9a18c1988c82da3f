namespace Pipkindle;

/// <summary>The app in a window (the desktop backend).</summary>
static class WindowRun
{
    public static int Run(CommandLine cl)
    {
        Console.Error.WriteLine("error: the window backend is not built yet; use --headless");
        return 2;
    }
}

/*
 * Returns the yardstick's result if there is one, else sets StartWithoutCollections before
 * DesktopApp runs.
 */
namespace DressUp.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Bench.BenchProbe.RunYardstick() is int measured) return measured;
        StartWithoutCollections.Enabled = true;
        return DesktopApp.Run(args, Console.Out, Console.Error);
    }
}

namespace DressUp.Desktop;

public static class Program
{
    public static int Main(string[] args) => Bench.BenchProbe.RunYardstick() ?? DesktopApp.Run(args, Console.Out, Console.Error);
}

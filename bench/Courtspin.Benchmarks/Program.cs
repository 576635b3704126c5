using BenchmarkDotNet.Running;

namespace Courtspin.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            QuickReport.Run();
            return;
        }
        if (args.Length >= 3 && args[0] == "--case")
        {
            int frames = args.Length >= 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3600;
            QuickReport.RunCase(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), frames);
            return;
        }
        if (args.Length > 0 && args[0] == "--saves")
        {
            SaveLatency.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

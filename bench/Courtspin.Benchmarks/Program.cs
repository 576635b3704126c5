using BenchmarkDotNet.Running;

namespace Courtspin.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
#if COURTSPIN_WIP_DONE
        if (args.Length > 0 && args[0] == "--quick")
        {
            QuickReport.Run();
            return;
        }
#endif
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

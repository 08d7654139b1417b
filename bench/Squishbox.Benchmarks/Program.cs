using BenchmarkDotNet.Running;

namespace Squishbox.Benchmarks;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Squishbox.Benchmarks -- --filter '*'</c>;
/// <c>-- --quick [--paced] [--every-index]</c> prints a quick timing of the squeeze frame step instead.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--quick"))
        {
            Squeeze.QuickTiming.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

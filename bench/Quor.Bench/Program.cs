using BenchmarkDotNet.Running;

namespace Quor.Bench;

public static class Program
{
    /// <summary>Runs the chosen benchmarks; the exit code is 1 when any of them failed to build, set up or run.</summary>
    public static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        var failed = summaries.Where(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success || r.ResultStatistics == null)).ToList();
        foreach (var s in failed) Console.Error.WriteLine("benchmark failed: " + s.Title);
        return failed.Count == 0 ? 0 : 1;
    }
}

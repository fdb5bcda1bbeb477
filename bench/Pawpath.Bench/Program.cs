using BenchmarkDotNet.Running;

namespace Pawpath.Bench;

public static class Program
{
    // Runs whichever benchmarks the assembly holds; pick with --filter.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

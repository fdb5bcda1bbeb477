using BenchmarkDotNet.Running;

namespace Pawpath.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Pawpath.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

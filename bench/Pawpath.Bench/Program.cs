using BenchmarkDotNet.Running;
using Pawpath.Engine;

namespace Pawpath.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Pawpath.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Pawpath.Bench -- boards   (prints the boards the search benchmarks use)
    // dotnet run -c Release --project bench/Pawpath.Bench -- check    (the search and shuffle against the forms they replaced)
    // dotnet run -c Release --project bench/Pawpath.Bench -- sandbox  (the in-process sandbox: start to first answer, memory added)
    public static int Main(string[] args)
    {
        if (args is ["sandbox"]) return SandboxStartupBenchmarks.MeasureOnce().GetAwaiter().GetResult();
        if (args is ["boards"])
        {
            printBoards();
            return 0;
        }
        if (args is ["check"]) return Checks.run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void printBoards()
    {
        using var engine = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        Console.WriteLine($"no pair ({BoardSearchBenchmarks.noPairSameKindPairs()} same-kind pairs):\n" + BenchBoard.text(BenchBoard.noPairKinds()));
        var (seed, kinds) = BoardSearchBenchmarks.findMidGameBoard();
        Console.WriteLine($"\nmid-game (seed {seed}, first connecting tile at index {BoardSearchBenchmarks.firstConnectingIndex(kinds)}):\n" + BenchBoard.text(kinds));
        var ordinary = BoardSearchBenchmarks.ordinaryMidGameBoards();
        var depths = ordinary.Select(BoardSearchBenchmarks.firstConnectingIndex).Order().ToArray();
        Console.WriteLine($"\n{ordinary.Length} ordinary mid-game boards (master seed {BoardSearchBenchmarks.ORDINARY_MASTER_SEED}): first connecting tile at index "
                          + $"median {depths[depths.Length / 2]}, max {depths[^1]}; the first:\n" + BenchBoard.text(ordinary[0]));
    }
}

using BenchmarkDotNet.Running;

namespace Castellan.Bench;

/// <summary>
/// Without arguments: every measurement with short timing loops and one summary table (see <see cref="Summary"/>).
/// "summary NAME..." runs some of them only. "bdn ARGS..." hands the arguments to the benchmark harness (for
/// example "bdn --filter *BattleFrameBench*").
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            var rest = args.Skip(1).ToArray();
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length == 0 ? new[] { "--filter", "*" } : rest);
            return 0;
        }
        var only = args.Length > 0 && args[0] == "summary" ? args.Skip(1).ToArray() : args;
        return Summary.Run(only);
    }
}

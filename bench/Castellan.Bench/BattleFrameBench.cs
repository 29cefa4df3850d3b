using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Castellan.Bench;

/// <summary>
/// Frames of a running battle (see <see cref="BenchBattle"/>). Every iteration builds the battle afresh and
/// runs the same settled frames, so every size is measured at the same battle age and every iteration of a
/// size in the same state; the build itself is not timed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class BattleFrameBench
{
    public const int FramesPerIteration = 60;

    [Params(300, 1000, 2000)]
    public int Units;

    private BenchBattle? _battle;

    [IterationSetup]
    public void Setup() => _battle = new BenchBattle(Units);

    [IterationCleanup]
    public void Cleanup()
    {
        _battle?.Dispose();
        _battle = null;
    }

    /// <summary>60 frames; divide by <see cref="FramesPerIteration"/> for one frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Frames()
    {
        for (int i = 0; i < FramesPerIteration; i++) _battle!.Frame();
    }
}

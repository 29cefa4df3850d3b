using BenchmarkDotNet.Attributes;
using Castellan.Engine.SaveFiles;

namespace Castellan.Bench;

/// <summary>Saves into a file that already holds a city's worth of keys: one written at once, and one action's
/// several keys gathered into the single write a frame makes.</summary>
[MemoryDiagnoser]
public class SaveFileBench
{
    public sealed class Placed
    {
        public int Id;
        public int X, Y, Z;
    }

    private string _folder = "";
    private SaveFileStore _store = null!;
    private bool _defer;
    private long _value;

    [Params(100, 600)]
    public int Keys;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "castellan-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SaveFileStore(_folder) { DeferWrites = () => _defer };
        _store.Save("BuildingsList", Enumerable.Range(0, 60).Select(i => new Placed { Id = i % 29, X = i, Y = -i, Z = 0 }).ToList());
        for (int i = 0; i < Keys; i++) _store.Save($"Building{i}CurrentLevel", i);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SaveOneLong() => _store.Save("Currency木 ", ++_value);

    /// <summary>An upgrade's keys (level, state, start time, two currencies) saved in one frame, then the frame's write.</summary>
    [Benchmark]
    public void SaveFiveKeysInOneFrame()
    {
        _defer = true;
        _value++;
        _store.Save("Building7CurrentLevel", (int)_value);
        _store.Save("Building7State", (int)(_value % 4));
        _store.Save("Building7StartTime", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(_value));
        _store.Save("Currency木 ", _value);
        _store.Save("Currency水晶 ", _value);
        _defer = false;
        _store.Flush();
    }

    [Benchmark]
    public long LoadOneLong() => _store.Load("Currency木 ", 0L);
}

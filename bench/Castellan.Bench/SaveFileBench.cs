using BenchmarkDotNet.Attributes;
using Castellan.Engine.SaveFiles;

namespace Castellan.Bench;

/// <summary>One write-through save into a file that already holds a city's worth of keys.</summary>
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
    private long _value;

    [Params(100, 600)]
    public int Keys;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "castellan-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SaveFileStore(_folder);
        _store.Save("BuildingsList", Enumerable.Range(0, 60).Select(i => new Placed { Id = i % 29, X = i, Y = -i, Z = 0 }).ToList());
        for (int i = 0; i < Keys; i++) _store.Save($"Building{i}CurrentLevel", i);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SaveOneLong() => _store.Save("Currency木 ", ++_value);

    [Benchmark]
    public long LoadOneLong() => _store.Load("Currency木 ", 0L);
}

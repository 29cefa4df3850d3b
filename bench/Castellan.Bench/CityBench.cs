using BenchmarkDotNet.Attributes;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Bench;

/// <summary>
/// The city of the content files: the builders' route across the whole buildable area and one around the start
/// layout; one frame of a city of 60 buildings of which 10 run timers; and one save of the list of buildings.
/// </summary>
[MemoryDiagnoser]
public class CityBench
{
    private HeadlessHost _host = null!;
    private CityDemo.Scene _city = null!;
    private string _folder = "";
    private Vector3Int _areaMin, _areaMax;
    private DateTime _now;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "castellan-citybench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_folder);
        SaveFile.Store.Reload();
        _city = CityDemo.Build();
        var b = _city.Grid.MainTilemap!.CellBounds;
        _areaMin = b.Min;
        _areaMax = b.Max - new Vector3Int(1, 1, 1);

        CityDemo.FillToSixtyBuildings(_city);
        _host.Frames(3);
        var timers = _city.Buildings.BuildingIds.Count(id => _city.Buildings.GetBuilding(id)!.IsInConstruction());
        Console.WriteLine($"// city: {_city.Buildings.BuildingIds.Count} buildings, {timers} timers running");
        _now = Clock.UtcNow;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int PathAcrossBuildableArea() => _city.Grid.FindPath(_areaMin, _areaMax, null)?.Count ?? 0;

    [Benchmark]
    public int PathAroundStartLayout() =>
        _city.Buildings.FindBuilderPath(new Vector3Int(-20, -5, 0), new Vector3Int(17, 6, 0))?.Count ?? 0;

    /// <summary>One frame with the wall clock held still, so the ten timers keep running however many frames run.</summary>
    [Benchmark]
    public void CityFrame()
    {
        Clock.SetUtcNow(_now);
        _host.Frame();
    }

    [Benchmark]
    public void SaveCity() => _city.Buildings.SaveBuildings();
}

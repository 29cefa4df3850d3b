using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// Places the start city: the road network with its torches, the ruined wall and the resource props, each at its
/// fixed cell through <see cref="BuildingSystem.SpawnBuilding"/> (a placement whose cells are taken is skipped
/// silently). The roads and the props are placed at most once per game scene; the placements are
/// content/defs/buildings/start_layout.json.
/// </summary>
public class StartCityLayout : IStartable
{
    [Inject] public BuildingSystem _bs;
    private string _brokenWallsID = "";
    private bool _buildingLayoutSpawned;
    private bool _propsSpawned;
    private CitySetup.StartLayout? _layout;

    private CitySetup.StartLayout Layout => _layout ??= CitySetup.StartLayout.Load();

    /// <summary>The instance id of the ruined wall placed last (empty before).</summary>
    public string BrokenWallsId => _brokenWallsID;

    public bool BuildingLayoutSpawned => _buildingLayoutSpawned;
    public bool PropsSpawned => _propsSpawned;

    public void Start() { }

    public void SpawnCityLayout()
    {
        if (_buildingLayoutSpawned) return;
        _buildingLayoutSpawned = true;
        Place(Layout.Roads);
    }

    public void SpawnProps()
    {
        if (_propsSpawned) return;
        _propsSpawned = true;
        Place(Layout.Props);
    }

    /// <summary>
    /// Whether the start props are due again: <paramref name="hours"/> or more since a prop was last used up
    /// ("LastPropCollectionTime"; never used up counts as due). A time stored in the future (the clock was ahead)
    /// counts as now and is stored so, or the props would not come back until the clock caught up.
    /// </summary>
    public static bool ArePropsDue(double hours)
    {
        if (!SaveSystem.KeyExists(SaveKeys.LastPropCollectionTime)) return true;
        var last = SaveSystem.Load(SaveKeys.LastPropCollectionTime, DateTime.MinValue);
        var now = Clock.UtcNow;
        if (last > now)
        {
            SaveSystem.Save(SaveKeys.LastPropCollectionTime, now);
            last = now;
        }
        return (now - last).TotalHours >= hours;
    }

    /// <summary>Places the ruined wall (no once-only guard); null when its cells are taken.</summary>
    public IBuildingController? SpawnBrokenWalls()
    {
        var p = Layout.BrokenCityWalls;
        if (p == null || _bs == null) return null;
        var wall = _bs.SpawnBuilding(p.BuildingId, p.Cell);
        if (wall != null) _brokenWallsID = wall.GetId();
        return wall;
    }

    private void Place(CitySetup.StartLayout.Placement[]? placements)
    {
        if (_bs == null) return;
        foreach (var p in placements ?? Array.Empty<CitySetup.StartLayout.Placement>())
        {
            if (p == null) continue;
            _bs.SpawnBuilding(p.BuildingId, p.Cell);
        }
    }
}

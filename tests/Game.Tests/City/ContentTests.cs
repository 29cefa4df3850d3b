/*
 * Checks the city's shipped content against itself: definitions, templates, texts and the start
 * layout are loaded through the game's own loaders and compared with each other. Faults are
 * reported with the id of the building concerned, so a mistake in the data can be traced to its
 * entry.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class ContentTests
{
    [Fact]
    public void Every_building_has_a_definition_a_template_and_a_label()
    {
        using var host = new HeadlessHost();
        var defs = CityDefinitions.LoadBuildingDefs();
        var texts = CityDefinitions.LoadTexts();
        var speedUps = CityDefinitions.LoadSpeedUps();

        // Goes through the enum and not the definitions, so an id added without content fails
        // here.
        foreach (var id in Enum.GetValues<BuildingId>())
        {
            var def = defs.GetDef(id);
            Assert.True(def != null, $"{id} has no definition");
            Assert.True(defs.GetPrefab(id) != null, $"{id} has no template");
            Assert.False(string.IsNullOrWhiteSpace(def!.Label), $"{id} has no label");
        }
        Assert.Equal("您没有足够的资源进行即时升级", texts.NotEnoughResourcesForInstant);
        Assert.NotEmpty(speedUps.GetSpeedUpDefs(SpeedUpType.InstantUpgrading)!);
    }

    /// <summary>The title panel, the collect icon and the notices of a building stand on the top of its collider: a
    /// picture taller than its collider has them drawn over its own top (a torch's flame, a barracks' tower), and a
    /// tap on that top misses it.</summary>
    [Fact]
    public void Every_buildings_collider_reaches_the_top_of_its_picture()
    {
        using var host = new HeadlessHost();
        var defs = CityDefinitions.LoadBuildingDefs();
        var short_ = new List<string>();
        foreach (var def in defs.Defs)
        {
            var prefab = defs.GetPrefab(def.BuildingId)!;
            var picture = prefab.GetComponentInChildren<SpriteRenderer>()!;
            var collider = prefab.GetComponent<BoxCollider2D>()!;
            // Both bounds are read from the template itself, so the gap does not depend on where a
            // building stands. Up to 0.05 is let through as tolerance.
            var gap = picture.Bounds.Max.Y - collider.Bounds.Max.Y;
            if (gap > 0.05f) short_.Add($"{def.BuildingId}: the picture rises {gap:0.00} above the collider");
        }
        Assert.True(short_.Count == 0, string.Join("\n", short_));
    }

    [Fact]
    public void City_hall_levels_gate_the_other_buildings()
    {
        using var host = new HeadlessHost();
        var defs = CityDefinitions.LoadBuildingDefs();
        var hall = defs.GetDef(BuildingId.CityHall)!;
        // The pattern takes both building types, and the other conditions then apply to either.
        // Only the first level's requirements are read, since those decide whether a building can
        // be built at all.
        foreach (var def in defs.Defs.Where(d => d.BuildingType is BuildingType.Economic or BuildingType.Military && d.CanBeBuilded && d.BuildingId != BuildingId.CityHall))
            Assert.True(def.BuildingLevels[0].BuildingRequirements.Any(r => r.BuildingId == BuildingId.CityHall), $"{def.BuildingId} is not gated by the City Hall");
        Assert.True(hall.BuildingLevels.Length >= 5);
    }

    [Fact]
    public void The_start_layout_fits_the_footprints_and_the_buildable_area()
    {
        using var host = new HeadlessHost();
        var defs = CityDefinitions.LoadBuildingDefs();
        var grid = CityFixture.CreateGrid(CityDefinitions.LoadGrid());
        var layout = CitySetup.StartLayout.Load();
        Assert.Equal(47, layout.Roads.Length);
        Assert.Equal(12, layout.Props.Length);
        foreach (var p in layout.Roads.Concat(layout.Props).Append(layout.BrokenCityWalls))
        {
            // The footprint comes from the template and not from the layout, so a building whose
            // size changes is checked again here.
            var size = defs.GetPrefab(p.BuildingId)!.GetComponent<PickableGridTransform>()!.Area.Size;
            var area = new BoundsInt(p.Cell, size);
            Assert.True(grid.CanTakeArea(area), $"{p.BuildingId} at {p.Cell} does not fit");
            // Each area is taken before the next is tested, so two entries that overlap fail just
            // like one outside the buildable cells.
            grid.TakeArea(area);
        }
    }
}

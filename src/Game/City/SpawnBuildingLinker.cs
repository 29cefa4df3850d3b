/*
 * Turns a building id into a controller bound to a clone of the id's template, standing on cells
 * of the building system's grid. The non-generic spawn methods choose the controller type and pass
 * it to their generic namesakes, which settle the cell, call CreateBuildingOnGrdi and register the
 * result. CreateBuildingOnGrdi checks the area, converts between cells and world points, has
 * CreateBuilding make the object, and then takes the cells. Called directly, CreateBuilding takes
 * no cells, and neither it nor CreateBuildingOnGrdi registers the building. Each step reports
 * failure by returning null, so the later steps are skipped.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// Creates map objects for the building system: picks the controller kind of a <see cref="BuildingId"/> (the
/// table in <see cref="SpawnBuilding"/>), clones the kind's template at a grid cell, creates and injects the
/// controller, binds the two, takes the cells and registers the building. Ids without a kind of their own get a
/// <see cref="DecorativeController"/> when their definition is decorative, else the <see cref="DefaultController"/>.
/// An id without a definition spawns nothing.
/// </summary>
public class SpawnBuildingLinker
{
    /// <summary>
    /// The grid, the injector, the creation numbers and the registry are all reached through this
    /// at call time; the constructor only stores it, so they need to be ready by the first spawn,
    /// not before.
    /// </summary>
    private readonly BuildingSystem _buildingSystem;
    /// <summary>
    /// The two non-generic methods return null when this is null; the generic ones need it set.
    /// </summary>
    private readonly BuildingDefs _buildingDefs;

    /// <summary>For tests of the generic rules: every id spawns the generic (or decorative) controller.</summary>
    internal bool GenericKindsOnly;

    public SpawnBuildingLinker(BuildingSystem buildingSystem, BuildingDefs buildingDefs)
    {
        _buildingSystem = buildingSystem;
        _buildingDefs = buildingDefs;
    }

    /// <summary>Spawns the kind of the id at the cell; null when it has no definition or the cells are taken.</summary>
    public IBuildingController? SpawnBuilding(BuildingId id, Vector3Int cell)
    {
        var def = _buildingDefs?.GetDef(id);
        if (def == null) return null;
        if (GenericKindsOnly) return def.BuildingType == BuildingType.Decorative ? SpawnBuilding<DecorativeController>(id, cell) : SpawnBuilding<DefaultController>(id, cell);
        // Named ids are matched before the decorative test, so a Tree whose definition is
        // decorative still gets the Tree controller. A new kind has to be added here and in
        // SpawnBuildingAtFreePos, or the two ways of spawning would give the same id different
        // controllers.
        return id switch
        {
            BuildingId.BuildersHut => SpawnBuilding<BuildersHut>(id, cell),
            BuildingId.CityHall => SpawnBuilding<CityHall>(id, cell),
            BuildingId.Storehouse => SpawnBuilding<Storehouse>(id, cell),
            BuildingId.Sawmill => SpawnBuilding<Sawmill>(id, cell),
            BuildingId.Quarry => SpawnBuilding<Quarry>(id, cell),
            BuildingId.Barracks => SpawnBuilding<Barracks>(id, cell),
            BuildingId.Hospital => SpawnBuilding<Hospital>(id, cell),
            BuildingId.CityWalls => SpawnBuilding<CityWalls>(id, cell),
            BuildingId.Watchtower => SpawnBuilding<Watchtower>(id, cell),
            BuildingId.Crystall => SpawnBuilding<Crystall>(id, cell),
            BuildingId.Mushroom => SpawnBuilding<Mushroom>(id, cell),
            BuildingId.Thorns => SpawnBuilding<Thorn>(id, cell),
            BuildingId.Tree => SpawnBuilding<Tree>(id, cell),
            BuildingId.BrokenCityWalls => SpawnBuilding<BrokenCityWalls>(id, cell),
            _ when def.BuildingType == BuildingType.Decorative => SpawnBuilding<DecorativeController>(id, cell),
            _ => SpawnBuilding<DefaultController>(id, cell),
        };
    }

    /// <summary>Spawns the kind of the id at its fixed cell or the first free one; it enters placing.</summary>
    public IBuildingController? SpawnBuildingAtFreePos(BuildingId id)
    {
        var def = _buildingDefs?.GetDef(id);
        if (def == null) return null;
        if (GenericKindsOnly) return def.BuildingType == BuildingType.Decorative ? SpawnBuildingAtFreePos<DecorativeController>(id) : SpawnBuildingAtFreePos<DefaultController>(id);
        // The same table as in SpawnBuilding(id, cell), in the same order; keep the two in step.
        return id switch
        {
            BuildingId.BuildersHut => SpawnBuildingAtFreePos<BuildersHut>(id),
            BuildingId.CityHall => SpawnBuildingAtFreePos<CityHall>(id),
            BuildingId.Storehouse => SpawnBuildingAtFreePos<Storehouse>(id),
            BuildingId.Sawmill => SpawnBuildingAtFreePos<Sawmill>(id),
            BuildingId.Quarry => SpawnBuildingAtFreePos<Quarry>(id),
            BuildingId.Barracks => SpawnBuildingAtFreePos<Barracks>(id),
            BuildingId.Hospital => SpawnBuildingAtFreePos<Hospital>(id),
            BuildingId.CityWalls => SpawnBuildingAtFreePos<CityWalls>(id),
            BuildingId.Watchtower => SpawnBuildingAtFreePos<Watchtower>(id),
            BuildingId.Crystall => SpawnBuildingAtFreePos<Crystall>(id),
            BuildingId.Mushroom => SpawnBuildingAtFreePos<Mushroom>(id),
            BuildingId.Thorns => SpawnBuildingAtFreePos<Thorn>(id),
            BuildingId.Tree => SpawnBuildingAtFreePos<Tree>(id),
            BuildingId.BrokenCityWalls => SpawnBuildingAtFreePos<BrokenCityWalls>(id),
            _ when def.BuildingType == BuildingType.Decorative => SpawnBuildingAtFreePos<DecorativeController>(id),
            _ => SpawnBuildingAtFreePos<DefaultController>(id),
        };
    }

    // ---- the generic creation family, by controller kind ----

    public IBuildingController? SpawnBuilding<T>(BuildingId id, Vector3Int cell) where T : class, IBuildingController, new()
    {
        // The area is tested here although CreateBuildingOnGrdi tests it again: taken cells then
        // give a quiet null, where the later test would log an error.
        var footprint = FootprintOfTemplate<T>(id);
        if (footprint == null || !_buildingSystem._gridController.CanTakeArea(new BoundsInt(cell, footprint.Area.Size))) return null;
        // The last two arguments skip the availability check and build at once; a caller that must
        // respect IsBuildingAvailable asks it beforehand.
        var b = CreateBuildingOnGrdi<T>(id, cell, null, null, false, true);
        if (b == null) return null;
        _buildingSystem.Register(b);
        return b;
    }

    /// <summary>
    /// Chooses the cell itself and creates the building with buildImmediately false, unlike
    /// SpawnBuilding, which passes true. The id must have a definition, which the non-generic
    /// overload has already checked.
    /// </summary>
    public IBuildingController? SpawnBuildingAtFreePos<T>(BuildingId id) where T : class, IBuildingController, new()
    {
        var grid = _buildingSystem._gridController;
        IBuildingController? b;
        if (id == BuildingId.CityWalls)
        {
            // The walls go to the grid's centre with no search and no fixed cell.
            // CreateBuildingOnGrdi still tests the area, so if it cannot be taken the result is an
            // error in the log and null.
            b = CreateBuildingOnGrdi<T>(id, grid.GridCenter, null, null, false, false);
        }
        else
        {
            var footprint = FootprintOfTemplate<T>(id);
            if (footprint == null) return null;
            var size = footprint.Area.Size;
            var candidate = grid.GetFreePositionOnGrid(new BoundsInt(Vector3Int.Zero, size));
            var def = _buildingDefs.GetDef(id)!;
            // A fixed cell wins over the free one found above, but only while its whole area can
            // be taken. With a fixed cell of (4, 7) the building goes there if it fits, otherwise
            // to the free cell.
            if (def.BuildingPlaceType == BuildingPlaceType.GridSpecific && grid.CanTakeArea(new BoundsInt(def.PlaceGridPosition, size)))
                candidate = def.PlaceGridPosition;
            // Tested after the fixed cell has had its chance, so a failed search alone does not
            // stop a building whose own place is open.
            if (candidate == GridController.NonExistentVector) return null;
            b = CreateBuildingOnGrdi<T>(id, candidate, null, null, false, false);
        }
        if (b != null) _buildingSystem.Register(b);
        return b;
    }

    /// <summary>
    /// Reads the footprint from the template itself, so size and start offset are known before
    /// anything is cloned. Null means no template, which is logged, or a template without a
    /// PickableGridTransform, which is not; T only names the kind in the log.
    /// </summary>
    private PickableGridTransform? FootprintOfTemplate<T>(BuildingId id)
    {
        var prefab = _buildingDefs.GetPrefab(id);
        if (prefab == null)
        {
            Log.Error($"CreateBuilding<T>. Create building for {typeof(T).Name} is null");
            return null;
        }
        return prefab.GetComponentInChildren<PickableGridTransform>(includeInactive: true);
    }

    /// <summary>Clones the kind's template at a world point, then creates, injects and binds its controller.</summary>
    public IBuildingController? CreateBuilding<T>(BuildingId id, float x, float y, Transform? parent, object? viewInitData,
        bool checkAvailability, bool buildImmediately) where T : class, IBuildingController, new()
    {
        if (checkAvailability && !_buildingSystem.IsBuildingAvailable(id))
        {
            Log.Error($"Building {id} can't to be builded.");
            return null;
        }
        var prefab = _buildingDefs.GetPrefab(id);
        if (prefab == null)
        {
            Log.Error($"CreateBuilding<T>. Create building for {typeof(T).Name} is null");
            return null;
        }
        // Without a parent from the caller the clone goes under the building system's common one.
        parent ??= _buildingSystem.GetBuildingsParent();
        var obj = EngineObject.Instantiate(prefab, parent);
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.Transform.Rotation = 0f;
        var controller = new T();
        // Injection comes before SetInitData and RegisterView, so both can use the injected
        // services; the init data is likewise set before the view is bound.
        _buildingSystem.Injector.InjectInto(controller);
        if (viewInitData != null) controller.SetInitData(viewInitData);
        var number = _buildingSystem.TakeCreationNumber(id);
        controller.RegisterView(obj, buildImmediately, number);
        // A controller that still has no id after RegisterView counts as failed: its clone is
        // destroyed so that no ownerless object stays on the map.
        if (string.IsNullOrEmpty(controller.GetId()))
        {
            EngineObject.Destroy(obj);
            return null;
        }
        return controller;
    }

    /// <summary>Creates the building so that the cell under the world point becomes its first cell.</summary>
    public IBuildingController? CreateBuildingOnGrdi<T>(BuildingId id, Vector3 point, Transform? parent, object? viewInitData,
        bool checkAvailability, bool buildImmediately) where T : class, IBuildingController, new()
    {
        var grid = _buildingSystem._gridController;
        var footprint = FootprintOfTemplate<T>(id);
        if (footprint == null) return null;
        var start = footprint.GetStartLocalPosition();
        // The point is where the template's root goes, and the first cell is looked up at the
        // point plus the footprint's start offset. With a point of (5, 3) and an offset of (-1,
        // -1), the cell under (4, 2) is used.
        var cell = grid.WorldToCellPosition(point + start);
        var area = new BoundsInt(cell, footprint.Area.Size);
        if (!grid.CanTakeArea(area))
        {
            Log.Error(string.Format("CreateBuildingOnGrdi<T>. The {0} {1} position is out of the grid ", id, point));
            return null;
        }
        var snapped = grid.SnapCoordinateToGrid(point);
        var b = CreateBuilding<T>(id, snapped.X, snapped.Y, parent, viewInitData, checkAvailability, buildImmediately);
        if (b == null) return null;
        // This is the footprint of the new building, no longer the template's. Without one the
        // building is still returned, but no cells are taken for it.
        var placed = BuildingSystem.FootprintOf(b);
        if (placed != null)
        {
            grid.CalculateAreaPosition(placed);
            // Takes the same area that was tested above, then marks the footprint as placed.
            grid.TakeArea(area);
            placed.Placed = true;
        }
        return b;
    }

    /// <summary>Creates the building with its first cell at <paramref name="cell"/>.</summary>
    public IBuildingController? CreateBuildingOnGrdi<T>(BuildingId id, Vector3Int cell, Transform? parent, object? viewInitData,
        bool checkAvailability, bool buildImmediately) where T : class, IBuildingController, new()
    {
        var grid = _buildingSystem._gridController;
        var footprint = FootprintOfTemplate<T>(id);
        if (footprint == null) return null;
        var area = new BoundsInt(cell, footprint.Area.Size);
        if (!grid.CanTakeArea(area))
        {
            Log.Error(string.Format("CreateBuildingOnGrdi<T>. The {0} {1} position is out of the grid ", id, cell));
            return null;
        }
        // The root rarely stands on the first cell, so its cell is worked back from the start
        // offset. For a wanted cell of (5, 5) and a start cell of (-1, -1) the root goes to (6,
        // 6), which brings the first cell to (5, 5).
        var startCell = grid.LocalToCellPosition(footprint.GetStartLocalPosition());
        var world = grid.CellToWorldPosition(cell - startCell);
        var b = CreateBuilding<T>(id, world.X, world.Y, parent, viewInitData, checkAvailability, buildImmediately);
        if (b == null) return null;
        var placed = BuildingSystem.FootprintOf(b);
        if (placed != null)
        {
            grid.CalculateAreaPosition(placed);
            // The grid is handed the footprint itself here, where the world-point overload takes
            // the area and sets Placed on its own.
            grid.PlacePickableTransform(placed);
        }
        return b;
    }
}

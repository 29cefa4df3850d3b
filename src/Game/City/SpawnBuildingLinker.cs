using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// Creates map objects for the building system: picks the controller kind of a <see cref="BuildingId"/>, clones the
/// kind's template at a grid cell, creates and injects the controller, binds the two, takes the cells and
/// registers the building. Decorations get a <see cref="DecorativeController"/>, every other kind the
/// <see cref="DefaultController"/> until its own kind exists (<see cref="KindOf"/> is the table of kinds).
/// </summary>
public class SpawnBuildingLinker
{
    private readonly BuildingSystem _buildingSystem;
    private readonly BuildingDefs _buildingDefs;

    public SpawnBuildingLinker(BuildingSystem buildingSystem, BuildingDefs buildingDefs)
    {
        _buildingSystem = buildingSystem;
        _buildingDefs = buildingDefs;
    }

    private Func<IBuildingController>? KindOf(BuildingId id)
    {
        var def = _buildingDefs.GetDef(id);
        if (def == null) return null;
        return def.BuildingType == BuildingType.Decorative ? () => new DecorativeController() : () => new DefaultController();
    }

    public IBuildingController? SpawnBuilding(BuildingId id, Vector3Int cell)
    {
        var kind = KindOf(id);
        if (kind == null) return null;
        var footprint = FootprintOfTemplate(id);
        if (footprint == null || !_buildingSystem._gridController.CanTakeArea(new BoundsInt(cell, footprint.Area.Size))) return null;
        var b = CreateBuildingOnGrdi(kind, id, cell, null, null, false, true);
        if (b == null) return null;
        _buildingSystem.Register(b);
        return b;
    }

    public IBuildingController? SpawnBuildingAtFreePos(BuildingId id)
    {
        var kind = KindOf(id);
        if (kind == null) return null;
        var grid = _buildingSystem._gridController;
        IBuildingController? b;
        if (id == BuildingId.CityWalls)
        {
            b = CreateBuildingOnGrdi(kind, id, grid.GridCenter, null, null, false, false);
        }
        else
        {
            var footprint = FootprintOfTemplate(id);
            if (footprint == null) return null;
            var size = footprint.Area.Size;
            var candidate = grid.GetFreePositionOnGrid(new BoundsInt(Vector3Int.Zero, size));
            var def = _buildingDefs.GetDef(id)!;
            if (def.BuildingPlaceType == BuildingPlaceType.GridSpecific && grid.CanTakeArea(new BoundsInt(def.PlaceGridPosition, size)))
                candidate = def.PlaceGridPosition;
            if (candidate == GridController.NonExistentVector) return null;
            b = CreateBuildingOnGrdi(kind, id, candidate, null, null, false, false);
        }
        if (b != null) _buildingSystem.Register(b);
        return b;
    }

    private PickableGridTransform? FootprintOfTemplate(BuildingId id)
    {
        var prefab = _buildingDefs.GetPrefab(id);
        if (prefab == null)
        {
            Log.Error($"CreateBuilding<T>. Create building for {id} is null");
            return null;
        }
        return prefab.GetComponentInChildren<PickableGridTransform>(includeInactive: true);
    }

    /// <summary>Clones the kind's template at a world point, then creates, injects and binds its controller.</summary>
    public IBuildingController? CreateBuilding(Func<IBuildingController> kind, BuildingId id, float x, float y, Transform? parent,
        object? viewInitData, bool checkAvailability, bool buildImmediately)
    {
        if (checkAvailability && !_buildingSystem.IsBuildingAvailable(id))
        {
            Log.Error($"Building {id} can't to be builded.");
            return null;
        }
        var prefab = _buildingDefs.GetPrefab(id);
        if (prefab == null)
        {
            Log.Error($"CreateBuilding<T>. Create building for {id} is null");
            return null;
        }
        parent ??= _buildingSystem._gridController.BuildingParent;
        var obj = EngineObject.Instantiate(prefab, parent);
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.Transform.Rotation = 0f;
        var controller = kind();
        _buildingSystem.Injector.InjectInto(controller);
        if (viewInitData != null) controller.SetInitData(viewInitData);
        var number = _buildingSystem.TakeCreationNumber(id);
        controller.RegisterView(obj, buildImmediately, number);
        if (string.IsNullOrEmpty(controller.GetId()))
        {
            EngineObject.Destroy(obj);
            return null;
        }
        return controller;
    }

    /// <summary>Creates the building so that the cell under the world point becomes its first cell.</summary>
    public IBuildingController? CreateBuildingOnGrdi(Func<IBuildingController> kind, BuildingId id, Vector3 point, Transform? parent,
        object? viewInitData, bool checkAvailability, bool buildImmediately)
    {
        var grid = _buildingSystem._gridController;
        var footprint = FootprintOfTemplate(id);
        if (footprint == null) return null;
        var start = footprint.GetStartLocalPosition();
        var cell = grid.WorldToCellPosition(point + start);
        var area = new BoundsInt(cell, footprint.Area.Size);
        if (!grid.CanTakeArea(area))
        {
            Log.Error(string.Format("CreateBuildingOnGrdi<T>. The {0} {1} position is out of the grid ", id, point));
            return null;
        }
        var snapped = grid.SnapCoordinateToGrid(point);
        var b = CreateBuilding(kind, id, snapped.X, snapped.Y, parent, viewInitData, checkAvailability, buildImmediately);
        if (b == null) return null;
        var placed = BuildingSystem.FootprintOf(b);
        if (placed != null)
        {
            grid.CalculateAreaPosition(placed);
            grid.TakeArea(area);
            placed.Placed = true;
        }
        return b;
    }

    /// <summary>Creates the building with its first cell at <paramref name="cell"/>.</summary>
    public IBuildingController? CreateBuildingOnGrdi(Func<IBuildingController> kind, BuildingId id, Vector3Int cell, Transform? parent,
        object? viewInitData, bool checkAvailability, bool buildImmediately)
    {
        var grid = _buildingSystem._gridController;
        var footprint = FootprintOfTemplate(id);
        if (footprint == null) return null;
        var area = new BoundsInt(cell, footprint.Area.Size);
        if (!grid.CanTakeArea(area))
        {
            Log.Error(string.Format("CreateBuildingOnGrdi<T>. The {0} {1} position is out of the grid ", id, cell));
            return null;
        }
        var startCell = grid.LocalToCellPosition(footprint.GetStartLocalPosition());
        var world = grid.CellToWorldPosition(cell - startCell);
        var b = CreateBuilding(kind, id, world.X, world.Y, parent, viewInitData, checkAvailability, buildImmediately);
        if (b == null) return null;
        var placed = BuildingSystem.FootprintOf(b);
        if (placed != null)
        {
            grid.CalculateAreaPosition(placed);
            grid.PlacePickableTransform(placed);
        }
        return b;
    }
}

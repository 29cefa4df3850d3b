/*
 * Carries a builder trip from its start cell to the target and back, with its state held in one
 * container per trip id. StartPath asks the building system for a route: with one, DrawRoute draws
 * it, spawns the figure and sends it off; with none, the figure appears at the target at once.
 * Both ways meet in StartBuilding, which sets the flag that decides how Stop ends the trip.
 * RemovePath stops a trip and forgets it, while the walk back runs on through callbacks that hold
 * the figure.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// Runs the builders' trips: a dotted route grows from the builders' hut to the target point by point, the
/// builder walks it while the dots behind it vanish, works round the target's border cells until the trip is
/// stopped, then walks back and goes. Trips are kept by trip id (the target's instance id).
/// </summary>
public class BuilderPath : IBuilderPaths
{
    /// <summary>
    /// Real seconds between two points while the route is drawn; 20 points take at least 0.3 s,
    /// whatever the game speed.
    /// </summary>
    public const float RoutePointSeconds = 0.015f;
    public const float ZeroAreaArrivalSeconds = 2f;
    public const float NoRouteBackSeconds = 0.5f;

    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public GridController _gridController;
    [Inject] public BuilderPathSettingsDef _pathSettingsDef;
    private Dictionary<string, BuilderPathContainer> _buildingPaths = new();

    [PostConstruct]
    public void PostConstruct()
    {
        _buildingPaths = new Dictionary<string, BuilderPathContainer>();
        if (_buildingSystem != null) _buildingSystem.BuilderPaths = this;
    }

    internal BuildingSystem? Buildings => _buildingSystem;

    public IReadOnlyDictionary<string, BuilderPathContainer> Containers => _buildingPaths;

    public BuilderPathContainer? GetContainer(string tripId) => _buildingPaths.TryGetValue(tripId, out var c) ? c : null;

    public void RegisterContainer(string tripId, BuilderPathContainer container)
    {
        // A running trip under the same id is stopped before it is replaced, or its figure and
        // route would stay in the scene with no entry leading to them.
        if (_buildingPaths.TryGetValue(tripId, out var old) && !old.Stopped) old.Stop();
        _buildingPaths[tripId] = container;
    }

    public void RemovePath(string tripId)
    {
        // An unknown id is ignored, and so is a trip already stopped: a second Stop would send a
        // builder that had reached the target on another walk back.
        if (!_buildingPaths.TryGetValue(tripId, out var c) || c.Stopped) return;
        c.Stop();
        _buildingPaths.Remove(tripId);
    }

    public List<Vector3> CellsToWorld(IEnumerable<Vector3Int> cells) =>
        cells.Select(c => _gridController.CellToWorldPosition(c)).Select(p => new Vector3(p.X, p.Y, 0f)).ToList();

    public void StartPath(string tripId, Vector3Int start, Vector3Int end, BoundsInt targetArea, Transform? parent, Action onArrival)
    {
        var route = _buildingSystem?.FindBuilderPath(start, end);
        var container = new BuilderPathContainer(this) { StartPath = start, EndPath = end };
        // Registered before any drawing or work begins, so that RemovePath can find the trip from
        // its start.
        RegisterContainer(tripId, container);
        if (route != null)
        {
            var points = CellsToWorld(route);
            container.BuildingPathCoroutine = CityRoutines.Run(DrawRoute(container, points, targetArea, parent, onArrival));
            return;
        }
        // Without a route there is nothing to draw or walk, so the figure is put on the end cell
        // and goes straight to work.
        var at = CellsToWorld(new[] { end })[0];
        container.BuilderPathUnit = SpawnUnit(at, parent);
        container.BuilderPathUnit?.ChangeUnitState(BuilderPathUnit.WalkingState);
        StartBuilding(container, targetArea, onArrival);
    }

    private BuilderPathUnit? SpawnUnit(Vector3 at, Transform? parent)
    {
        // A missing template gives null, not an exception; StartBuilding then still reports the
        // arrival, so the work does not depend on the figure.
        var prefab = _pathSettingsDef?.BuildUnitPrefab;
        if (prefab == null)
        {
            Log.Error("BuilderPath: there is no builder template; the work starts without a builder.");
            return null;
        }
        var obj = EngineObject.Instantiate(prefab, at, parent);
        obj.Transform.Rotation = 0f;
        var unit = obj.GetComponent<BuilderPathUnit>();
        // Must come before any change of state: it builds the animation steps and records the
        // sprite's rest scale, which stopping the walk writes back.
        unit?.Initialize();
        return unit;
    }

    private IEnumerator DrawRoute(BuilderPathContainer container, List<Vector3> points, BoundsInt area, Transform? parent, Action onArrival)
    {
        Spline? spline = null;
        SplineInstantiator? dots = null;
        if (_pathSettingsDef?.BuildingPathPrefab is { } pathPrefab)
        {
            var curve = EngineObject.Instantiate(pathPrefab, parent);
            container.SplineGameObject = curve;
            spline = curve.GetComponentInChildren<SplineContainer>()?.Spline;
            dots = curve.GetComponentInChildren<SplineInstantiator>();
        }
        // The curve gains one knot per pass and the dots are laid out again each time, which makes
        // the route seem to grow towards the target.
        foreach (var p in points)
        {
            spline?.Add(new Vector3(p.X, p.Y, 0f));
            dots?.InstantiateObjectsAlongSpline();
            yield return new WaitRealSeconds(RoutePointSeconds);
        }
        if (_pathSettingsDef?.PathEndPrefab is { } endPrefab)
        {
            var marker = EngineObject.Instantiate(endPrefab, parent);
            marker.Transform.Position = points[^1];
            container.PathEndGameObject = marker;
        }
        var unit = SpawnUnit(points[0], parent);
        container.BuilderPathUnit = unit;
        // The routine is about to end by itself; from here on Stop has to deal with the figure,
        // not with the drawing.
        container.BuildingPathCoroutine = null;
        if (unit == null)
        {
            StartBuilding(container, area, onArrival);
            yield break;
        }
        unit.ChangeUnitState(BuilderPathUnit.WalkingState);
        unit.StartMoving(points, p =>
        {
            // Built just as the knot was when the route was drawn, with z at 0, so that it matches
            // the one to take out.
            var knot = new Vector3(p.X, p.Y, 0f);
            spline?.Remove(knot);
            if (dots != null) dots.OnSplinePointRemoved(knot);
        }, () => StartBuilding(container, area, onArrival), false, 0, false, 0f);
    }

    /// <summary>The builder has reached the target: it works there and the arrival callback runs once.</summary>
    private void StartBuilding(BuilderPathContainer container, BoundsInt area, Action onArrival)
    {
        container.DestroyRoute();
        // Set on arrival: from now on Stop lets the builder walk home instead of removing it on
        // the spot.
        container.IsBuilderGetBuilding = true;
        var unit = container.BuilderPathUnit;
        // With no figure, or an area flat on one axis such as 3 by 0, there is no walk round the
        // border to report an arrival, so a timer does it after ZeroAreaArrivalSeconds.
        if (unit == null || area.Size.X == 0 || area.Size.Y == 0)
        {
            unit?.ChangeUnitState(BuilderPathUnit.BuildingState);
            CityRoutines.Run(CoroutineExtensions.WaitForTimeAndDoAction(ZeroAreaArrivalSeconds, () =>
            {
                // The container keeps no handle to this timer, so Stop cannot cancel it; the flag
                // keeps a stopped trip from reporting an arrival.
                if (!container.Stopped) onArrival?.Invoke();
            }));
            return;
        }
        var xBorder = CellsToWorld(GridController.ConvertBuildingAreaToXBorder(area));
        var yBorder = CellsToWorld(GridController.ConvertBuildingAreaToYBorder(area));
        var target = CellsToWorld(new[] { area.Position })[0];
        // The callback is handed on and runs when the figure reaches its first border point, not
        // here.
        unit.StartMoving(xBorder, yBorder, target, onArrival);
    }
}

/// <summary>One builder trip: its cells, the route drawing, the figure, the curve and end marker, and its phase.</summary>
public class BuilderPathContainer
{
    public Vector3Int StartPath;
    public Vector3Int EndPath;
    public Routine? BuildingPathCoroutine;
    public BuilderPathUnit? BuilderPathUnit;
    public SceneObject? SplineGameObject;
    public SceneObject? PathEndGameObject;
    public bool IsBuilderGetBuilding;
    public bool Stopped;
    private readonly BuilderPath _builderPath;

    public BuilderPathContainer(BuilderPath builderPath) => _builderPath = builderPath;

    /// <summary>
    /// Runs on arrival and again in Stop; clearing both fields makes the second call do nothing.
    /// </summary>
    internal void DestroyRoute()
    {
        if (PathEndGameObject != null) EngineObject.Destroy(PathEndGameObject);
        if (SplineGameObject != null) EngineObject.Destroy(SplineGameObject);
        PathEndGameObject = null;
        SplineGameObject = null;
    }

    /// <summary>Ends the trip: a builder at the target walks back; one still on its way (or none yet) is removed.</summary>
    public void Stop()
    {
        // Ends a drawing still under way, which would otherwise go on to spawn a figure for a trip
        // that is over.
        CityRoutines.Stop(BuildingPathCoroutine);
        BuildingPathCoroutine = null;
        var unit = BuilderPathUnit;
        if (unit != null && IsBuilderGetBuilding) WalkBack(unit);
        else if (unit != null)
        {
            unit.StopCurrentMoving();
            unit.DestroyUnit();
            BuilderPathUnit = null;
        }
        DestroyRoute();
        Stopped = true;
    }

    private void WalkBack(BuilderPathUnit unit)
    {
        // The way back is searched anew with the ends swapped, not taken from the outward route.
        var route = _builderPath.Buildings?.FindBuilderPath(EndPath, StartPath);
        if (route != null)
        {
            unit.ChangeUnitState(BuilderPathUnit.WalkingState);
            // Starting this walk also ends the round of the border cells. A route of fewer than
            // two points runs Remove at once.
            unit.StartMoving(_builderPath.CellsToWorld(route), null, () => Remove(unit), false, 0, false, 0f);
            return;
        }
        // With no way back the figure keeps doing what it did for half a second, then fades.
        CityRoutines.Run(CoroutineExtensions.WaitForTimeAndDoAction(BuilderPath.NoRouteBackSeconds, () => Remove(unit)));
    }

    private static void Remove(BuilderPathUnit unit)
    {
        // The figure may have been destroyed while the walk or the wait was running.
        if (unit == null) return;
        unit.StopCurrentMoving();
        unit.DestroyUnit();
    }
}

using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.City;

// Narrow views of the city's neighbouring services (picking, builders' paths, analytics) as the building system
// uses them. The services themselves register here when they exist; until then the building system does without
// them (nothing is selected by code, no builder walks). Whoever moves the camera or shows the grid reaches the
// camera controller and the grid controller directly.

/// <summary>Selecting buildings by code and clearing the selection.</summary>
public interface IBuildingPicking
{
    void SelectPickable(Collider2D collider);
    void SelectPickable(Vector2 point);
    void DeselectSelectedCollider();

    /// <summary>Selects the object of that collider itself, never one in front of it.</summary>
    void SelectPickableItself(Collider2D collider) => SelectPickable(collider);

    /// <summary>Whether the object of that collider is the one selected.</summary>
    bool IsSelected(Collider2D collider) => false;
}

/// <summary>Builder trips from the builders' hut to a target and back.</summary>
public interface IBuilderPaths
{
    void StartPath(string tripId, Vector3Int start, Vector3Int end, BoundsInt targetArea, Transform? parent, Action onArrival);
    void RemovePath(string tripId);
}

/// <summary>Named analytics events.</summary>
public interface IAnalyticsEvents
{
    void LogEvent(string name);
}

/// <summary>What a controller keeps in the save file beyond the interface: removed when the building goes.</summary>
public interface IBuildingSaveState
{
    /// <summary>The creation number that ends the building's save-key prefix.</summary>
    int Number { get; }

    /// <summary>Deletes every save key of the building and stops its timers.</summary>
    void DeleteSavedState();
}

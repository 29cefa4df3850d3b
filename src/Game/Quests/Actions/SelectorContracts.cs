using Castellan.Game.Battle;

namespace Castellan.Game.Selectors;

// The part of the selector service that quest select actions call. The selector service implements it and is
// bound under this interface as well as under its own type.

public enum SelectActionType
{
    FindWeakNearbyEnemyGroup = 0,
    FindNearbyEnemyGroup = 1,
    SelectUI = 2,
    SelectBuilding = 3,
}

/// <summary>A request to point the player at something.</summary>
public class SelectAction
{
    public SelectActionType SelectActionType;
    /// <summary>What to point at: a boxed building kind, or an interface button request.</summary>
    public object? SelectObject;
    /// <summary>Called when the highlight is done.</summary>
    public Action? OnSelectedAction;
    /// <summary>Called by the owner to withdraw the highlight.</summary>
    public Action? CancelAction;

    public SelectAction(SelectActionType selectActionType) { SelectActionType = selectActionType; }

    public SelectAction(SelectActionType selectActionType, object? selectObject)
    {
        SelectActionType = selectActionType;
        SelectObject = selectObject;
    }
}

public interface ISelectorManager
{
    /// <summary>Moves the camera to the first existing prop, or tells the player to wait for new ones.</summary>
    void SelectAnyProp();

    /// <summary>Selects (or only centres the camera on) the first building of the request's kind.</summary>
    void SelectBuilding(SelectAction selectAction, bool onlyCenterCamera);

    /// <summary>Shows the player the nearest weak enemy group, then calls back with it.</summary>
    void FindWeakNearbyEnemyGroup(Action<GroupController>? onFound);
}

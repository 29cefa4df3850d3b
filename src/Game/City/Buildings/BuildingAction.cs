namespace Castellan.Game.City;

/// <summary>One action button a building offers (run-time record).</summary>
public sealed class BuildingAction
{
    public BuildingActionType BuildingActionType;
    public Action Action;
    /// <summary>The button shows its highlight.</summary>
    public bool Select;
    /// <summary>The button is blocked.</summary>
    public bool Block;

    public BuildingAction(BuildingActionType type, Action action)
    {
        BuildingActionType = type;
        Action = action;
    }
}

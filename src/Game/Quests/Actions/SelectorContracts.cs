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

    /// <summary>Points an arrow at the interface button of a request whose object is a <see cref="SelectActionUI"/>;
    /// the arrow goes when the button is clicked or the request cancelled, and then <see cref="SelectAction.OnSelectedAction"/> runs.</summary>
    void ShowUISelector(SelectAction selectAction);
}

public enum SelectActionUIType
{
    SelectButton = 0,
}

/// <summary>Where the arrow (or its hint text) sits around the highlighted button.</summary>
public enum SelectSide
{
    None = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
    Left = 4,
    RightTop = 5,
    LeftTop = 6,
    RightBottom = 7,
    LeftBottom = 8,
}

/// <summary>An interface button to point at, with the arrow's and the hint's sides.</summary>
public class SelectActionUI
{
    public SelectActionUIType SelectActionUIType;
    public SelectSide SelectCursorSide;
    public SelectSide SelectTextSide;
    public string? Text;
    public bool EnableAnimation;
    public Castellan.Engine.Button? SelectObject;

    public SelectActionUI(SelectActionUIType selectActionUIType, SelectSide selectCursorSide, SelectSide selectTextSide,
        string? text, Castellan.Engine.Button? selectObject, bool enableAnimation)
    {
        SelectActionUIType = selectActionUIType;
        SelectCursorSide = selectCursorSide;
        SelectTextSide = selectTextSide;
        Text = text;
        SelectObject = selectObject;
        EnableAnimation = enableAnimation;
    }
}

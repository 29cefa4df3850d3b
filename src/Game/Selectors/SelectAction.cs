using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan.Game.Selectors;

// What quests, the tutorial and the screens ask the selector service to point at. The selector service
// implements ISelectorManager (quests) and IUISelectorManager (screens) and is bound under both interfaces
// as well as under its own type.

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
    /// <summary>What to point at: a boxed building kind, or an interface button request (<see cref="SelectActionUI"/>).</summary>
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

public enum SelectActionUIType
{
    SelectButton = 0,
}

/// <summary>The side of the highlighted element where the arrow or the hint text sits.</summary>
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

/// <summary>An interface button to highlight with an arrow and an optional hint text.</summary>
public class SelectActionUI
{
    public SelectActionUIType SelectActionUIType;
    public SelectSide SelectCursorSide;
    public SelectSide SelectTextSide;
    /// <summary>The hint text, or none for an arrow alone.</summary>
    public string? Text;
    public bool EnableAnimation;
    /// <summary>The button to point at (a <see cref="Button"/>, or a component on the button's object).</summary>
    public Component? SelectObject;

    public SelectActionUI(SelectActionUIType selectActionUIType, SelectSide selectCursorSide, SelectSide selectTextSide, string? text, Component? selectObject, bool enableAnimation)
    {
        SelectActionUIType = selectActionUIType;
        SelectCursorSide = selectCursorSide;
        SelectTextSide = selectTextSide;
        Text = text;
        SelectObject = selectObject;
        EnableAnimation = enableAnimation;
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

public interface IUISelectorManager
{
    /// <summary>Shows an arrow on the request's button (a <see cref="SelectActionUI"/>) until the button is pressed
    /// or the request is cancelled; then calls the request's <see cref="SelectAction.OnSelectedAction"/>.</summary>
    void ShowUISelector(SelectAction selectAction);
}

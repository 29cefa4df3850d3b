using Castellan.Engine;

namespace Castellan.Game.Selectors;

// The part of the selector service that screens call to point the player at an interface button. The selector
// service implements it and is bound under this interface as well as under its own type.

public enum SelectActionUIType
{
    SelectButton = 0,
}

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

/// <summary>What an interface highlight points at and how its arrow and hint stand.</summary>
public class SelectActionUI
{
    public SelectActionUIType SelectActionUIType;
    public SelectSide SelectCursorSide;
    public SelectSide SelectTextSide;
    public string? Text;
    public bool EnableAnimation;
    public Component? SelectObject;

    public SelectActionUI(SelectActionUIType type, SelectSide cursorSide, SelectSide textSide, string? text, Component? selectObject, bool enableAnimation)
    {
        SelectActionUIType = type;
        SelectCursorSide = cursorSide;
        SelectTextSide = textSide;
        Text = text;
        SelectObject = selectObject;
        EnableAnimation = enableAnimation;
    }
}

public interface IUISelectorManager
{
    /// <summary>Shows an arrow on the request's button (a <see cref="SelectActionUI"/>) until the button is pressed
    /// or the request is cancelled; then calls the request's <see cref="SelectAction.OnSelectedAction"/>.</summary>
    void ShowUISelector(SelectAction selectAction);
}

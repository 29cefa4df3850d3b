using Castellan.Engine;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Screens;

public class BuildScreenView : View
{
    /// <summary>The build-menu button and the left frame.</summary>
    public SceneObject? LeftButtons;

    /// <summary>The rune button and the right frame.</summary>
    public SceneObject? RightButtons;
}

/// <summary>The city's build interface.</summary>
public class BuildScreenMediator : Mediator<BuildScreenView>
{
    public void HideLeftButtons(bool hide) => View?.LeftButtons?.SetActive(!hide);

    public void HideRightButtons(bool hide) => View?.RightButtons?.SetActive(!hide);

    public virtual void HighlightBuildMenuButton(StepData stepData, string selectionText) { }
}

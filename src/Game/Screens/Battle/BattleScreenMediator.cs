using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Screens;

public class BattleScreenView : View
{
    /// <summary>The level-number panel of the sandbox battle.</summary>
    public SceneObject? SandboxPanel;
}

/// <summary>The battle's interface.</summary>
public class BattleScreenMediator : Mediator<BattleScreenView>
{
    public void ShowSandboxPanel(bool show) => View?.SandboxPanel?.SetActive(show);
}

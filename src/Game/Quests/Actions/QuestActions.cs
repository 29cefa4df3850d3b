using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Selectors;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>What starting a quest from the screens shows the player.</summary>
public abstract class QuestAction : Asset
{
    public virtual void Execute() { }
}

/// <summary>Moves the camera to a prop.</summary>
public class SelectAnyPropAction : QuestAction
{
    [Inject] private ISelectorManager _selectorManager;

    public override void Execute() => _selectorManager.SelectAnyProp();
}

/// <summary>Opens the build screen's right menu and highlights the battles button.</summary>
public class SelectBattlesButtonAction : QuestAction
{
    public bool Open;
    public bool Animate;
    [Inject] private IEventDispatcher _eventDispatcher;

    public override void Execute()
    {
        _eventDispatcher.DispatchEvent(new OpenRightMenuBuildScreenEvent(Open, Animate));
        _eventDispatcher.DispatchEvent(new SelectOpenBattlesButtonEvent());
    }
}

/// <summary>Selects a building of one kind, or only centres the camera on it.</summary>
public class SelectBuildingAction : QuestAction
{
    public BuildingId BuildingId;
    public bool OnlyCenterCamera;
    [Inject] private ISelectorManager _selectorManager;

    public override void Execute() =>
        _selectorManager.SelectBuilding(new SelectAction(SelectActionType.SelectBuilding, BuildingId), OnlyCenterCamera);
}

/// <summary>Points out the nearest weak enemy group.</summary>
public class SelectEnemyUnitsAction : QuestAction
{
    [Inject] private ISelectorManager _selectorManager;

    public override void Execute() => _selectorManager.FindWeakNearbyEnemyGroup(null);
}

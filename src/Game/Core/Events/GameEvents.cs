using System.Numerics;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.Core;

// The game's own events. Each is a plain record whose public fields are set by its constructor in order.
// Events that carry a type of another module (buildings, speed-ups, quests, screens, battle groups,
// view parameters) are declared beside that type's module.

public class BattleStartedEvent : AbstractEvent { }
public class BattleStoppedEvent : AbstractEvent { }
public class JoystickMovingStartedEvent : AbstractEvent { }
public class GamePausedEvent : AbstractEvent { }
public class GameUnpausedEvent : AbstractEvent { }
public class GameFailedEvent : AbstractEvent { }
public class BattleRestartEvent : AbstractEvent { }
public class LackOfResourcesForUpgradeEvent : AbstractEvent { }
public class OpenBuildingMenuEvent : AbstractEvent { }
public class OpenConfirmationRequestEvent : AbstractEvent { }
public class CloseConfirmationRequestEvent : AbstractEvent { }
public class OpeningSpeedUpPopupEvent : AbstractEvent { }
public class SelectOpenBattlesButtonEvent : AbstractEvent { }
public class TutorialDialogStartedEvent : AbstractEvent { }
public class TutorialDialogEndedEvent : AbstractEvent { }
public class AllEnemiesDiedEvent : AbstractEvent { }
public class PlayerUnitReviedEvent : AbstractEvent { }
public class PlayerUnitDiedEvent : AbstractEvent { }

/// <summary>Declared; nothing raises it.</summary>
public class GameBackEvent : AbstractEvent { }

/// <summary>Declared; nothing raises it.</summary>
public class PropsCollectedEvent : AbstractEvent { }

/// <summary>Declared; nothing raises it.</summary>
public class DialogStateStarted : AbstractEvent { }

public class BlockBuildingMenuEvent : AbstractEvent
{
    public bool BLockOpening;
    public bool BlockClosing;
    public bool BlockOnCategory;

    public BlockBuildingMenuEvent(bool bLockOpening, bool blockClosing, bool blockOnCategory)
    {
        BLockOpening = bLockOpening;
        BlockClosing = blockClosing;
        BlockOnCategory = blockOnCategory;
    }
}

public class BlockCollectingRewardOnQuestScreenEvent : AbstractEvent
{
    public bool Block;

    public BlockCollectingRewardOnQuestScreenEvent(bool block) { Block = block; }
}

public class BlockUserDoingsEvent : AbstractEvent
{
    public bool Block;

    public BlockUserDoingsEvent(bool block) { Block = block; }
}

/// <summary>Asks to zoom the city camera back and unlock it; the position is the building's, in the world.</summary>
public class UnlockCameraOnBuildingEvent : AbstractEvent
{
    public Vector2 BuildingPosition;

    public UnlockCameraOnBuildingEvent(Vector2 buildingPosition) { BuildingPosition = buildingPosition; }
}

public class HideRightButtonPanelEvent : AbstractEvent
{
    public bool Hide;

    public HideRightButtonPanelEvent(bool hide) { Hide = hide; }
}

public class OpenRightMenuBuildScreenEvent : AbstractEvent
{
    public bool Open;
    public bool Animate;

    public OpenRightMenuBuildScreenEvent(bool open, bool animate)
    {
        Open = open;
        Animate = animate;
    }
}

/// <summary>Asks the confirmation popup to open with these parameters.</summary>
public class ConfirmationRequestEvent : AbstractEvent
{
    public PopupInitData PopupInitData;

    public ConfirmationRequestEvent(PopupInitData popupInitData) { PopupInitData = popupInitData; }
}

public class MinimizeMaximizeQuestPanelEvent : AbstractEvent
{
    public bool Minimize;

    public MinimizeMaximizeQuestPanelEvent(bool minimize) { Minimize = minimize; }
}

/// <summary>The repair button of the upgrade popup was clicked for the building with this instance id.</summary>
public class RepairButtonClickedInUpgradeEvent : AbstractEvent
{
    public string ID;

    public RepairButtonClickedInUpgradeEvent(string id) { ID = id; }
}

/// <summary>Shows a text at the top of the screen for <see cref="Time"/> seconds.</summary>
public class TopNotificationEvent : AbstractEvent
{
    public string NotificationText;
    public float Time;

    /// <summary>When set, the notification stays past its time for as long as this holds (a tutorial step's
    /// text stays while the step waits).</summary>
    public Func<bool>? KeepWhile;

    public TopNotificationEvent(string notificationText, float time)
    {
        NotificationText = notificationText;
        Time = time;
    }
}

/// <summary>An enemy unit died at this world position.</summary>
public class EnemyUnitDiedEvent : AbstractEvent
{
    public Vector3 Position;

    public EnemyUnitDiedEvent(Vector3 position) { Position = position; }
}

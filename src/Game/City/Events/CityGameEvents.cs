using System.Numerics;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.City;

// Game-wide events that carry the building module's types or that the building code raises for the popups.

/// <summary>A timed upgrade started on a building of this kind.</summary>
public class StartUpgradeBuildingEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public StartUpgradeBuildingEvent(BuildingId buildingId) => BuildingId = buildingId;
}

/// <summary>The free speed-up's builder reached a building of this kind.</summary>
public class BuilderUnitGetBuildingEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuilderUnitGetBuildingEvent(BuildingId buildingId) => BuildingId = buildingId;
}

/// <summary>Focus, zoom and lock the city camera on a building.</summary>
public class LockCameraOnBuildingEvent : AbstractEvent
{
    public string BuildingID;
    public BuildingDef BuildingDef;
    public Vector2 BuildingPosition;
    public float CameraFocusSize;

    public LockCameraOnBuildingEvent(string buildingId, BuildingDef buildingDef, Vector2 buildingPosition, float cameraFocusSize)
    {
        BuildingID = buildingId;
        BuildingDef = buildingDef;
        BuildingPosition = buildingPosition;
        CameraFocusSize = cameraFocusSize;
    }
}

public class SelectBuildingInBuildingMenuEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public bool OpenBuildingMenu;

    public SelectBuildingInBuildingMenuEvent(BuildingId buildingId, bool openBuildingMenu)
    {
        BuildingId = buildingId;
        OpenBuildingMenu = openBuildingMenu;
    }
}

public class SelectSpeedUpItemEvent : AbstractEvent
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    public bool Select;

    public SelectSpeedUpItemEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, bool select)
    {
        SpeedUpType = speedUpType;
        SpeedUpId = speedUpId;
        Select = select;
    }
}

/// <summary>Asks for a popup to open with these parameters; each event below is listened to by its own type.</summary>
public abstract class PopupRequestEvent : AbstractEvent
{
    public PopupInitData ViewInitData;
    protected PopupRequestEvent(PopupInitData viewInitData) => ViewInitData = viewInitData;
}

/// <summary>Opens the upgrade popup with the building's id, label and sprite.</summary>
public class UpgradeRequestEvent : PopupRequestEvent
{
    public UpgradeRequestEvent(PopupInitData viewInitData) : base(viewInitData) { }
}

/// <summary>Opens the building info popup.</summary>
public class BuildingInfoEvent : PopupRequestEvent
{
    public BuildingInfoEvent(PopupInitData viewInitData) : base(viewInitData) { }
}

/// <summary>Opens the building queue popup.</summary>
public class BuildingQueueEvent : PopupRequestEvent
{
    public BuildingQueueEvent(PopupInitData viewInitData) : base(viewInitData) { }
}

/// <summary>Opens the time boost popup.</summary>
public class TimeBoostEvent : PopupRequestEvent
{
    public TimeBoostEvent(PopupInitData viewInitData) : base(viewInitData) { }
}

using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

// What happens to buildings and props, announced on the scene's event dispatcher.

public sealed class BuildingAcceptedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingAcceptedEvent(BuildingId buildingId) => BuildingId = buildingId;
}

public sealed class BuildingDeclinedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingDeclinedEvent(BuildingId buildingId) => BuildingId = buildingId;
}

/// <summary>An Economic or Military building completed its construction.</summary>
public sealed class BuildingBuildedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingType BuildingType;

    public BuildingBuildedEvent(BuildingId buildingId, BuildingType buildingType)
    {
        BuildingId = buildingId;
        BuildingType = buildingType;
    }
}

/// <summary>A building reached a new level; <see cref="LevelNumber"/> is the level's number, not its index.</summary>
public sealed class BuildingLevelChangedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingType BuildingType;
    public int LevelNumber;

    public BuildingLevelChangedEvent(BuildingId buildingId, BuildingType buildingType, int levelNumber)
    {
        BuildingId = buildingId;
        BuildingType = buildingType;
        LevelNumber = levelNumber;
    }
}

public sealed class BuildingPlacedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingType BuildingType;

    public BuildingPlacedEvent(BuildingId buildingId, BuildingType buildingType)
    {
        BuildingId = buildingId;
        BuildingType = buildingType;
    }
}

public sealed class BuildingDestroyedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingType BuildingType;

    public BuildingDestroyedEvent(BuildingId buildingId, BuildingType buildingType)
    {
        BuildingId = buildingId;
        BuildingType = buildingType;
    }
}

public sealed class CollectedResourcesInCityEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public CurrencyType CurrencyType;
    public long CollectedAmount;

    public CollectedResourcesInCityEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
    {
        BuildingId = buildingId;
        CurrencyType = currencyType;
        CollectedAmount = collectedAmount;
    }
}

public sealed class CollectedResourcesInPropsEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public CurrencyType CurrencyType;
    public long CollectedAmount;

    public CollectedResourcesInPropsEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
    {
        BuildingId = buildingId;
        CurrencyType = currencyType;
        CollectedAmount = collectedAmount;
    }
}

public sealed class PropsFullCollectedEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public CurrencyType CurrencyType;
    public long CollectedAmount;

    public PropsFullCollectedEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
    {
        BuildingId = buildingId;
        CurrencyType = currencyType;
        CollectedAmount = collectedAmount;
    }
}

public sealed class StartCollectingPropEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public StartCollectingPropEvent(BuildingId buildingId) => BuildingId = buildingId;
}

public sealed class UseFreeSpeedUpEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public UseFreeSpeedUpEvent(BuildingId buildingId) => BuildingId = buildingId;
}

using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

// What happens to buildings and props, announced on the scene's event dispatcher. Each event is listened to
// by its own type; the abstract classes only hold the fields that several of them carry.

/// <summary>An event about one building of a kind.</summary>
public abstract class BuildingTypeEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public BuildingType BuildingType;

    protected BuildingTypeEvent(BuildingId buildingId, BuildingType buildingType)
    {
        BuildingId = buildingId;
        BuildingType = buildingType;
    }
}

/// <summary>An event about an amount of a currency collected from a building or prop.</summary>
public abstract class BuildingCollectionEvent : AbstractEvent
{
    public BuildingId BuildingId;
    public CurrencyType CurrencyType;
    public long CollectedAmount;

    protected BuildingCollectionEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
    {
        BuildingId = buildingId;
        CurrencyType = currencyType;
        CollectedAmount = collectedAmount;
    }
}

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
public sealed class BuildingBuildedEvent : BuildingTypeEvent
{
    public BuildingBuildedEvent(BuildingId buildingId, BuildingType buildingType) : base(buildingId, buildingType) { }
}

/// <summary>A building reached a new level; <see cref="LevelNumber"/> is the level's number, not its index.</summary>
public sealed class BuildingLevelChangedEvent : BuildingTypeEvent
{
    public int LevelNumber;

    public BuildingLevelChangedEvent(BuildingId buildingId, BuildingType buildingType, int levelNumber)
        : base(buildingId, buildingType) => LevelNumber = levelNumber;
}

public sealed class BuildingPlacedEvent : BuildingTypeEvent
{
    public BuildingPlacedEvent(BuildingId buildingId, BuildingType buildingType) : base(buildingId, buildingType) { }
}

public sealed class BuildingDestroyedEvent : BuildingTypeEvent
{
    public BuildingDestroyedEvent(BuildingId buildingId, BuildingType buildingType) : base(buildingId, buildingType) { }
}

public sealed class CollectedResourcesInCityEvent : BuildingCollectionEvent
{
    public CollectedResourcesInCityEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
        : base(buildingId, currencyType, collectedAmount) { }
}

public sealed class CollectedResourcesInPropsEvent : BuildingCollectionEvent
{
    public CollectedResourcesInPropsEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
        : base(buildingId, currencyType, collectedAmount) { }
}

public sealed class PropsFullCollectedEvent : BuildingCollectionEvent
{
    public PropsFullCollectedEvent(BuildingId buildingId, CurrencyType currencyType, long collectedAmount)
        : base(buildingId, currencyType, collectedAmount) { }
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

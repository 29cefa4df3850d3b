/*
 * Supplies the enumeration members used as keys of game characteristics; CharacteristicDefaultsDef
 * matches them by exact name. The manager stores the boxed member, so SoulsCapacity and
 * CountOfCollectedWoodFromProps stay separate keys although both are 0. The save key has the
 * member name but not the enumeration's, so renaming a member leaves its saved value behind under
 * the old key.
 */
namespace Castellan.Game.Core;

/// <summary>The game characteristics set by building levels. The saved name is the member name.</summary>
public enum GameCharacteristicType : long
{
    SoulsCapacity = 0,
    BattalionQueue = 1,
    WoodProduction = 2,
    WoodCapacity = 3,
    CrystalProduction = 4,
    CrystalCapacity = 5,
    ResourceBuildingLimit = 6,
    StorageProtectionResourceA = 7,
    StorageProtectionResourceB = 8,
    StorageProtectionResourceC = 9,
    StorageProtectionResourceD = 10,
    DailyFreeHealing = 11,
    DailyResourceHealing = 12,
    HealingManaStorage = 13,
    TroopsLevel = 14,
    TrainingCapacity = 15,
    OverallDefenseIncrease = 16,
    WatchtowerAttack = 17,
    WatchtowerDurability = 18,
    WallDurability = 19,
    BuildersInCityCount = 20,
    BuildersInResourcesCount = 21,
}

/// <summary>
/// The start value in the defaults entry, not this enumeration, decides whether a member is
/// registered as a bool or a long.
/// </summary>
public enum BoolCharacteristicType
{
    IsFreeSkipAvailable = 0,
}

/// <summary>Counters raised by collection and by the builders.</summary>
public enum StatisticType
{
    CountOfCollectedWoodFromProps = 0,
    CountOfCollectedCrystallsFromProps = 1,
    CountOfCollectedDonatFromProps = 2,
    CountOfCollectedWoodFromBuilding = 3,
    CountOfCollectedCrystallsFromBuilding = 4,
    CountOfCollectedDonatFromBuilding = 5,
    CountOfClearedProps = 6,
    CountOfUsingBuilder = 7,
}

using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>The definition of one kind of map object, loaded from the building definitions file.</summary>
public sealed class BuildingDef
{
    public BuildingId BuildingId;
    [Known("unknown category {0}.")] public BuildingType BuildingType;
    /// <summary>Picture; passed to popups under the key "Sprite".</summary>
    [SpriteName] [JsonPropertyName("BuildingSprite")] public string? BuildingSpriteName;
    /// <summary>Picture of a locked card in the build menu.</summary>
    [SpriteName] [JsonPropertyName("BuildingNoActiveSprite")] public string? BuildingNoActiveSpriteName;
    /// <summary>How many may stand on the map when <see cref="CustomLimit"/> is false.</summary>
    [Range(0, Message = "negative limit {0}.")] public int LimitOnMap;
    /// <summary>The limit is the current value of the characteristic <see cref="LimitCharacteristicType"/>.</summary>
    public bool CustomLimit;
    [Known("unknown limit characteristic {0}.", When = nameof(CustomLimit))] public GameCharacteristicType LimitCharacteristicType;
    public BuildingPlaceType BuildingPlaceType = BuildingPlaceType.FreeOnGrid;
    /// <summary>The fixed cell for <see cref="City.BuildingPlaceType.GridSpecific"/>.</summary>
    public Vector3Int PlaceGridPosition;
    [Required("has no label.")] public string Label = "";
    public string Description = "";
    public string LongDescription = "";
    public bool CanBeBuilded = true;
    public bool CanBeMoved = true;
    public bool ShowLevelLabel = true;
    public bool ShowSelectionLabel = true;
    /// <summary>Builder paths may cross its cells.</summary>
    public bool Walkable;
    public float CameraFocusSize = 1.5f;
    public FocusLabelType FocusLabelType = FocusLabelType.Default;
    /// <summary>Level 0 is the construction level. A definition has at least one level (checked at load).</summary>
    public BuildingLevel[] BuildingLevels = Array.Empty<BuildingLevel>();

    [JsonIgnore] public Sprite? BuildingSprite => Sprites.Get(BuildingSpriteName);
    [JsonIgnore] public Sprite? BuildingNoActiveSprite => Sprites.Get(BuildingNoActiveSpriteName);

    /// <summary>The entry at <paramref name="index"/>, or the last one when the index is past the end.</summary>
    public BuildingLevel LevelAtOrLast(int index) => BuildingLevels[Math.Clamp(index, 0, BuildingLevels.Length - 1)];

    /// <summary>The entry after <paramref name="currentLevel"/>, or null at the last level.</summary>
    public BuildingLevel? NextLevelAfter(int currentLevel)
    {
        var next = currentLevel + 1;
        return next >= 0 && next < BuildingLevels.Length ? BuildingLevels[next] : null;
    }

    public BuildingLevel LastLevel => BuildingLevels[^1];

    public override string ToString() => BuildingId.ToString();
}

/// <summary>One level of a building: the timer that leads to it, its costs, requirements and effects.</summary>
public sealed class BuildingLevel
{
    /// <summary>The number shown and compared with requirements.</summary>
    public int LevelNumber;
    /// <summary>Seconds of the timer that leads to this level (for level 0 the construction; 0 or less means at once).</summary>
    [Range(0, Message = "negative building time {0}; taken as 0.", Mend = 0)] public int BuildingTime;
    /// <summary>Added to the player's power when the level is applied.</summary>
    public int Power;
    public BuildingRequirements[] BuildingRequirements = Array.Empty<BuildingRequirements>();
    public BuildingCost[] BuildingCosts = Array.Empty<BuildingCost>();
    public BuildingUpgrades[] BuildingUpgrades = Array.Empty<BuildingUpgrades>();
}

/// <summary>Met when some built building of the kind has a current level number of at least <see cref="LevelRequirement"/>.</summary>
public struct BuildingRequirements
{
    [Known("requirement of unknown building {0}; dropped.")] public BuildingId BuildingId;
    public int LevelRequirement;

    public BuildingRequirements(BuildingId buildingId, int levelRequirement)
    {
        BuildingId = buildingId;
        LevelRequirement = levelRequirement;
    }
}

public struct BuildingCost
{
    [Known("unknown currency {0}; cost dropped.")] public CurrencyType CurrencyType;
    [Range(0, Message = "negative cost {0}; cost dropped.")] public int Value;

    public BuildingCost(CurrencyType currencyType, int value)
    {
        CurrencyType = currencyType;
        Value = value;
    }
}

/// <summary>The value a characteristic is set to (not added) when the level is applied.</summary>
public struct BuildingUpgrades
{
    [Known("unknown characteristic {0}; dropped.")] public GameCharacteristicType CharacteristicUpgradeType;
    public long Value;

    public BuildingUpgrades(GameCharacteristicType type, long value)
    {
        CharacteristicUpgradeType = type;
        Value = value;
    }
}

/// <summary>The level reached by one building: an index into its definition's levels.</summary>
public sealed class BuildingInfo
{
    public int CurrentLevel;
}

/// <summary>The template cloned for a kind of building.</summary>
public sealed class BuildingPrefab
{
    public BuildingId BuildingId;
    [JsonIgnore] public SceneObject? Prefab;
}

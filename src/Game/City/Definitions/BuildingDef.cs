using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>The definition of one kind of map object, loaded from the building definitions file.</summary>
public sealed class BuildingDef
{
    public BuildingId BuildingId { get; init; }
    [Known("unknown category {0}.")] public BuildingType BuildingType { get; init; }
    /// <summary>Picture; passed to popups under the key "Sprite".</summary>
    [SpriteName] [JsonPropertyName("BuildingSprite")] public string? BuildingSpriteName { get; init; }
    /// <summary>Picture of a locked card in the build menu.</summary>
    [SpriteName] [JsonPropertyName("BuildingNoActiveSprite")] public string? BuildingNoActiveSpriteName { get; init; }
    /// <summary>How many may stand on the map when <see cref="CustomLimit"/> is false.</summary>
    [Range(0, Message = "negative limit {0}.")] public int LimitOnMap { get; set; } // writable: tests set it on built definitions
    /// <summary>The limit is the current value of the characteristic <see cref="LimitCharacteristicType"/>.</summary>
    public bool CustomLimit { get; init; }
    [Known("unknown limit characteristic {0}.", When = nameof(CustomLimit))] public GameCharacteristicType LimitCharacteristicType { get; init; }
    public BuildingPlaceType BuildingPlaceType { get; set; } = BuildingPlaceType.FreeOnGrid; // writable: tests set it on built definitions
    /// <summary>The fixed cell for <see cref="City.BuildingPlaceType.GridSpecific"/>.</summary>
    public Vector3Int PlaceGridPosition { get; set; } // writable: tests set it on built definitions
    [Required("has no label.")] public string Label { get; init; } = "";
    public string Description { get; init; } = "";
    public string LongDescription { get; init; } = "";
    public bool CanBeBuilded { get; init; } = true;
    public bool CanBeMoved { get; set; } = true; // writable: tests set it on built definitions
    public bool ShowLevelLabel { get; init; } = true;
    public bool ShowSelectionLabel { get; init; } = true;
    /// <summary>Builder paths may cross its cells.</summary>
    public bool Walkable { get; init; }
    public float CameraFocusSize { get; init; } = 1.5f;
    public FocusLabelType FocusLabelType { get; init; } = FocusLabelType.Default;
    /// <summary>Level 0 is the construction level. A definition has at least one level (checked at load).</summary>
    public BuildingLevel[] BuildingLevels { get; init; } = Array.Empty<BuildingLevel>();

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
    public int LevelNumber { get; init; }
    /// <summary>Seconds of the timer that leads to this level (for level 0 the construction; 0 or less means at once).</summary>
    [Range(0, Message = "negative building time {0}; taken as 0.", Mend = 0)] public int BuildingTime { get; set; } // writable: tests set it on built definitions
    /// <summary>Added to the player's power when the level is applied.</summary>
    public int Power { get; init; }
    [JsonInclude] public BuildingRequirements[] BuildingRequirements { get; internal set; } = Array.Empty<BuildingRequirements>(); // internal: its lint passes drop bad entries
    [JsonInclude] public BuildingCost[] BuildingCosts { get; internal set; } = Array.Empty<BuildingCost>(); // internal: its lint passes drop bad entries
    [JsonInclude] public BuildingUpgrades[] BuildingUpgrades { get; internal set; } = Array.Empty<BuildingUpgrades>(); // internal: its lint passes drop bad entries
}

/// <summary>Met when some built building of the kind has a current level number of at least <see cref="LevelRequirement"/>.</summary>
public struct BuildingRequirements
{
    [Known("requirement of unknown building {0}; dropped.")] public BuildingId BuildingId { get; init; }
    public int LevelRequirement { get; init; }

    public BuildingRequirements(BuildingId buildingId, int levelRequirement)
    {
        BuildingId = buildingId;
        LevelRequirement = levelRequirement;
    }
}

public struct BuildingCost
{
    [Known("unknown currency {0}; cost dropped.")] public CurrencyType CurrencyType { get; init; }
    [Range(0, Message = "negative cost {0}; cost dropped.")] public int Value { get; init; }

    public BuildingCost(CurrencyType currencyType, int value)
    {
        CurrencyType = currencyType;
        Value = value;
    }
}

/// <summary>The value a characteristic is set to (not added) when the level is applied.</summary>
public struct BuildingUpgrades
{
    [Known("unknown characteristic {0}; dropped.")] public GameCharacteristicType CharacteristicUpgradeType { get; init; }
    public long Value { get; init; }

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

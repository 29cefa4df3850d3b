using System.Numerics;
using System.Text.Json.Serialization;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>All building definitions and the templates of their kinds.</summary>
public sealed class BuildingDefs : Asset
{
    [JsonInclude, JsonPropertyName("BuildingDefs")] internal BuildingDef[] _buildingDefs = Array.Empty<BuildingDef>();
    [JsonIgnore] internal BuildingPrefab[] _buildingPrefabs = Array.Empty<BuildingPrefab>();

    public IReadOnlyList<BuildingDef> Defs => _buildingDefs;

    public IReadOnlyList<BuildingPrefab> Prefabs => _buildingPrefabs;

    public BuildingDefs() { }

    public BuildingDefs(BuildingDef[] defs, BuildingPrefab[]? prefabs = null)
    {
        _buildingDefs = defs;
        _buildingPrefabs = prefabs ?? Array.Empty<BuildingPrefab>();
    }

    internal void SetPrefabs(BuildingPrefab[] prefabs) => _buildingPrefabs = prefabs;

    /// <summary>The first definition with that id, or null.</summary>
    public BuildingDef? GetDef(BuildingId id)
    {
        foreach (var d in _buildingDefs)
            if (d.BuildingId == id) return d;
        return null;
    }

    /// <summary>A new list of the definitions of that category in file order, or null when there is none (never an empty list).</summary>
    public List<BuildingDef>? GetDefsByType(BuildingType type)
    {
        List<BuildingDef>? list = null;
        foreach (var d in _buildingDefs)
            if (d.BuildingType == type) (list ??= new List<BuildingDef>()).Add(d);
        return list;
    }

    /// <summary>The template of the first prefab entry with that id, or null.</summary>
    public SceneObject? GetPrefab(BuildingId id)
    {
        foreach (var p in _buildingPrefabs)
            if (p.BuildingId == id) return p.Prefab;
        return null;
    }
}

/// <summary>Timings and offsets of the building system.</summary>
public sealed class BuildingSettingsDef : Asset
{
    public bool TestMode;
    public int FreeSkipTime = 300;
    public int CollectBuildingsResourcesTime = 180;
    public float CheckOfCollectionResourcesTime = 5f;
    public Vector2 BuildingCollectionTextOffset = new(-0.4f, 0.25f);
    public int CollectPropsResourcesTime = 2;
    public Vector2 PropsCollectionTextOffset = new(-0.4f, 0.25f);
    public bool ShowProgressBuildingResource;
    public bool ShowProgressPropsResource;
    public float CheckForUpgradeAvailibilityTime = 5f;
    public float CheckForBuildingAvailabilityTime = 5f;
    /// <summary>Developer aid: the F key shows a test notice. Off unless switched on in the settings file.</summary>
    public bool DeveloperTestNotification;
}

/// <summary>Templates and icons of the world-space interface over buildings.</summary>
public sealed class BuildingActionDefs : Asset
{
    [JsonIgnore] public SceneObject? BuildingActionCanvasPrefab;
    [JsonIgnore] public SceneObject? BuildingProgressPrefab;
    [JsonIgnore] public SceneObject? BuildingResourceIconPrefab;
    [JsonIgnore] public SceneObject? GatheringTextPrefab;
    [JsonIgnore] public SceneObject? CollectionTextPrefab;
    [JsonIgnore] public SceneObject? LevelNotificationCanvasPrefab;
    [JsonIgnore] public SceneObject? SpeedUpTimeNotificationPrefab;
    [JsonIgnore] public SceneObject? BuildingCollectIconPrefab;
    public Color SelectionArrowIdleColor = Color.White;
    public Color SelectionArrowMovingColor = Color.White;
    public Color SelectionArrowTakenColor = Color.White;
    [JsonInclude, JsonPropertyName("BuildingActions")] internal BuildingActionDef[] _buildingActions = Array.Empty<BuildingActionDef>();
    [JsonInclude, JsonPropertyName("BuildingStateIcons")] internal BuildingStateIcon[] _buildingStateIcons = Array.Empty<BuildingStateIcon>();

    public BuildingActionDefs() { }

    public BuildingActionDefs(BuildingActionDef[] actions, BuildingStateIcon[] stateIcons)
    {
        _buildingActions = actions;
        _buildingStateIcons = stateIcons;
    }

    /// <summary>The first action definition of that type; logs "There is no building action with such id." when there is none.</summary>
    public BuildingActionDef? GetActionDef(BuildingActionType type)
    {
        foreach (var a in _buildingActions)
            if (a.BuildingActionType == type) return a;
        Log.Error("There is no building action with such id.");
        return null;
    }

    /// <summary>The first state icon of that state, or null.</summary>
    public BuildingStateIcon? GetStateIcon(BuildingControllerState state)
    {
        foreach (var s in _buildingStateIcons)
            if (s.BuildingControllerState == state) return s;
        return null;
    }
}

public sealed class BuildingActionDef
{
    public BuildingActionType BuildingActionType;
    [SpriteName] [JsonPropertyName("BuldingActionIcon")] public string? BuldingActionIconName;
    [JsonIgnore] public Sprite? BuldingActionIcon => Sprites.Get(BuldingActionIconName);
}

public sealed class BuildingStateIcon
{
    public BuildingControllerState BuildingControllerState;
    [SpriteName] [JsonPropertyName("IconSprite")] public string? IconSpriteName;
    [JsonIgnore] public Sprite? IconSprite => Sprites.Get(IconSpriteName);
}

/// <summary>One action button a building offers (run-time record).</summary>
public sealed class BuildingAction
{
    public BuildingActionType BuildingActionType;
    public Action Action;
    /// <summary>The button shows its highlight.</summary>
    public bool Select;
    /// <summary>The button is blocked.</summary>
    public bool Block;

    public BuildingAction(BuildingActionType type, Action action)
    {
        BuildingActionType = type;
        Action = action;
    }
}

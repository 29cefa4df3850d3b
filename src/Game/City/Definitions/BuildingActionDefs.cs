/*
 * Holds what the interface over buildings is drawn from, in two halves that are filled separately.
 * The colours, the action entries and the state icons come from JSON, while the templates are left
 * out of it and stay null until code assigns them. Lookups scan the entries in file order, and
 * each entry stores a sprite name that is turned into a sprite only when its icon is read.
 */
using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.City;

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
    public Color SelectionArrowIdleColor { get; init; } = Color.White;
    public Color SelectionArrowMovingColor { get; init; } = Color.White;
    public Color SelectionArrowTakenColor { get; init; } = Color.White;
    /// <summary>
    /// JsonInclude is needed because the serializer skips non-public fields; the empty default lets
    /// lookups run before anything is loaded.
    /// </summary>
    [JsonInclude, JsonPropertyName("BuildingActions")] internal BuildingActionDef[] _buildingActions = Array.Empty<BuildingActionDef>();
    [JsonInclude, JsonPropertyName("BuildingStateIcons")] internal BuildingStateIcon[] _buildingStateIcons = Array.Empty<BuildingStateIcon>();

    /// <summary>
    /// With two public constructors the serializer picks this one, then fills the members.
    /// </summary>
    public BuildingActionDefs() { }

    /// <summary>
    /// Keeps the given arrays themselves, so later changes to their elements show up in lookups.
    /// </summary>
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
        // Unlike a missing action this is not logged, so a state may go without an icon.
        return null;
    }
}

public sealed class BuildingActionDef
{
    public BuildingActionType BuildingActionType { get; init; }
    /// <summary>
    /// The JSON key equals the name of the sprite property below; they don't clash only because
    /// that one is ignored.
    /// </summary>
    [SpriteName] [JsonPropertyName("BuldingActionIcon")] public string? BuldingActionIconName { get; init; }
    [JsonIgnore] public Sprite? BuldingActionIcon => Sprites.Get(BuldingActionIconName);
}

public sealed class BuildingStateIcon
{
    public BuildingControllerState BuildingControllerState { get; init; }
    [SpriteName] [JsonPropertyName("IconSprite")] public string? IconSpriteName { get; init; }
    [JsonIgnore] public Sprite? IconSprite => Sprites.Get(IconSpriteName);
}

using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>The player-facing texts of the building module (content/defs/buildings/texts.json).</summary>
public sealed class BuildingTextsDef : Asset
{
    private const string Missing = "text is missing.";

    /// <summary>Shown when an upgrade timer ends and waits for collection; {0} label, {1} level number.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string CollectNotification { get; init; } = "";
    /// <summary>Shown when instant completion cannot be paid.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string NotEnoughResourcesForInstant { get; init; } = "";
    /// <summary>Shown when a new building's construction cannot be paid at accept.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string NotEnoughResourcesToBuild { get; init; } = "";
    /// <summary>Shown when a new building cannot be accepted because its kind is at its limit on the map.</summary>
    public string AtLimit { get; init; } = "";
    /// <summary>Shown when a new building's accept is pressed where it cannot stand (on another building or off
    /// the map).</summary>
    public string CannotPlaceHere { get; init; } = "";
    /// <summary>Shown when every prop builder is busy.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string BuildersBusy { get; init; } = "";
    /// <summary>The developer key's test notice.</summary>
    public string DeveloperTestNotification { get; init; } = "";
    /// <summary>Level notice over a building; {0} level number.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string LevelNotification { get; init; } = "";
    /// <summary>Free speed-up notice; {0} whole minutes.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string FreeSpeedUpNotification { get; init; } = "";
    /// <summary>Seconds a top notification stays.</summary>
    public float NotificationSeconds { get; init; } = 3f;
}

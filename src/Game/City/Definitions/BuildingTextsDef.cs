using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>The player-facing texts of the building module (content/defs/buildings/texts.json).</summary>
public sealed class BuildingTextsDef : Asset
{
    private const string Missing = "text is missing.";

    /// <summary>Shown when an upgrade timer ends and waits for collection; {0} label, {1} level number.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string CollectNotification = "";
    /// <summary>Shown when instant completion cannot be paid.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string NotEnoughResourcesForInstant = "";
    /// <summary>Shown when a new building's construction cannot be paid at accept.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string NotEnoughResourcesToBuild = "";
    /// <summary>Shown when a new building cannot be accepted because its kind is at its limit on the map.</summary>
    public string AtLimit = "";
    /// <summary>Shown when every prop builder is busy.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string BuildersBusy = "";
    /// <summary>The developer key's test notice.</summary>
    public string DeveloperTestNotification = "";
    /// <summary>Level notice over a building; {0} level number.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string LevelNotification = "";
    /// <summary>Free speed-up notice; {0} whole minutes.</summary>
    [Required(Missing, BlankIsEmpty = false)] public string FreeSpeedUpNotification = "";
    /// <summary>Seconds a top notification stays.</summary>
    public float NotificationSeconds = 3f;
}

using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>Timings and offsets of the building system.</summary>
public sealed class BuildingSettingsDef : Asset
{
    public bool TestMode;
    [Range(0, Message = "is negative.")] public int FreeSkipTime = 300;
    public int CollectBuildingsResourcesTime = 180;
    public float CheckOfCollectionResourcesTime = 5f;
    public Vector2 BuildingCollectionTextOffset = new(-0.4f, 0.25f);
    public int CollectPropsResourcesTime = 2;
    public Vector2 PropsCollectionTextOffset = new(-0.4f, 0.25f);
    public bool ShowProgressBuildingResource;
    public bool ShowProgressPropsResource;
    [Range(0, AboveMin = true, Message = "must be positive.")] public float CheckForUpgradeAvailibilityTime = 5f;
    public float CheckForBuildingAvailabilityTime = 5f;
    /// <summary>Developer aid: the F key shows a test notice. Off unless switched on in the settings file.</summary>
    public bool DeveloperTestNotification;
}

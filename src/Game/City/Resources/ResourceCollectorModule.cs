using System.Collections;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// What the building's and the prop's collectors share: the object they work on with its collider, the
/// currency and the services they pay and show it through, their resource icon and their routine, which runs on
/// the object while it lives.
/// </summary>
public abstract class ResourceCollectorModule
{
    protected CurrencyType _currencyType;
    protected BuildingId _buildingId;
    protected SceneObject? _buildingGameObject;
    protected Collider2D? _buildingCollider2D;
    protected BuildingSettingsDef _buildingSettings = new();
    protected BuildingActionDefs? _buildingActionDefs;
    protected CurrenciesSettingsDef? _currenciesSettings;
    protected ICollectionTextPool? _collectionViewPool;
    protected IEventDispatcher? _eventDispatcher;
    protected BuildingResourceIconView? _buildingResourceIcon;
    private Routine? _resourceCollector;

    public BuildingResourceIconView? ResourceIcon => _buildingResourceIcon;
    public bool IsCollecting => _resourceCollector is { IsRunning: true };

    protected void SetupCollector(CurrencyType currencyType, BuildingId buildingId, SceneObject? owner, Collider2D? collider,
        BuildingSettingsDef? buildingSettings, BuildingActionDefs? buildingActionDefs, CurrenciesSettingsDef? currenciesSettings,
        IEventDispatcher? eventDispatcher, ICollectionTextPool? collectionViewPool)
    {
        _currencyType = currencyType;
        _buildingId = buildingId;
        _buildingGameObject = owner;
        _buildingCollider2D = collider;
        _buildingSettings = buildingSettings ?? new BuildingSettingsDef();
        _buildingActionDefs = buildingActionDefs;
        _currenciesSettings = currenciesSettings;
        _eventDispatcher = eventDispatcher;
        _collectionViewPool = collectionViewPool;
    }

    /// <summary>Runs <paramref name="routine"/> on the object unless the collector runs already; false then.</summary>
    protected bool StartRoutine(IEnumerator routine)
    {
        if (IsCollecting) return false;
        _resourceCollector = CityRoutines.RunOn(_buildingGameObject, routine);
        return true;
    }

    public void StopCollecting()
    {
        CityRoutines.Stop(_resourceCollector);
        _resourceCollector = null;
    }

    /// <summary>Places the resource icon over the object; null when it is there already or cannot be placed.</summary>
    protected BuildingResourceIconView? PlaceIcon(bool showFill, bool buttonEnabled)
    {
        if (_buildingResourceIcon != null) return null;
        var icon = ResourceViews.CloneIcon(_buildingActionDefs, _buildingGameObject, _buildingCollider2D);
        if (icon == null) return null;
        _buildingResourceIcon = icon;
        icon.SetData(_currenciesSettings?.GetResourceIcon(_currencyType)?.Sprite, showFill, buttonEnabled);
        return icon;
    }

    protected void DestroyIcon() => ResourceViews.DestroyIcon(ref _buildingResourceIcon);
}

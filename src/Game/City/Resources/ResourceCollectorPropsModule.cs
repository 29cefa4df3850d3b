using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The gathering of a resource prop once its builder has arrived: one production is gathered every
/// <see cref="BuildingSettingsDef.CollectPropsResourcesTime"/> seconds (paid at once, or, for a prop that
/// collects only on end, all at the tap on the full icon) until the capacity is reached; then the prop is used up.
/// </summary>
public class ResourceCollectorPropsModule : ResourceCollectorModule
{
    public const string StaticDirection = "static";
    public const string LeftDirection = "left";
    public const float GatheringTextScale = 0.8f;

    private long _currencyProduction;
    private long _currencyCapacity;
    private long _collectedResources;
    private Action? _onEndCollectAction;
    private Action? _onResourceIconCollectedAction;
    private bool _collectOnlyOnEnd;
    private bool _hasPaid;

    public void Setup(CurrencyType currencyType, BuildingId buildingId, long production, long capacity, BuildingSettingsDef? buildingSettings,
        BuildingActionDefs? buildingActionDefs, SceneObject? propObject, Collider2D? collider, CurrenciesSettingsDef? currenciesSettings,
        IEventDispatcher? eventDispatcher, ICollectionTextPool? collectionViewPool, bool collectOnlyOnEnd, Action? onEndCollect,
        Action? onResourceIconCollected)
    {
        SetupCollector(currencyType, buildingId, propObject, collider, buildingSettings, buildingActionDefs, currenciesSettings,
            eventDispatcher, collectionViewPool);
        _currencyProduction = production;
        _currencyCapacity = capacity;
        _collectOnlyOnEnd = collectOnlyOnEnd;
        _onEndCollectAction = onEndCollect;
        _onResourceIconCollectedAction = onResourceIconCollected;
    }

    public long Production { get => _currencyProduction; set => _currencyProduction = value; }
    public long Capacity => _currencyCapacity;
    public long CollectedResources => _collectedResources;

    /// <summary>Runs once, just before the first step is paid: from then on the prop must not come back whole from
    /// the save, or a restart would pay again what it has paid.</summary>
    public Action? BeforeFirstPayment { get; set; }

    /// <summary>Whether a step has been paid (or is being paid).</summary>
    public bool HasPaid => _hasPaid;

    /// <summary>Starts the gathering (once) and announces it.</summary>
    public void StartCollecting()
    {
        if (StartRoutine(Gathering())) _eventDispatcher?.DispatchEvent(new StartCollectingPropEvent(_buildingId));
    }

    private IEnumerator Gathering()
    {
        if (_buildingResourceIcon == null) ShowResourceIcon();
        var steps = _currencyProduction == 0 ? 0 : _currencyCapacity / _currencyProduction;
        _buildingResourceIcon?.SetFill(1f, steps * _buildingSettings.CollectPropsResourcesTime);
        // A production of 0 or less would never reach the capacity: such a prop is used up at once.
        while (_currencyProduction > 0 && _collectedResources < _currencyCapacity)
        {
            _collectedResources += _currencyProduction;
            yield return new WaitRealSeconds(_buildingSettings.CollectPropsResourcesTime);
            if (_collectOnlyOnEnd) continue;
            if (!_hasPaid)
            {
                _hasPaid = true;
                BeforeFirstPayment?.Invoke();
            }
            PayStep();
        }
        if (_collectOnlyOnEnd && _buildingResourceIcon != null)
        {
            _buildingResourceIcon.EnableButton(true);
            _buildingResourceIcon.SetReadyToCollectState();
        }
        UsedUp();
    }

    private void PayStep()
    {
        _eventDispatcher?.DispatchEvent(new AddCurrencieEvent(_currencyType, _currencyProduction));
        ResourceViews.ShowCollectionText(_collectionViewPool, _currenciesSettings, _currencyType, _currencyProduction, _buildingGameObject,
            _buildingCollider2D, _buildingSettings.PropsCollectionTextOffset);
        _eventDispatcher?.DispatchEvent(new CollectedResourcesInPropsEvent(_buildingId, _currencyType, _currencyProduction));
        ResourceViews.CountStatistic(_eventDispatcher, ResourceViews.PropsStatistic(_currencyType), _currencyProduction);
    }

    private void UsedUp()
    {
        if (!_collectOnlyOnEnd) DestroyIcon();
        _eventDispatcher?.DispatchEvent(new PropsFullCollectedEvent(_buildingId, _currencyType, _currencyCapacity));
        ResourceViews.CountStatistic(_eventDispatcher, StatisticType.CountOfClearedProps, 1L);
        _onEndCollectAction?.Invoke();
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
    }

    /// <summary>The tap on the full icon of a prop that collects only on end: pays the whole capacity.</summary>
    public void CollectFull()
    {
        _eventDispatcher?.DispatchEvent(new AddCurrencieEvent(_currencyType, _currencyCapacity));
        ShowGatheringText(_currencyCapacity, LeftDirection);
        _eventDispatcher?.DispatchEvent(new CollectedResourcesInPropsEvent(_buildingId, _currencyType, _currencyCapacity));
        ResourceViews.CountStatistic(_eventDispatcher, ResourceViews.PropsStatistic(_currencyType), _currencyCapacity);
        DestroyIcon();
        _onResourceIconCollectedAction?.Invoke();
    }

    public void ShowResourceIcon()
    {
        var icon = PlaceIcon(_buildingSettings.ShowProgressPropsResource, buttonEnabled: false);
        if (icon != null && _collectOnlyOnEnd) icon.AddListenerCollectButton(CollectFull);
    }

    /// <summary>A floating gathering text of the amount under the prop, played in <paramref name="direction"/>.</summary>
    public void ShowGatheringText(long amount, string direction)
    {
        var prefab = _buildingActionDefs?.GatheringTextPrefab;
        if (prefab == null || _buildingGameObject == null) return;
        var clone = EngineObject.Instantiate(prefab, _buildingGameObject.Transform);
        var text = clone.GetComponentInChildren<GatheringTextView>(includeInactive: true);
        if (text == null)
        {
            Log.Error("The gathering text template has no gathering text view.");
            EngineObject.Destroy(clone);
            return;
        }
        clone.Transform.LocalScale *= GatheringTextScale;
        var p = _buildingGameObject.Transform.Position;
        clone.Transform.Position = new Vector3(p.X, ResourceViews.TopOf(_buildingCollider2D, _buildingGameObject), 0f);
        text.Initialize(ResourceViews.AmountText(_currenciesSettings, _currencyType, TextMeshCurrencyType.Glow, amount), direction);
    }
}

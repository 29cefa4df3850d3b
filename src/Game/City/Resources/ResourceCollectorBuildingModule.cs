using System.Collections;
using System.Globalization;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The production of a quarry or a sawmill: the stored amount grows by wall-clock time with the production
/// characteristic (per hour) up to the capacity characteristic; after enough time the resource icon appears,
/// and a tap on it (or the kind's action button) collects the whole amount. The last collection time is kept
/// in the stored settings under the resource id and "_lastTimeCollected", as UTC text in one fixed form.
/// </summary>
public class ResourceCollectorBuildingModule : ResourceCollectorModule
{
    public const string LastTimeCollectedSuffix = "_lastTimeCollected";
    /// <summary>The one text form of stored collection times (UTC, whole seconds, culture-independent).</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    public const float IconTopOffset = 0.1f;

    private GameCharacteristicManager? _characteristicManager;
    private string _resourceId = "";
    private GameCharacteristicType _gameCharacteristicProductionType;
    private GameCharacteristicType _gameCharacteristicCapacityType;
    /// <summary>The next icon shown gets its tutorial selector.</summary>
    public bool _selectBuildingResource;
    private bool _isAddingManual;
    private bool _isManualCollecting;
    private long _addingAmount;

    public void Setup(GameCharacteristicManager? characteristicManager, BuildingActionDefs? buildingActionDefs, CurrenciesSettingsDef? currenciesSettings,
        IEventDispatcher? eventDispatcher, BuildingSettingsDef? buildingSettings, SceneObject? buildingGameObject, Collider2D? buildingCollider2D,
        GameCharacteristicType productionType, GameCharacteristicType capacityType, CurrencyType currencyType, BuildingId buildingId,
        string resourceId, ICollectionTextPool? collectionViewPool)
    {
        SetupCollector(currencyType, buildingId, buildingGameObject, buildingCollider2D, buildingSettings, buildingActionDefs,
            currenciesSettings, eventDispatcher, collectionViewPool);
        _characteristicManager = characteristicManager;
        _gameCharacteristicProductionType = productionType;
        _gameCharacteristicCapacityType = capacityType;
        _resourceId = resourceId;
    }

    public string ResourceId => _resourceId;
    public string StoredKey => _resourceId + LastTimeCollectedSuffix;

    /// <summary>Starts the collection routine (once; it runs while the building's object lives).</summary>
    public void StartCollecting() => StartRoutine(CollectionRoutine());

    public void ResetCollectionTime() => SaveLastCollectionTime(Clock.UtcNow);

    public void SetManualAmount(long amount)
    {
        _isAddingManual = true;
        _isManualCollecting = true;
        _addingAmount = amount;
    }

    public void SetSelectResourceIcon(bool select) => _selectBuildingResource = select;

    /// <summary>The icon's collect button and the kinds' action button: collects the whole stored amount.</summary>
    public void CollectNow()
    {
        DestroyIcon();
        Collect();
    }

    private long Characteristic(GameCharacteristicType type) => _characteristicManager?.GetCharacteristicValue(type) is long v ? v : 0;

    public long GetStoredAmount() => AmountAfter(WholeSecondsSinceCollection());

    private long WholeSecondsSinceCollection() => (long)(Clock.UtcNow - GetLastCollectionTime()).TotalSeconds;

    private long AmountAfter(long seconds)
    {
        float amount = seconds * (Characteristic(_gameCharacteristicProductionType) / 3600f);
        amount = Math.Clamp(amount, 0f, Math.Max(0f, Characteristic(_gameCharacteristicCapacityType)));
        return (int)MathF.Floor(amount);
    }

    /// <summary>The stored last collection time. When it is absent or unreadable it is now, and is stored so: the
    /// building accumulates from here instead of starting afresh at every check. A time stored in the future (the
    /// clock was ahead) counts as now and is stored so, or production would stand still until the clock caught up.</summary>
    public DateTime GetLastCollectionTime()
    {
        var text = PlayerPrefsManager.GetUserString(StoredKey, "");
        var now = Clock.UtcNow;
        if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time) && time <= now) return time;
        SaveLastCollectionTime(now);
        return now;
    }

    public void SaveLastCollectionTime(DateTime utc) =>
        PlayerPrefsManager.SetUserData(StoredKey, utc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture));

    private IEnumerator CollectionRoutine()
    {
        while (true)
        {
            if (_isAddingManual)
            {
                ShowIcon();
                _buildingResourceIcon?.SetFill(1f, 0f);
                _isAddingManual = false;
            }
            else if (!_isManualCollecting)
            {
                var seconds = WholeSecondsSinceCollection();
                var amount = AmountAfter(seconds);
                if (amount > 0 && seconds >= _buildingSettings.CollectBuildingsResourcesTime) ShowIcon();
                var capacity = Characteristic(_gameCharacteristicCapacityType);
                if (_buildingResourceIcon != null && _buildingSettings.ShowProgressBuildingResource && capacity > 0)
                    _buildingResourceIcon.SetFill(amount / (float)capacity);
            }
            yield return new WaitRealSeconds(_buildingSettings.CheckOfCollectionResourcesTime);
        }
    }

    private void ShowIcon()
    {
        var icon = PlaceIcon(_buildingSettings.ShowProgressBuildingResource, buttonEnabled: true);
        if (icon == null) return;
        icon.AddListenerCollectButton(CollectNow);
        if (_selectBuildingResource)
        {
            icon.EnableSelector(true);
            _selectBuildingResource = false;
        }
    }

    private void Collect()
    {
        var amount = GetStoredAmount();
        if (_isManualCollecting)
        {
            amount = _addingAmount;
            _isManualCollecting = false;
        }
        _eventDispatcher?.DispatchEvent(new AddCurrencieEvent(_currencyType, amount));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Collection amount: {0}", amount));
        ResetCollectionTime();
        _eventDispatcher?.DispatchEvent(new CollectedResourcesInCityEvent(_buildingId, _currencyType, amount));
        ResourceViews.CountStatistic(_eventDispatcher, ResourceViews.BuildingStatistic(_currencyType), amount);
        if (_buildingResourceIcon != null && _buildingResourceIcon.SceneObject is { ActiveInHierarchy: false }) return;
        ResourceViews.ShowCollectionText(_collectionViewPool, _currenciesSettings, _currencyType, amount, _buildingGameObject,
            _buildingCollider2D, _buildingSettings.BuildingCollectionTextOffset);
    }
}

/// <summary>What the two collectors share: the icon and texts they place, and the statistics they count.</summary>
internal static class ResourceViews
{
    public static float TopOf(Collider2D? collider, SceneObject? obj) =>
        (collider != null ? collider.Bounds.Max.Y : obj?.Transform.Position.Y ?? 0f) - ResourceCollectorBuildingModule.IconTopOffset;

    /// <summary>Lets go of the collector's icon (<paramref name="icon"/> is null after) and fades it away.</summary>
    public static void DestroyIcon(ref BuildingResourceIconView? icon)
    {
        if (icon == null) return;
        var held = icon;
        icon = null;
        if (held != null) held.DestroyIcon();
    }

    public static BuildingResourceIconView? CloneIcon(BuildingActionDefs? defs, SceneObject? owner, Collider2D? collider)
    {
        var prefab = defs?.BuildingResourceIconPrefab;
        if (prefab == null || owner == null)
        {
            Log.Warning("There is no resource icon template; the icon is not shown.");
            return null;
        }
        var clone = EngineObject.Instantiate(prefab, owner.Transform);
        var icon = clone.GetComponentInChildren<BuildingResourceIconView>(includeInactive: true);
        if (icon == null)
        {
            Log.Error("The resource icon template has no resource icon view.");
            EngineObject.Destroy(clone);
            return null;
        }
        clone.Transform.Position = new Vector3(owner.Transform.Position.X, TopOf(collider, owner), 0f);
        return icon;
    }

    public static string AmountText(CurrenciesSettingsDef? settings, CurrencyType type, TextMeshCurrencyType style, long amount) =>
        (settings?.GetTextMeshIcon(type, style)?.SpriteCode ?? "") + " " + ((double)amount).FormatShortNumber();

    public static void ShowCollectionText(ICollectionTextPool? pool, CurrenciesSettingsDef? settings, CurrencyType type, long amount,
        SceneObject? owner, Collider2D? collider, Vector2 offset)
    {
        var text = pool?.GetCollectionText();
        if (text == null || owner == null) return;
        text.Transform.Position = new Vector3(owner.Transform.Position.X + offset.X, TopOf(collider, owner) + offset.Y, 0f);
        text.Initialize(AmountText(settings, type, TextMeshCurrencyType.Green, amount));
    }

    public static StatisticType? BuildingStatistic(CurrencyType type) => (int)type switch
    {
        0 => StatisticType.CountOfCollectedWoodFromBuilding,
        1 => StatisticType.CountOfCollectedCrystallsFromBuilding,
        2 => StatisticType.CountOfCollectedDonatFromBuilding,
        _ => null,
    };

    public static StatisticType? PropsStatistic(CurrencyType type) => (int)type switch
    {
        0 => StatisticType.CountOfCollectedWoodFromProps,
        1 => StatisticType.CountOfCollectedCrystallsFromProps,
        2 => StatisticType.CountOfCollectedDonatFromProps,
        _ => null,
    };

    public static void CountStatistic(IEventDispatcher? dispatcher, StatisticType? statistic, long amount)
    {
        if (statistic is { } s) dispatcher?.DispatchEvent(new AddGameCharacteristicValueEvent(s, typeof(long), amount));
    }
}

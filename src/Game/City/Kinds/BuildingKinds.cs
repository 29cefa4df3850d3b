using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.City;

// The building kinds of the city. Each differs from the generic controller only in the action buttons it adds
// and in whether a restored building may complete at once (most force "build immediately" off, so a building
// that was never accepted comes back in placing). The quarry and the sawmill own a production module.

public class Barracks : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
    }
}

/// <summary>The ruined wall of the start layout; it initialises a tenth of a second (real time) after spawning.</summary>
public class BrokenCityWalls : BuildingController<BuildingView>
{
    public const float InitializeDelaySeconds = 0.1f;

    protected override void Initialize(bool buildImmediately) =>
        CityRoutines.Run(CoroutineExtensions.WaitForTimeAndDoAction(InitializeDelaySeconds, () =>
        {
            if (!destroyed) base.Initialize(buildImmediately);
        }));

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
    }
}

public class BuildersHut : BuildingController<BuildingView>
{
    /// <summary>The building queue popup's "Screen" parameter.</summary>
    public const string QueueScreen = "BuildersHut";

    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddBuildingAction(new BuildingAction(BuildingActionType.BuilderQueue, OpenBuildingQueue));
    }

    private void OpenBuildingQueue()
    {
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.Screen, QueueScreen);
        EventDispatcher.DispatchEvent(new BuildingQueueEvent(data));
    }

    /// <summary>A finished hut makes the free speed-up available.</summary>
    protected override void OnBuildingCompleted()
    {
        base.OnBuildingCompleted();
        EventDispatcher.DispatchEvent(new SetGameCharacteristicEvent(BoolCharacteristicType.IsFreeSkipAvailable, true));
    }
}

public class CityHall : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
        AddBuildingAction(new BuildingAction(BuildingActionType.CityHallAction, ShowBuildingInfo));
    }
}

public class CityWalls : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
    }
}

public class Hospital : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
        // What the hospital's button opens is not settled yet: it does nothing.
        AddBuildingAction(new BuildingAction(BuildingActionType.HospitalAction, () => { }));
    }
}

public class Storehouse : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
        // What the storehouse's button opens is not settled yet: it does nothing.
        AddBuildingAction(new BuildingAction(BuildingActionType.StorehouseAction, () => { }));
    }
}

public class Watchtower : BuildingController<BuildingView>
{
    protected override void Initialize(bool buildImmediately) => base.Initialize(false);

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
    }
}

/// <summary>
/// A building that produces a currency by wall-clock time through its <see cref="ResourceCollectorBuildingModule"/>.
/// Collection starts when the construction completes (with the last collection time reset to now); a building
/// restored as already built resumes collecting from its stored last collection time.
/// </summary>
public abstract class ResourceBuilding : BuildingController<BuildingView>
{
    [Inject] public GameCharacteristicManager _characteristicManager;
    [Inject] public CurrenciesSettingsDef _currenciesSettings;
    [Inject] public ICollectionTextPool _collectionViewPool;

    protected ResourceCollectorBuildingModule? _resourceCollector;

    protected abstract GameCharacteristicType ProductionType { get; }
    protected abstract GameCharacteristicType CapacityType { get; }
    protected abstract CurrencyType Currency { get; }
    protected abstract BuildingActionType CollectActionType { get; }

    public ResourceCollectorBuildingModule? ResourceCollector => _resourceCollector;

    protected override void Initialize(bool buildImmediately)
    {
        base.Initialize(false);
        _resourceCollector = new ResourceCollectorBuildingModule();
        _resourceCollector.Setup(_characteristicManager, _buildingActionDefs, _currenciesSettings, EventDispatcher, _buildingSettings,
            BuildingGameObject, BuildingCollider, ProductionType, CapacityType, Currency, GetBuildingId(), GetType().Name + _id,
            _collectionViewPool);
        if (IsBuilded()) _resourceCollector.StartCollecting();
    }

    protected override void SetupBuildingActions()
    {
        base.SetupBuildingActions();
        AddUpgradeAction();
        AddBuildingAction(new BuildingAction(CollectActionType, () => _resourceCollector?.CollectNow()));
    }

    protected override void OnBuildingCompleted()
    {
        base.OnBuildingCompleted();
        _resourceCollector?.ResetCollectionTime();
        _resourceCollector?.StartCollecting();
    }

    public override void Destroy()
    {
        _resourceCollector?.StopCollecting();
        base.Destroy();
    }
}

public class Quarry : ResourceBuilding
{
    protected override GameCharacteristicType ProductionType => GameCharacteristicType.CrystalProduction;
    protected override GameCharacteristicType CapacityType => GameCharacteristicType.CrystalCapacity;
    protected override CurrencyType Currency => CurrencyType.水晶;
    protected override BuildingActionType CollectActionType => BuildingActionType.QuarryAction;
}

/// <summary>The sawmill; while the tutorial runs its first collection pays a fixed amount with the icon highlighted.</summary>
public class Sawmill : ResourceBuilding
{
    [Inject] public ResourcePropsDef _resourcesDef;

    protected override GameCharacteristicType ProductionType => GameCharacteristicType.WoodProduction;
    protected override GameCharacteristicType CapacityType => GameCharacteristicType.WoodCapacity;
    protected override CurrencyType Currency => CurrencyType.木;
    protected override BuildingActionType CollectActionType => BuildingActionType.SawmillAction;

    protected override void Initialize(bool buildImmediately)
    {
        base.Initialize(buildImmediately);
        var def = _resourcesDef ?? new ResourcePropsDef();
        if (_resourceCollector != null && SaveSystem.Load(SaveKeys.TutorialState, 0) <= def.SawmillTutorialMaxState)
        {
            _resourceCollector.SetManualAmount(def.SawmillTutorialAmount);
            _resourceCollector._selectBuildingResource = true;
        }
    }
}

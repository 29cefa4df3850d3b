using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// A resource prop (tree, mushroom, crystal, thorns): no action canvas and no saved state. A tap sends a prop
/// builder; when it arrives the <see cref="ResourceCollectorPropsModule"/> gathers the prop's capacity in steps,
/// after which the prop is used up. What each prop holds comes from <see cref="ResourcePropsDef"/>.
/// Its gathering is not saved: a prop that has begun paying leaves the saved list of buildings at once and counts
/// as used up for the start props' daily return, so that a restart mid-gathering keeps what was paid and never
/// brings the prop back whole to pay it all again. What was still to come is lost with the run.
/// </summary>
public abstract class ResourceProp : BuildingController<BuildingView>
{
    [Inject] public CurrenciesSettingsDef _currenciesSettingsDef;
    [Inject] public ICollectionTextPool _collectionViewPool;
    [Inject] public ResourcePropsDef _resourcesDef;

    protected bool _isCollectionStarted;
    protected ResourceCollectorPropsModule? _resourceCollectorPropsModule;
    protected CurrencyType _currencyType;
    protected long _currencyProduction;
    protected long _currencyCapacity;
    protected bool _collectOnlyOnEnd;

    public ResourceCollectorPropsModule? PropsModule => _resourceCollectorPropsModule;
    public bool IsCollectionStarted => _isCollectionStarted;

    /// <summary>The prop has begun paying: it is no longer written into the saved list of buildings.</summary>
    public bool IsLeftOutOfSave => _resourceCollectorPropsModule?.HasPaid == true;

    private ResourcePropsDef Def => _resourcesDef ??= new ResourcePropsDef();

    /// <summary>Runs when the prop is used up.</summary>
    protected virtual void OnCollectionEnded()
    {
        _buildingSystem.RemoveBuilderPath(_id);
        _buildingSystem.DestroyBuilding(_id, false);
    }

    /// <summary>Runs when the full icon of a prop that collects only on end is tapped.</summary>
    protected virtual void OnResourceIconCollected() { }

    /// <summary>Replaces the generic set-up: no action lists, no restored state.</summary>
    protected override void Initialize(bool buildImmediately)
    {
        var values = Def.Get(GetBuildingId());
        _currencyType = values.CurrencyType;
        _currencyProduction = values.Production;
        _currencyCapacity = values.Capacity;
        _collectOnlyOnEnd = values.CollectOnlyOnEnd;
        _resourceCollectorPropsModule = new ResourceCollectorPropsModule();
        _resourceCollectorPropsModule.Setup(_currencyType, GetBuildingId(), _currencyProduction, _currencyCapacity, _buildingSettings,
            _buildingActionDefs, BuildingGameObject, BuildingCollider, _currenciesSettingsDef, EventDispatcher, _collectionViewPool,
            _collectOnlyOnEnd, OnCollectionEnded, OnResourceIconCollected);
        _resourceCollectorPropsModule.BeforeFirstPayment = LeaveTheSave;
        AfterSetup(values);
    }

    // Before the first step is paid: the save forgets the prop, and its day starts now, as if it were used up.
    private void LeaveTheSave()
    {
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        _buildingSystem.SaveBuildings();
    }

    protected virtual void AfterSetup(ResourcePropsDef.Prop values) { }

    protected override void OnBuildingViewStateChanged(BuildingViewState state) { }

    /// <summary>The tap: sends a prop builder (once); the prop pulses and shows what it holds.</summary>
    protected override void OnBuildingClicked()
    {
        if (_isCollectionStarted) return;
        var area = Footprint?.Area ?? default;
        if (!_buildingSystem.TrySendBuilderToProp(_id, area, OnBuilderArrived)) return;
        _isCollectionStarted = true;
        Pulse();
        ShowWhatItHolds();
    }

    protected virtual void ShowWhatItHolds() =>
        _resourceCollectorPropsModule?.ShowGatheringText(_currencyCapacity, ResourceCollectorPropsModule.StaticDirection);

    private void Pulse()
    {
        if (BuildingGameObject == null) return;
        var t = BuildingGameObject.Transform;
        var former = t.LocalScale;
        Tweens.Sequence()
            .Append(t.TweenLocalScale(former * Def.PropPulseScale, Def.PropPulseSeconds))
            .Append(t.TweenLocalScale(former, Def.PropPulseSeconds))
            .SetTarget(t);
    }

    /// <summary>The builder has arrived: gathering starts.</summary>
    public override void OnBuilderArrived() => _resourceCollectorPropsModule?.StartCollecting();

    public override void Destroy()
    {
        _resourceCollectorPropsModule?.StopCollecting();
        base.Destroy();
    }
}

public class Tree : ResourceProp
{
}

public class Mushroom : ResourceProp
{
}

/// <summary>The crystal prop pays its tutorial production per step.</summary>
public class Crystall : ResourceProp
{
    protected long _currencyTutorialProduction;

    protected override void AfterSetup(ResourcePropsDef.Prop values)
    {
        _currencyTutorialProduction = values.TutorialProduction;
        if (_currencyTutorialProduction <= 0 || _resourceCollectorPropsModule == null) return;
        _currencyProduction = _currencyTutorialProduction;
        _resourceCollectorPropsModule.Production = _currencyTutorialProduction;
    }
}

/// <summary>Thorns pay nothing while gathered; the full icon waits for a tap that pays all and removes them.</summary>
public class Thorn : ResourceProp
{
    protected override void OnCollectionEnded() => _buildingSystem.RemoveBuilderPath(_id);

    protected override void OnResourceIconCollected() => _buildingSystem.DestroyBuilding(_id, false);

    protected override void ShowWhatItHolds() => _resourceCollectorPropsModule?.ShowResourceIcon();
}

using Castellan.Engine.SaveFiles;
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The registry and rule keeper of the city: every building, decoration and prop by instance id; creation
/// (through <see cref="SpawnBuildingLinker"/>), removal, saving and restoring the list of buildings; the
/// availability, limit and requirement questions; timed and instant upgrades and instant completion; level
/// effects; builder trips; and the periodic upgrade-available indicator.
///
/// Costs are paid when a construction or upgrade starts, all or none (<see cref="SpendFirstLevelCosts"/>,
/// <see cref="SpendNextLevelCosts"/>); <see cref="ApplyFirstLevel"/> and <see cref="ApplyNextLevel"/> then apply
/// only the level's effects. An instant upgrade pays its premium price and the level's costs together.
/// </summary>
public class BuildingSystem : IStartable, IDestroyable, IUpdatable
{
    public enum BuilderPathType
    {
        Building = 0,
        Prop = 1,
    }

    /// <summary>One saved building: its kind, the cell of its grid area and its creation number (the suffix of its
    /// save keys; <see cref="NoNumber"/> in lists saved before it was kept, which then number in list order).</summary>
    public sealed class BuildingSaveData
    {
        public const int NoNumber = -1;

        public BuildingId BuildingId { get; set; }
        public Vector3Int GridPosition { get; set; }
        public int Number { get; set; } = NoNumber;

        public BuildingSaveData() { }

        public BuildingSaveData(BuildingId buildingId, Vector3Int gridPosition, int number = NoNumber)
        {
            BuildingId = buildingId;
            GridPosition = gridPosition;
            Number = number;
        }

        /// <summary>Whether the record carries a creation number; not stored, the number itself says it.</summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public bool HasNumber => Number >= 0;

        /// <summary>Lists saved before carry a redundant "HasNumber" in each record: it is read and dropped, never written.</summary>
        [System.Text.Json.Serialization.JsonInclude]
        [System.Text.Json.Serialization.JsonPropertyName("HasNumber")]
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        private bool? StoredHasNumber
        {
            get => null;
            set { }
        }
    }

    public const string BuildingsListKey = "BuildingsList";
    public const string CityHallAnalyticsEvent = "UpgradeCityHallTo5Lvl";
    internal static readonly CurrencyType Premium = (CurrencyType)2;

    private Dictionary<string, IBuildingController> _buildedBuildings = new();
    private List<string> _buildedBuildingsIds = new();
    private Dictionary<string, BuilderPathType> _builderPathsTypes = new();
    internal Dictionary<BuildingId, int> _countOfBuildedBuildings = new();
    [Inject] public EconomicManager _economicManager;
    [Inject] public GridController _gridController;
    [Inject] public GameCharacteristicManager _characteristicManager;
    [Inject] public SpeedUpManager _speedUpManager;
    [Inject] public CameraController _cameraController;
    [Inject] public BuildingDefs _buildingDefs;
    [Inject] public BuildingSettingsDef _buildingSettings;
    [Inject] public BuildingTextsDef _buildingTexts;
    [Inject] public IInjector Injector;
    [Inject] public IEventDispatcher EventDispatcher;
    private readonly Subscriptions _subscriptions = new();
    private SpawnBuildingLinker _spawnBuildingLinker;
    internal SpawnBuildingLinker Linker => _spawnBuildingLinker;
    private Routine? _checkAvailabilityCoroutine;

    // A missing binding is reported by the injector; the system then runs with empty texts and default timings.
    private BuildingTextsDef Texts => _buildingTexts ??= new BuildingTextsDef();
    private BuildingSettingsDef Settings => _buildingSettings ??= new BuildingSettingsDef();

    // Records of the saved list that could not be placed at load; saved again so that nothing is lost.
    private readonly List<BuildingSaveData> _unplacedRecords = new();
    // The last cell each building stood on with its cells taken: a lifted building, or one dropped where it
    // cannot stand, is saved there, never at a place that another building may hold.
    private readonly Dictionary<string, Vector3Int> _lastPlacedCells = new();
    private bool _loading;

    /// <summary>The picking controller, when there is one.</summary>
    public IBuildingPicking? Picking { get; set; }
    /// <summary>The builders' paths, when there are any.</summary>
    public IBuilderPaths? BuilderPaths { get; set; }
    /// <summary>The analytics service, when there is one.</summary>
    public IAnalyticsEvents? Analytics { get; set; } = new Castellan.Game.Core.AnalyticsEvents();

    [PostConstruct]
    public void PostConstruct()
    {
        _buildedBuildings = new Dictionary<string, IBuildingController>();
        _buildedBuildingsIds = new List<string>();
        _builderPathsTypes = new Dictionary<string, BuilderPathType>();
        _countOfBuildedBuildings = new Dictionary<BuildingId, int>();
        _spawnBuildingLinker = new SpawnBuildingLinker(this, _buildingDefs);
    }

    public void Start()
    {
        _subscriptions.Listen<BuildingLevelChangedEvent>(EventDispatcher, OnBuildingLevelChanged);
        _subscriptions.Listen<PropsFullCollectedEvent>(EventDispatcher, OnPropsFullCollected);
        _checkAvailabilityCoroutine = CityRoutines.Run(CheckBuildingAvailability());
    }

    public void OnDestroy()
    {
        _subscriptions.DisposeAll();
        CityRoutines.Stop(_checkAvailabilityCoroutine);
        _checkAvailabilityCoroutine = null;
    }

    public void Update()
    {
        if (Settings.DeveloperTestNotification && Input.GetKeyDown(Key.F))
            EventDispatcher.DispatchEvent(new TopNotificationEvent(Texts.DeveloperTestNotification, Texts.NotificationSeconds));
    }

    private IEnumerator CheckBuildingAvailability()
    {
        while (true)
        {
            yield return new WaitRealSeconds(Settings.CheckForUpgradeAvailibilityTime);
            CheckBuildingsUpgradeAvailability();
        }
    }

    /// <summary>Switches each Economic and Military building's upgrade indicator on when it can be upgraded and is idle.
    /// Runs on the main thread in one pass over the registry as it stands.</summary>
    public void CheckBuildingsUpgradeAvailability()
    {
        for (var i = 0; i < _buildedBuildingsIds.Count; i++)
        {
            if (!_buildedBuildings.TryGetValue(_buildedBuildingsIds[i], out var b)) continue;
            if (b.GetBuildingType() is BuildingType.Decorative or BuildingType.Props) continue;
            b.ShowUpgradeAvailable(IsUpgradeOffered(b.GetId()) && CanUpgrade(b.GetId()));
        }
    }

    private void OnBuildingLevelChanged(BuildingLevelChangedEvent e)
    {
        if (e.BuildingType is BuildingType.Economic or BuildingType.Military) CheckBuildingsUpgradeAvailability();
        if (e.BuildingId == BuildingId.CityHall && e.LevelNumber > 4) Analytics?.LogEvent(CityHallAnalyticsEvent);
    }

    private void OnPropsFullCollected(PropsFullCollectedEvent e) => CheckBuildingsUpgradeAvailability();

    // ---- registry and lookup ----

    public IReadOnlyList<string> BuildingIds => _buildedBuildingsIds;

    public bool IsInstanceIdTaken(string id) => _buildedBuildings.ContainsKey(id);

    public IBuildingController? GetBuilding(string id) => id != null && _buildedBuildings.TryGetValue(id, out var b) ? b : null;

    public IBuildingController? GetBuilding(BuildingId id)
    {
        foreach (var key in _buildedBuildingsIds)
            if (_buildedBuildings[key].GetBuildingId() == id) return _buildedBuildings[key];
        return null;
    }

    public List<IBuildingController> GetBuildings(BuildingId id) => GetBuildings(id, new List<IBuildingController>());

    /// <summary>Fills <paramref name="into"/> (cleared first) with the buildings of the kind, in the registry's order,
    /// and returns it: for a caller that asks every frame and keeps one list.</summary>
    public List<IBuildingController> GetBuildings(BuildingId id, List<IBuildingController> into)
    {
        into.Clear();
        foreach (var key in _buildedBuildingsIds)
            if (_buildedBuildings[key].GetBuildingId() == id) into.Add(_buildedBuildings[key]);
        return into;
    }

    public int GetBuildingCount(BuildingId id) => GetBuildings(id).Count;

    /// <summary>Some building of the kind matches. A walk over the registry that makes no garbage (given a
    /// lambda that captures nothing), for checks asked on every frame.</summary>
    public bool AnyBuilding(BuildingId id, Func<IBuildingController, bool> match)
    {
        for (var i = 0; i < _buildedBuildingsIds.Count; i++)
            if (_buildedBuildings.TryGetValue(_buildedBuildingsIds[i], out var b) && b.GetBuildingId() == id && match(b))
                return true;
        return false;
    }

    public bool HasBuilding(BuildingId id) => GetBuilding(id) != null;

    public bool HasBuildingWithLevel(BuildingId id, int level) =>
        GetBuildings(id).Exists(b => b.GetCurrentLevel().LevelNumber >= level);

    public bool IsRequirementMet(BuildingId id, int level) =>
        GetBuildings(id).Exists(b => b.IsBuilded() && b.GetCurrentLevel().LevelNumber >= level);

    public bool AreRequirementsMet(BuildingRequirements[]? requirements)
    {
        if (requirements == null) return true;
        foreach (var r in requirements)
            if (!IsRequirementMet(r.BuildingId, r.LevelRequirement)) return false;
        return true;
    }

    private IEnumerable<IBuildingController> CityBuilders()
    {
        foreach (var key in _buildedBuildingsIds)
        {
            var b = _buildedBuildings[key];
            if (b.GetBuildingType() is BuildingType.Decorative or BuildingType.Props) continue;
            yield return b;
        }
    }

    public IBuildingController? GetBuildingInConstruction() => CityBuilders().FirstOrDefault(b => b.IsInConstruction());

    public int GetBusyCityBuildersCount() => CityBuilders().Count(b => b.IsInConstruction());

    public bool HasFreeCityBuilder() => GetBusyCityBuildersCount() < LongCharacteristic(GameCharacteristicType.BuildersInCityCount);

    public bool IsFreeSkipAvailable() => _characteristicManager?.GetCharacteristicValue(BoolCharacteristicType.IsFreeSkipAvailable) is true;

    private long LongCharacteristic(Enum key) => _characteristicManager?.GetCharacteristicValue(key) is long v ? v : 0;

    // ---- availability ----

    private long LimitOf(BuildingDef def) => def.CustomLimit ? LongCharacteristic(def.LimitCharacteristicType) : def.LimitOnMap;

    /// <summary>How many of the kind may stand on the map now: its map limit, or the current value of its limit
    /// characteristic when it has a custom one (a city hall level raises it).</summary>
    public long GetBuildingLimit(BuildingDef def) => LimitOf(def);

    private bool CostsCovered(BuildingCost[]? costs)
    {
        if (costs == null) return true;
        foreach (var c in costs)
            if (_economicManager.GetCurrency(c.CurrencyType) < c.Value) return false;
        return true;
    }

    public bool IsBuildingAvailable(BuildingId id)
    {
        var def = _buildingDefs.GetDef(id);
        if (def == null || def.BuildingLevels.Length == 0) return false;
        var count = GetBuildingCount(id);
        var limitOk = count < LimitOf(def);
        if (count > 0) return limitOk;
        var level0 = def.BuildingLevels[0];
        return limitOk && CostsCovered(level0.BuildingCosts) && AreRequirementsMet(level0.BuildingRequirements);
    }

    public List<BuildingDef>? GetBuildableDefs(BuildingType type)
    {
        var defs = _buildingDefs.GetDefsByType(type);
        if (defs == null) return null;
        defs.RemoveAll(d => !d.CanBeBuilded);
        foreach (var d in defs.ToArray())
        {
            if (!HasBuilding(d.BuildingId)) continue;
            defs.Remove(d);
            defs.Insert(Math.Max(0, defs.Count - 1), d);
        }
        return defs;
    }

    public int CountAvailableBuildings(BuildingType type) => GetBuildableDefs(type)?.Count(d => IsBuildingAvailable(d.BuildingId)) ?? 0;

    public List<BuildingDef> GetPlaceableDefs()
    {
        var list = new List<BuildingDef>();
        foreach (var d in _buildingDefs.Defs)
        {
            if (!d.CanBeBuilded || d.BuildingType is BuildingType.Decorative or BuildingType.Props) continue;
            if (GetBuildingCount(d.BuildingId) < LimitOf(d)) list.Add(d);
        }
        return list;
    }

    public int CountAllAvailableBuildings() => GetPlaceableDefs().Count(d => IsBuildingAvailable(d.BuildingId));

    // ---- selection and canvas ----

    public void SelectBuilding(Collider2D collider) => Picking?.SelectPickable(collider);

    /// <summary>Selects that building itself, even where a neighbour in front of it covers its centre.</summary>
    public void SelectBuilding(string id)
    {
        var c = GetBuilding(id)?.GetBuildingCollider();
        if (c == null) return;
        Picking?.SelectPickableItself(c);
    }

    /// <summary>Whether the first building of the kind is the one selected.</summary>
    public bool IsBuildingSelected(BuildingId id) =>
        GetBuilding(id)?.GetBuildingCollider() is { } c && Picking != null && Picking.IsSelected(c);

    public bool SelectBuilding(BuildingId id)
    {
        var b = GetBuilding(id);
        if (b == null) return false;
        SelectBuilding(b.GetId());
        return true;
    }

    public void DeselectAll() => Picking?.DeselectSelectedCollider();

    /// <summary>Moves the city camera onto the centre of the first building of the kind; false when there is none.</summary>
    public bool MoveCameraToBuilding(BuildingId id)
    {
        var building = GetBuilding(id);
        if (building == null) return false;
        var collider = building.GetBuildingCollider();
        if (collider != null) _cameraController?.MoveRTSCameraToPosition(collider.Bounds.Center);
        return true;
    }

    public void ShowGrid() => _gridController?.ShowGrid();

    /// <summary>The grid's parent object for buildings.</summary>
    public Transform? GetBuildingsParent() => _gridController?.BuildingParent;

    public void RefreshBuildingCanvas(BuildingId id) => GetBuilding(id)?.RefreshActionCanvas();

    public void SelectBuildingAction(BuildingId id, BuildingActionType type, bool select)
    {
        var b = GetBuilding(id);
        if (b == null) return;
        b.SelectAction(type, select);
        b.RefreshActionCanvas();
    }

    public void BlockBuildingAction(BuildingId id, BuildingActionType type, bool block)
    {
        var b = GetBuilding(id);
        if (b == null) return;
        b.BlockAction(type, block);
        b.RefreshActionCanvas();
    }

    // ---- upgrades and payments ----

    /// <summary>An upgrade may be offered for the building now: it rests idle, has a next level and no finished
    /// upgrade waits for its collect icon (whether it can be paid is <see cref="CanUpgrade"/>).</summary>
    public bool IsUpgradeOffered(string id) =>
        GetBuilding(id) is { } b && b.GetState() == BuildingControllerState.Idle && !b.IsCollectionPending && b.GetNextLevel() != null;

    public bool CanUpgrade(string id)
    {
        var b = GetBuilding(id);
        var next = b?.GetNextLevel();
        if (next == null) return false;
        return CostsCovered(next.BuildingCosts) && AreRequirementsMet(next.BuildingRequirements);
    }

    public bool TryStartUpgrade(string id)
    {
        var b = GetBuilding(id);
        if (b != null && b.StartUpgrade(true))
        {
            EventDispatcher.DispatchEvent(new StartUpgradeBuildingEvent(b.GetBuildingId()));
            return true;
        }
        Log.Info(string.Format("Can't upgrade: {0} with id {1}", b?.GetBuildingId().ToString() ?? "", id));
        return false;
    }

    /// <summary>Spends every amount (summed per currency) only when all of them are covered.</summary>
    private bool TrySpendAll(BuildingCost[]? costs, long premium)
    {
        var totals = new Dictionary<CurrencyType, long>();
        if (premium > 0) totals[Premium] = premium;
        foreach (var c in costs ?? Array.Empty<BuildingCost>())
        {
            if (c.Value <= 0) continue;
            totals[c.CurrencyType] = totals.GetValueOrDefault(c.CurrencyType) + c.Value;
        }
        foreach (var kv in totals)
            if (_economicManager.GetCurrency(kv.Key) < kv.Value) return false;
        foreach (var kv in totals) _economicManager.TrySpendCurrency(kv.Key, kv.Value);
        return true;
    }

    /// <summary>Pays the costs of the building's next level, all or none (when its upgrade starts).</summary>
    public bool SpendNextLevelCosts(string id)
    {
        var next = GetBuilding(id)?.GetNextLevel();
        return next != null && TrySpendAll(next.BuildingCosts, 0);
    }

    /// <summary>Pays the costs of the building's level 0, all or none (when its construction is accepted).</summary>
    public bool SpendFirstLevelCosts(string id)
    {
        var b = GetBuilding(id);
        var def = b == null ? null : _buildingDefs.GetDef(b.GetBuildingId());
        return def is { BuildingLevels.Length: > 0 } && TrySpendAll(def.BuildingLevels[0].BuildingCosts, 0);
    }

    private void ApplyLevelEffects(BuildingLevel level)
    {
        foreach (var u in level.BuildingUpgrades ?? Array.Empty<BuildingUpgrades>())
            EventDispatcher.DispatchEvent(new SetGameCharacteristicEvent(u.CharacteristicUpgradeType, u.Value));
        EventDispatcher.DispatchEvent(new AddPlayerCharacteristicEvent(ProfileCharacteristicType.Power, level.Power));
    }

    /// <summary>Applies the effects of the building's next level (its costs were paid when the upgrade started).</summary>
    public void ApplyNextLevel(string id)
    {
        var next = GetBuilding(id)?.GetNextLevel();
        if (next != null) ApplyLevelEffects(next);
    }

    /// <summary>Applies the effects of the building's level 0 (its costs were paid when the construction was accepted).</summary>
    public void ApplyFirstLevel(string id)
    {
        var b = GetBuilding(id);
        var def = b == null ? null : _buildingDefs.GetDef(b.GetBuildingId());
        if (def is { BuildingLevels.Length: > 0 }) ApplyLevelEffects(def.BuildingLevels[0]);
    }

    public long GetInstantPrice(long seconds) => _speedUpManager.GetInstantPrice(seconds);

    public bool CanInstantUpgrade(string id)
    {
        var next = GetBuilding(id)?.GetNextLevel();
        if (next == null) return false;
        return _economicManager.GetCurrency(Premium) >= GetInstantPrice(next.BuildingTime) && CanUpgrade(id);
    }

    /// <summary>Pays the premium price of the next level's time together with the level's costs (all or none),
    /// then applies the level's effects. False when anything could not be paid.</summary>
    public bool PayInstantUpgrade(string id)
    {
        var next = GetBuilding(id)?.GetNextLevel();
        if (next == null) return false;
        var price = GetInstantPrice(next.BuildingTime);
        if (price == SpeedUpManager.UnpricedInstant || !TrySpendAll(next.BuildingCosts, price)) return false;
        ApplyLevelEffects(next);
        return true;
    }

    public bool TryInstantUpgrade(string id, bool refreshCanvas)
    {
        var b = GetBuilding(id);
        if (b != null && b.InstantUpgrade(refreshCanvas)) return true;
        Log.Info(string.Format("Can't instant upgrade: {0} with id {1}", b?.GetBuildingId().ToString() ?? "", id));
        return false;
    }

    /// <summary>The premium price of ending the building's running timer now: the price of its remaining time,
    /// never above the price of the whole job (the price table need not grow with the time).</summary>
    public long GetInstantCompletePrice(string id)
    {
        var b = GetBuilding(id);
        if (b == null) return SpeedUpManager.UnpricedInstant;
        var price = GetInstantPrice(b.GetProgressTime());
        var full = b.GetState() switch
        {
            BuildingControllerState.Building => _buildingDefs.GetDef(b.GetBuildingId()) is { BuildingLevels.Length: > 0 } def ? def.BuildingLevels[0].BuildingTime : (int?)null,
            BuildingControllerState.Upgrading => b.GetNextLevel()?.BuildingTime,
            _ => null,
        };
        return full is { } seconds ? Math.Min(price, GetInstantPrice(seconds)) : price;
    }

    public bool CanAffordInstantComplete(string id)
    {
        var price = GetInstantCompletePrice(id);
        return price != SpeedUpManager.UnpricedInstant && _economicManager.GetCurrency(Premium) >= price;
    }

    public bool PayInstantComplete(string id)
    {
        var price = GetInstantCompletePrice(id);
        if (price == SpeedUpManager.UnpricedInstant) return false;
        return price <= 0 || _economicManager.TrySpendCurrency(Premium, price);
    }

    public bool TrySpeedUp(string id, SpeedUpType type, SpeedUpId speedUpId, int count)
    {
        var b = GetBuilding(id);
        if (b != null && b.UseSpeedUp(type, speedUpId, count)) return true;
        Log.Info(string.Format("Can't speedup: {0} with id {1}", b?.GetBuildingId().ToString() ?? "", id));
        return false;
    }

    // ---- builders ----

    public bool HasFreePropBuilder() => GetBuilderPathsCount(BuilderPathType.Prop) < LongCharacteristic(GameCharacteristicType.BuildersInResourcesCount);

    public bool TrySendBuilderToProp(string id, BoundsInt area, Action onArrival)
    {
        if (!HasFreePropBuilder())
        {
            EventDispatcher.DispatchEvent(new TopNotificationEvent(Texts.BuildersBusy, Texts.NotificationSeconds));
            return false;
        }
        SendBuilder(id, area, onArrival);
        _builderPathsTypes[id] = BuilderPathType.Prop;
        return true;
    }

    /// <summary>Sends a builder from the hut for a free speed-up; false when none can go (no free skip, no hut).</summary>
    public bool SendBuilderForFreeSkip(string id, BoundsInt area, Action onArrival)
    {
        if (!IsFreeSkipAvailable() || !HasBuilding(BuildingId.BuildersHut)) return false;
        SendBuilder(id, area, onArrival);
        _builderPathsTypes[id] = BuilderPathType.Building;
        return true;
    }

    public void SendBuilder(string id, BoundsInt area, Action onArrival)
    {
        var hut = GetBuilding(BuildingId.BuildersHut);
        var hutArea = hut == null ? (BoundsInt?)null : AreaOf(hut);
        var start = hutArea is { } h ? new Vector3Int(h.X + 3, h.Y - 1, h.Z) : area.Position;
        BuilderPaths?.StartPath(id, start, area.Position, area, GetBuildingsParent(), onArrival);
    }

    public void RemoveBuilderPath(string id)
    {
        BuilderPaths?.RemovePath(id);
        _builderPathsTypes.Remove(id);
    }

    public int GetBuilderPathsCount(BuilderPathType type) => _builderPathsTypes.Values.Count(t => t == type);

    public List<Vector3Int>? FindBuilderPath(Vector3Int start, Vector3Int end)
    {
        var walkable = GetWalkableBuildingCells();
        var path = _gridController.FindPath(start, end, walkable);
        if (path != null) return path;
        walkable.AddRange(GetBuildingBorderCells());
        return _gridController.FindPath(start, end, walkable);
    }

    public List<Vector3Int> GetWalkableBuildingCells()
    {
        var cells = new List<Vector3Int>();
        foreach (var key in _buildedBuildingsIds)
        {
            var b = _buildedBuildings[key];
            var def = _buildingDefs.GetDef(b.GetBuildingId());
            if (def is not { Walkable: true } || AreaOf(b) is not { } area) continue;
            cells.AddRange(area.AllPositionsWithin);
        }
        return cells;
    }

    public List<Vector3Int> GetBuildingBorderCells()
    {
        var cells = new List<Vector3Int>();
        foreach (var key in _buildedBuildingsIds)
            if (AreaOf(_buildedBuildings[key]) is { } area) cells.AddRange(GridController.ConvertBuildingAreaToFullBorder(area));
        return cells;
    }

    internal static PickableGridTransform? FootprintOf(IBuildingController b) =>
        b.GetBuildingGameObject()?.GetComponent<BuildingView>()?.PickableTransform;

    internal static BoundsInt? AreaOf(IBuildingController b) => FootprintOf(b)?.Area;

    // ---- spawning ----

    /// <summary>Spawns the kind at the cell (loading and the start layout); null when the cells are taken.</summary>
    public IBuildingController? SpawnBuilding(BuildingId id, Vector3Int cell) => _spawnBuildingLinker.SpawnBuilding(id, cell);

    /// <summary>Spawns the kind at its fixed cell or the first free one (the build menu); it enters placing. Nothing
    /// is spawned when the kind is at its limit, buildings still being placed counted.</summary>
    public void SpawnBuildingAtFreePos(BuildingId id)
    {
        if (_buildingDefs.GetDef(id) is { } def && GetBuildingCount(id) >= LimitOf(def))
        {
            Log.Warning($"{id} is at its limit on the map; no other one is placed.");
            return;
        }
        _spawnBuildingLinker.SpawnBuildingAtFreePos(id);
    }

    /// <summary>The building, still being placed, may be accepted: fewer buildings of its kind than its limit are
    /// accepted already (others still being placed do not count; the first accepted takes the place).</summary>
    public bool IsWithinLimitToAccept(string id)
    {
        var b = GetBuilding(id);
        var def = b == null ? null : _buildingDefs.GetDef(b.GetBuildingId());
        if (b == null || def == null) return false;
        var accepted = GetBuildings(b.GetBuildingId()).Count(o => !ReferenceEquals(o, b)
            && o.GetState() is not (BuildingControllerState.Prebuilding or BuildingControllerState.NotChosed));
        return accepted < LimitOf(def);
    }

    // Set while a saved record is respawned: its creation number is the saved one.
    private int? _forcedNumber;

    internal int TakeCreationNumber(BuildingId id)
    {
        var current = _countOfBuildedBuildings.GetValueOrDefault(id);
        if (_forcedNumber is { } forced)
        {
            _countOfBuildedBuildings[id] = Math.Max(current, forced + 1);
            return forced;
        }
        _countOfBuildedBuildings[id] = current + 1;
        return current;
    }

    /// <summary>The creation number the next building of the kind receives.</summary>
    public int GetCreationCount(BuildingId id) => _countOfBuildedBuildings.GetValueOrDefault(id);

    internal void Register(IBuildingController controller)
    {
        _buildedBuildings[controller.GetId()] = controller;
        _buildedBuildingsIds.Add(controller.GetId());
        EventDispatcher.DispatchEvent(new BuildingPlacedEvent(controller.GetBuildingId(), controller.GetBuildingType()));
        if (!_loading) SaveBuildings();
    }

    // ---- persistence and removal ----

    /// <summary>Writes every registered building in registration order, but a prop that has begun paying (its gathering
    /// is not saved, so it must not come back whole), then the records that could not be placed.</summary>
    public void SaveBuildings()
    {
        var list = new List<BuildingSaveData>();
        foreach (var key in _buildedBuildingsIds)
        {
            var b = _buildedBuildings[key];
            if (b is ResourceProp { IsLeftOutOfSave: true }) continue;
            var footprint = FootprintOf(b);
            if (footprint is { Placed: true }) _lastPlacedCells[key] = footprint.Area.Position;
            var cell = _lastPlacedCells.TryGetValue(key, out var placed) ? placed : footprint?.Area.Position ?? Vector3Int.Zero;
            var number = b is IBuildingSaveState s ? s.Number : BuildingSaveData.NoNumber;
            list.Add(new BuildingSaveData(b.GetBuildingId(), cell, number));
        }
        list.AddRange(_unplacedRecords);
        SaveSystem.Save(BuildingsListKey, list);
    }

    /// <summary>Respawns the saved list in order, then saves it once. Records that cannot be placed now (their cells
    /// taken, their kind unknown) are kept in the list with their save keys; records that cannot be read at all
    /// stay in the file as they are. A list that cannot be read is left alone: the save file keeps it unchanged.</summary>
    public void LoadBuildings()
    {
        var status = SaveSystem.TryLoadList<BuildingSaveData>(BuildingsListKey, out var records);
        if (status == SaveReadStatus.Absent) return;
        if (status == SaveReadStatus.Unreadable)
        {
            Log.Error($"The saved \"{BuildingsListKey}\" cannot be read: the city starts without its buildings and the saved list is kept as it is");
            return;
        }
        var saved = records.Records;
        _unplacedRecords.Clear();
        // Saved numbers are reserved first, so that records without one never take a number in use.
        foreach (var r in saved)
            if (r is { HasNumber: true })
                _countOfBuildedBuildings[r.BuildingId] = Math.Max(_countOfBuildedBuildings.GetValueOrDefault(r.BuildingId), r.Number + 1);
        foreach (var raw in records.Undecoded) ReserveNumberOf(raw.Json);
        _loading = true;
        try
        {
            foreach (var r in saved)
            {
                if (r == null) continue;
                var number = r.HasNumber ? r.Number : TakeCreationNumber(r.BuildingId);
                _forcedNumber = number;
                IBuildingController? b = null;
                try { b = SpawnBuilding(r.BuildingId, r.GridPosition); }
                catch (Exception ex) { Log.Exception(ex); }
                finally { _forcedNumber = null; }
                if (b == null)
                {
                    Log.Warning($"Saved building {r.BuildingId} at {r.GridPosition} could not be placed; it is kept in the list.");
                    _unplacedRecords.Add(new BuildingSaveData(r.BuildingId, r.GridPosition, number));
                }
            }
        }
        finally
        {
            _loading = false;
        }
        SaveBuildings();
    }

    /// <summary>A record that cannot be read still owns its building's save keys: its number, when it can be made out, is
    /// kept from new buildings of its kind (of every kind when the kind cannot be read), so that none of them takes
    /// over the lost building's level and state.</summary>
    private void ReserveNumberOf(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return; }
        if (node is not JsonObject record || record["Number"] is not JsonValue stored || !stored.TryGetValue<int>(out var number) || number < 0) return;
        IEnumerable<BuildingId> kinds = record["BuildingId"] is JsonValue id && id.TryGetValue<int>(out var kind) && Enum.IsDefined((BuildingId)kind)
            ? new[] { (BuildingId)kind }
            : Enum.GetValues<BuildingId>();
        foreach (var k in kinds)
            _countOfBuildedBuildings[k] = Math.Max(_countOfBuildedBuildings.GetValueOrDefault(k), number + 1);
    }

    /// <summary>Removes the building: frees its cells, forgets it, deletes its save keys and saves the list.</summary>
    public void DestroyBuilding(string id, bool deselect)
    {
        var b = GetBuilding(id);
        if (b == null) return;
        var area = AreaOf(b);
        if (deselect) DeselectAll();
        if (b is IBuildingSaveState s) s.DeleteSavedState();
        b.Destroy();
        if (area is { } a) _gridController.UntakeArea(a);
        _buildedBuildings.Remove(id);
        _buildedBuildingsIds.Remove(id);
        _builderPathsTypes.Remove(id);
        _lastPlacedCells.Remove(id);
        EventDispatcher.DispatchEvent(new BuildingDestroyedEvent(b.GetBuildingId(), b.GetBuildingType()));
        SaveBuildings();
    }
}

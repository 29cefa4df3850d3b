using Castellan.Engine.SaveFiles;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// Keeps the owned speed-up items, consumes them when a building uses them, builds the offer of the time boost
/// popup and prices instant completion. The owned counts are written to the save file on every change (under
/// <see cref="SaveKey"/>) and read back by <see cref="LoadSpeedUps"/> on the start path that loads a saved game.
/// </summary>
public class SpeedUpManager : IStartable, IDestroyable
{
    /// <summary>Save-file key of the owned counts.</summary>
    public const string SaveKey = "SpeedUpsOwned";

    public const string OfferSpeedUps = "SpeedUps";
    public const string OfferOwnCounts = "OwnSpeedUpCounts";
    public const string OfferNeedCounts = "needToUpgradeSpeedUpCount";
    public const string OfferTypes = "efficientSpeedUpTypes";

    /// <summary>The price of anything when the instant table is missing: never affordable.</summary>
    public const long UnpricedInstant = long.MaxValue;

    internal static readonly CurrencyType Premium = (CurrencyType)2;

    [Inject] public IEventDispatcher EventDispatcher;
    private readonly Subscriptions _subscriptions = new();
    [Inject] public SpeedUpDefs _speedUpDefs;
    [Inject] public EconomicManager _economicManager;

    private Dictionary<SpeedUpType, List<SpeedUpContainer>> _speedUpsContainer = new();

    [PostConstruct]
    public void PostConstruct() => _speedUpsContainer = new Dictionary<SpeedUpType, List<SpeedUpContainer>>();

    public void Start()
    {
        _subscriptions.Listen<AddSpeedUpEvent>(EventDispatcher, OnAddSpeedUp);
        _subscriptions.Listen<SpendSpeedUpEvent>(EventDispatcher, OnSpendSpeedUp);
    }

    public void OnDestroy()
    {
        _subscriptions.DisposeAll();
    }

    /// <summary>Replaces the owned counts with the saved ones (nothing saved: none owned).</summary>
    public void LoadSpeedUps()
    {
        _speedUpsContainer = new Dictionary<SpeedUpType, List<SpeedUpContainer>>();
        // Records that cannot be read stay in the file as they are; a list that cannot be read is never saved over.
        if (SaveSystem.TryLoadList<SpeedUpSaveData>(SaveKey, out var saved) != SaveReadStatus.Ok) return;
        foreach (var s in saved.Records)
        {
            if (s == null || s.Count <= 0) continue;
            var list = GetList(s.SpeedUpType);
            var c = list.Find(x => x.SpeedUpId == s.SpeedUpId);
            if (c == null) list.Add(new SpeedUpContainer(s.SpeedUpId, s.Count));
            else c.Add(s.Count);
        }
    }

    private void SaveSpeedUps()
    {
        var list = new List<SpeedUpSaveData>();
        foreach (var kv in _speedUpsContainer)
            foreach (var c in kv.Value)
                list.Add(new SpeedUpSaveData { SpeedUpType = kv.Key, SpeedUpId = c.SpeedUpId, Count = c.Count });
        SaveSystem.Save(SaveKey, list);
    }

    private List<SpeedUpContainer> GetList(SpeedUpType type)
    {
        if (!_speedUpsContainer.TryGetValue(type, out var list))
        {
            list = new List<SpeedUpContainer>();
            _speedUpsContainer[type] = list;
        }
        return list;
    }

    /// <summary>The owned stack of that item, or null.</summary>
    public SpeedUpContainer? GetSpeedUpContainer(SpeedUpType type, SpeedUpId id)
    {
        foreach (var c in GetList(type))
            if (c.SpeedUpId == id) return c;
        return null;
    }

    public int GetSpeedUpCount(SpeedUpType type, SpeedUpId id) => GetSpeedUpContainer(type, id)?.Count ?? 0;

    /// <summary>At least <paramref name="count"/> are owned, or the premium amount covers the missing ones.</summary>
    public bool CanUseSpeedUp(SpeedUpType type, SpeedUpId id, int count)
    {
        var owned = GetSpeedUpCount(type, id);
        if (owned >= count) return true;
        var def = _speedUpDefs?.GetSpeedUpDef(type, id);
        if (def == null) return false;
        return _economicManager.GetCurrency(Premium) >= (long)def.Price * (count - owned);
    }

    /// <summary>Duration x count, in seconds (0 for an unknown item).</summary>
    public long GetSpeedUpDuration(SpeedUpType type, SpeedUpId id, int count)
    {
        var def = _speedUpDefs?.GetSpeedUpDef(type, id);
        return def == null ? 0 : def.Duration * count;
    }

    /// <summary>
    /// The premium price of <paramref name="seconds"/>: the instant table walked from the longest item down, each
    /// item paid as often as it fits; a remainder of a second or more costs one of the shortest item.
    /// </summary>
    public long GetInstantPrice(long seconds)
    {
        if (seconds <= 0) return 0;
        var defs = _speedUpDefs?.GetSpeedUpDefs(SpeedUpType.InstantUpgrading);
        if (defs == null || defs.Length == 0)
        {
            Log.Error("Speed-up table InstantUpgrading is missing or empty; instant completion cannot be priced.");
            return UnpricedInstant;
        }
        long sum = 0;
        var s = seconds;
        for (var i = defs.Length - 1; i >= 0; i--)
        {
            var d = defs[i];
            if (d.Duration <= 0) continue; // dropped at load; never loop on it
            var times = s / d.Duration;
            sum += times * d.Price;
            s -= times * d.Duration;
            if (s < 1) return sum;
        }
        if (s >= 1)
        {
            var shortest = Array.Find(defs, d => d.Duration > 0);
            if (shortest != null) sum += shortest.Price;
        }
        return sum;
    }

    /// <summary>The four parallel lists the time boost popup shows for a timer of type <paramref name="type"/> with <paramref name="seconds"/> left.</summary>
    public Dictionary<string, System.Collections.IList> GetSpeedUpOffer(SpeedUpType type, long seconds)
    {
        var entries = new List<SpeedUpDefWithType>();
        var passed = false;
        foreach (var d in _speedUpDefs?.GetSpeedUpDefs(type) ?? Array.Empty<SpeedUpDef>())
        {
            if (d.Duration < seconds) entries.Add(new SpeedUpDefWithType(d, type));
            else if (!passed)
            {
                entries.Add(new SpeedUpDefWithType(d, type));
                passed = true;
            }
            else if (GetSpeedUpCount(type, d.SpeedUpId) > 0) entries.Insert(0, new SpeedUpDefWithType(d, type));
        }
        foreach (var d in _speedUpDefs?.GetSpeedUpDefs(SpeedUpType.General) ?? Array.Empty<SpeedUpDef>())
            if (GetSpeedUpCount(SpeedUpType.General, d.SpeedUpId) > 0) entries.Insert(0, new SpeedUpDefWithType(d, SpeedUpType.General));

        var defs = new List<SpeedUpDef>();
        var own = new List<int>();
        var need = new List<int>();
        var types = new List<SpeedUpType>();
        foreach (var e in entries)
        {
            var owned = GetSpeedUpCount(e.SpeedUpType, e.SpeedUpDef.SpeedUpId);
            var needed = (int)MathF.Ceiling((float)seconds / e.SpeedUpDef.Duration);
            if (e.SpeedUpDef.Sellable)
            {
                own.Add(owned);
                need.Add(needed);
            }
            else
            {
                if (owned == 0) continue;
                own.Add(owned);
                need.Add(Math.Min(needed, owned));
            }
            types.Add(e.SpeedUpType);
            defs.Add(e.SpeedUpDef);
        }
        return new Dictionary<string, System.Collections.IList>
        {
            [OfferSpeedUps] = defs,
            [OfferOwnCounts] = own,
            [OfferNeedCounts] = need,
            [OfferTypes] = types,
        };
    }

    internal void OnAddSpeedUp(AddSpeedUpEvent e)
    {
        var c = GetSpeedUpContainer(e.SpeedUpType, e.SpeedUpId);
        if (c != null) c.Add(e.Count);
        else GetList(e.SpeedUpType).Add(new SpeedUpContainer(e.SpeedUpId, e.Count));
        SaveSpeedUps();
    }

    internal void OnSpendSpeedUp(SpendSpeedUpEvent e)
    {
        var def = _speedUpDefs?.GetSpeedUpDef(e.SpeedUpType, e.SpeedUpId);
        var price = def?.Price ?? 0;
        var c = GetSpeedUpContainer(e.SpeedUpType, e.SpeedUpId);
        if (c != null && c.Count < e.Count)
        {
            var cost = (long)price * (e.Count - c.Count);
            if (_economicManager.GetCurrency(Premium) >= cost) _economicManager.TrySpendCurrency(Premium, cost);
            c.TrySpend(c.Count);
        }
        else if (c != null)
        {
            c.TrySpend(e.Count);
        }
        else
        {
            var cost = (long)price * e.Count;
            if (_economicManager.GetCurrency(Premium) >= cost) _economicManager.TrySpendCurrency(Premium, cost);
        }
        SaveSpeedUps();
    }
}

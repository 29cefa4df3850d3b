using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Registers characteristics under boxed enumeration values (values of different enumerations are
/// different keys even with equal numbers), answers reads by key and changes values on
/// <see cref="SetGameCharacteristicEvent"/> and <see cref="AddGameCharacteristicValueEvent"/>.
/// Registration happens at injection with every value at its default; <see cref="LoadCharacteristics"/>
/// reads the saved values (only the start path that resumes a saved game calls it).
/// </summary>
public abstract class GameCharacteristicManagerBase : IStartable, IDestroyable
{
    protected OrderedDictionary<Enum, ICharacteristic> _characteristics;

    [Inject] protected IEventDispatcher _eventDispatcher;
    private readonly Subscriptions _subscriptions = new();

    [PostConstruct]
    public void PostConstruct()
    {
        _characteristics = new OrderedDictionary<Enum, ICharacteristic>();
        InitCharacteristics();
    }

    public void Start()
    {
        _subscriptions.Listen<SetGameCharacteristicEvent>(_eventDispatcher, OnSetCharacteristic);
        _subscriptions.Listen<AddGameCharacteristicValueEvent>(_eventDispatcher, OnAddCharacteristicValue);
    }

    public void OnDestroy()
    {
        _subscriptions.DisposeAll();
    }

    public abstract void InitCharacteristics();

    public void RegisterCharacteristic(Enum key, bool startValue) =>
        Register(key, new CharacteristicBool(key.ToString(), startValue, false));

    public void RegisterCharacteristic(Enum key, long startValue) =>
        Register(key, new CharacteristicLong(key.ToString(), startValue, false));

    private void Register(Enum key, ICharacteristic characteristic)
    {
        if (!_characteristics.TryAdd(key, characteristic))
            Log.Error($"{GetType().Name}: the characteristic {key.GetType().Name}.{key} is already registered");
    }

    /// <summary>The boxed value (bool or long) of a registered characteristic; null, logged, for an unknown key.</summary>
    public object? GetCharacteristicValue(Enum key) => Find(key)?.GetValue();

    public bool IsRegistered(Enum key) => _characteristics.ContainsKey(key);

    /// <summary>Every registered key, in registration order.</summary>
    public IReadOnlyList<Enum> RegisteredKeys => _characteristics.Keys.ToList();

    /// <summary>Reads every registered characteristic from the save file, in registration order.</summary>
    public void LoadCharacteristics()
    {
        foreach (var characteristic in _characteristics.Values) characteristic.Load();
    }

    private void OnSetCharacteristic(SetGameCharacteristicEvent e) => Find(e.CharacteristicType)?.SetValue(e.Value);

    private void OnAddCharacteristicValue(AddGameCharacteristicValueEvent e)
    {
        if (e.ValueType != typeof(long)) return;
        var characteristic = Find(e.CharacteristicType);
        if (characteristic == null) return;
        long current, amount;
        try
        {
            current = Convert.ToInt64(characteristic.GetValue());
            amount = Convert.ToInt64(e.Value);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"{GetType().Name}: cannot add {CharacteristicBool.Describe(e.Value)} to {e.CharacteristicType}: {ex.Message}");
            return;
        }
        characteristic.SetValue(SaturatingLong.Add(current, amount));
    }

    private ICharacteristic? Find(Enum? key)
    {
        if (key != null && _characteristics != null && _characteristics.TryGetValue(key, out var characteristic))
            return characteristic;
        Log.Error($"{GetType().Name}: there is no characteristic {key?.GetType().Name}.{key}");
        return null;
    }
}

using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

public enum ProfileCharacteristicType
{
    Power = 0,
}

/// <summary>
/// The player's own characteristics: the power, saved as "CharacteristicLong" + "PlayerPower", starting at
/// the start value of <see cref="CharacteristicDefaultsDef"/> and raised by every building level applied. It is read from the save file when the profile is
/// created; <see cref="ReloadCharacteristics"/> reads it again (the start path calls it after wiping the
/// stores, so an old power never leaks into a new game).
/// </summary>
public class PlayerProfile : IStartable, IDestroyable
{
    public const string PowerName = "PlayerPower";

    private Dictionary<ProfileCharacteristicType, CharacteristicLong> _characteristics;
    private CharacteristicLong _powerCharacteristic;

    [Inject] private IEventDispatcher _eventDispatcher;
    private readonly Subscriptions _subscriptions = new();
    [Inject] private CharacteristicDefaultsDef _defaults;

    [PostConstruct]
    public void PostConstruct()
    {
        _characteristics = new Dictionary<ProfileCharacteristicType, CharacteristicLong>();
        InitPowerCharacteristic();
    }

    private void InitPowerCharacteristic()
    {
        long startValue = (_defaults ?? new CharacteristicDefaultsDef()).PlayerPowerStartValue;
        _powerCharacteristic = new CharacteristicLong(PowerName, startValue, true);
        _powerCharacteristic.OnChanged = _ => _eventDispatcher?.DispatchEvent(new OnPlayerPowerChanged());
        _characteristics[ProfileCharacteristicType.Power] = _powerCharacteristic;
    }

    public void Start()
    {
        _subscriptions.Listen<AddPlayerCharacteristicEvent>(_eventDispatcher, OnAddPlayerCharacteristic);
    }

    public void OnDestroy()
    {
        _subscriptions.DisposeAll();
    }

    /// <summary>Reads every profile characteristic from the save file again and announces the power.</summary>
    public void ReloadCharacteristics()
    {
        foreach (var characteristic in _characteristics.Values) characteristic.Load();
        _eventDispatcher?.DispatchEvent(new OnPlayerPowerChanged());
    }

    private void OnAddPlayerCharacteristic(AddPlayerCharacteristicEvent e) => Find(e.CharacteristicType)?.Add(e.Value);

    public long GetCharacteristicValue(ProfileCharacteristicType type) => Find(type)?.Value ?? 0;

    public bool TrySpendCharacteristic(ProfileCharacteristicType type, long amount) => Find(type)?.TrySpend(amount) ?? false;

    private CharacteristicLong? Find(ProfileCharacteristicType type)
    {
        if (_characteristics != null && _characteristics.TryGetValue(type, out var characteristic)) return characteristic;
        Log.Error($"PlayerProfile: there is no characteristic {type}");
        return null;
    }
}

/// <summary>Adds to one of the player's characteristics (the power, when a building level is applied).</summary>
public class AddPlayerCharacteristicEvent : AbstractEvent
{
    public ProfileCharacteristicType CharacteristicType;
    public long Value;

    public AddPlayerCharacteristicEvent(ProfileCharacteristicType characteristicType, long value)
    {
        CharacteristicType = characteristicType;
        Value = value;
    }
}

/// <summary>The player's power changed (and was saved).</summary>
public class OnPlayerPowerChanged : AbstractEvent
{
}

/// <summary>Declared for the profile's characteristics; nothing raises it.</summary>
public class OnPlayerCharacteristicChanged : AbstractEvent
{
    public ProfileCharacteristicType CharacteristicType;

    public OnPlayerCharacteristicChanged(ProfileCharacteristicType characteristicType)
    {
        CharacteristicType = characteristicType;
    }
}

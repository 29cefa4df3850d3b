using Castellan.Engine;
namespace Castellan.Game.Core;

/// <summary>A saved 64-bit value, stored under "CharacteristicLong" + name.</summary>
public class CharacteristicLong : ICharacteristic
{
    private long _value;
    private long _startValue;
    private string _name;

    /// <summary>Called after every change, once the new value is saved.</summary>
    public Action<CharacteristicLong>? OnChanged;

    public CharacteristicLong(string name, long startValue, bool load)
    {
        _name = name;
        _value = _startValue = startValue;
        if (load) Load();
    }

    public string Name => _name;
    public string SaveKey => SaveKeys.CharacteristicLong + _name;

    /// <summary>Reads the saved value (the start value when none); does not notify.</summary>
    public void Load() => _value = SaveSystem.Load<long>(SaveKey, _startValue);

    public void Reset()
    {
        _value = _startValue = 0;
        SaveSystem.DeleteKey(SaveKey);
    }

    public void SetValue(object value)
    {
        if (value is not long l)
        {
            Log.Error($"CharacteristicLong {_name}: {CharacteristicBool.Describe(value)} is not a 64-bit integer; the value stays {_value}");
            return;
        }
        _value = l;
        Save();
        OnChanged?.Invoke(this);
    }

    public object GetValue() => _value;

    public long Value => _value;

    public void Add(long amount)
    {
        _value += amount;
        Save();
        OnChanged?.Invoke(this);
    }

    /// <summary>Spends when the value would not fall below 0; otherwise changes nothing.</summary>
    public bool TrySpend(long amount)
    {
        if (_value - amount < 0) return false;
        _value -= amount;
        Save();
        OnChanged?.Invoke(this);
        return true;
    }

    private void Save() => SaveSystem.Save<long>(SaveKey, _value);
}

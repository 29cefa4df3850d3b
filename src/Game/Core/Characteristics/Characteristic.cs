using Castellan.Engine;
namespace Castellan.Game.Core;

/// <summary>
/// A saved characteristic holding a <typeparamref name="T"/>, kept under <see cref="KeyPrefix"/> + name: what the
/// kinds share is the name, the start value, a reset to the type's default and a checked set from a boxed value.
/// How the value is written in the save file is the kind's own.
/// </summary>
public abstract class Characteristic<T, TSelf> : ICharacteristic
    where T : struct
    where TSelf : Characteristic<T, TSelf>
{
    protected T _value;
    protected T _startValue;
    private readonly string _name;

    /// <summary>Called after every change, once the new value is saved.</summary>
    public Action<TSelf>? OnChanged;

    protected Characteristic(string name, T startValue, bool load)
    {
        _name = name;
        _value = _startValue = startValue;
        if (load) Load();
    }

    public string Name => _name;
    public string SaveKey => KeyPrefix + _name;

    /// <summary>The save key's prefix, also the kind's name in messages.</summary>
    protected abstract string KeyPrefix { get; }

    /// <summary>What a boxed value must be, for the message when it is not ("a bool").</summary>
    protected abstract string ValueKind { get; }

    /// <summary>Reads the saved value (the start value when none); does not notify.</summary>
    public abstract void Load();

    protected abstract void Save();

    public void Reset()
    {
        _value = _startValue = default;
        SaveSystem.DeleteKey(SaveKey);
    }

    public void SetValue(object value)
    {
        if (value is not T typed)
        {
            Log.Error($"{KeyPrefix} {_name}: {Describe(value)} is not {ValueKind}; the value stays {_value}");
            return;
        }
        Change(typed);
    }

    public object GetValue() => _value;

    /// <summary>Takes <paramref name="value"/>, saves it and tells <see cref="OnChanged"/>.</summary>
    protected void Change(T value)
    {
        _value = value;
        Save();
        OnChanged?.Invoke((TSelf)this);
    }

    internal static string Describe(object? value) => value == null ? "null" : $"{value} ({value.GetType().Name})";
}

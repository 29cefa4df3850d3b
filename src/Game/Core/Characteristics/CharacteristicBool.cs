using Castellan.Engine;
namespace Castellan.Game.Core;

/// <summary>A saved boolean, stored under "CharacteristicBool" + name as the text "True" or "False".</summary>
public class CharacteristicBool : ICharacteristic
{
    private bool _value;
    private bool _startValue;
    private string _name;

    /// <summary>Called after every change, once the new value is saved.</summary>
    public Action<CharacteristicBool>? OnChanged;

    public CharacteristicBool(string name, bool startValue, bool load)
    {
        _name = name;
        _value = _startValue = startValue;
        if (load) Load();
    }

    public string Name => _name;
    public string SaveKey => SaveKeys.CharacteristicBool + _name;

    /// <summary>"True" and "true" read as true, any other text as false; does not notify.</summary>
    public void Load()
    {
        var text = SaveSystem.Load<string>(SaveKey, Text(_startValue));
        _value = text == "True" || text == "true";
    }

    public void Reset()
    {
        _value = _startValue = false;
        SaveSystem.DeleteKey(SaveKey);
    }

    public void SetValue(object value)
    {
        if (value is not bool b)
        {
            Log.Error($"CharacteristicBool {_name}: {Describe(value)} is not a bool; the value stays {_value}");
            return;
        }
        SetValue(b);
    }

    public void SetValue(bool value)
    {
        _value = value;
        Save();
        OnChanged?.Invoke(this);
    }

    public object GetValue() => _value;

    private void Save() => SaveSystem.Save<string>(SaveKey, Text(_value));

    private static string Text(bool value) => value ? "True" : "False";

    internal static string Describe(object? value) => value == null ? "null" : $"{value} ({value.GetType().Name})";
}

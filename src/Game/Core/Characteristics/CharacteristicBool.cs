using Castellan.Engine;
namespace Castellan.Game.Core;

/// <summary>A saved boolean, stored under "CharacteristicBool" + name as the text "True" or "False".</summary>
public class CharacteristicBool : Characteristic<bool, CharacteristicBool>
{
    public CharacteristicBool(string name, bool startValue, bool load) : base(name, startValue, load) { }

    protected override string KeyPrefix => SaveKeys.CharacteristicBool;
    protected override string ValueKind => "a bool";

    /// <summary>"True" and "true" read as true, any other text as false; does not notify.</summary>
    public override void Load()
    {
        var text = SaveSystem.Load<string>(SaveKey, Text(_startValue));
        _value = text == "True" || text == "true";
    }

    public void SetValue(bool value) => Change(value);

    protected override void Save() => SaveSystem.Save<string>(SaveKey, Text(_value));

    private static string Text(bool value) => value ? "True" : "False";
}

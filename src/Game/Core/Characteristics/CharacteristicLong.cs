using Castellan.Engine;
namespace Castellan.Game.Core;

/// <summary>A saved 64-bit value, stored under "CharacteristicLong" + name.</summary>
public class CharacteristicLong : Characteristic<long, CharacteristicLong>
{
    public CharacteristicLong(string name, long startValue, bool load) : base(name, startValue, load) { }

    protected override string KeyPrefix => SaveKeys.CharacteristicLong;
    protected override string ValueKind => "a 64-bit integer";

    public override void Load() => _value = SaveSystem.Load<long>(SaveKey, _startValue);

    public long Value => _value;

    public void Add(long amount) => Change(_value + amount);

    /// <summary>Spends when the value would not fall below 0; otherwise changes nothing.</summary>
    public bool TrySpend(long amount)
    {
        if (_value - amount < 0) return false;
        Change(_value - amount);
        return true;
    }

    protected override void Save() => SaveSystem.Save<long>(SaveKey, _value);
}

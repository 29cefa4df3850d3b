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

    /// <summary>Adds any amount, of any sign; the sum stops at the 64-bit limits instead of wrapping round.</summary>
    public void Add(long amount) => Change(SaturatingLong.Add(_value, amount));

    /// <summary>Spends when the value would not fall below 0 (otherwise changes nothing); spending a negative
    /// amount adds, and stops at the 64-bit limit.</summary>
    public bool TrySpend(long amount)
    {
        var after = SaturatingLong.Subtract(_value, amount);
        if (after < 0) return false;
        Change(after);
        return true;
    }

    protected override void Save() => SaveSystem.Save<long>(SaveKey, _value);
}

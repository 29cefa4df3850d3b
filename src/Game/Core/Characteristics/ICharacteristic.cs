namespace Castellan.Game.Core;

/// <summary>A named, saved value read as a rule of play.</summary>
public interface ICharacteristic
{
    void Load();
    void Reset();
    void SetValue(object value);
    object GetValue();
}

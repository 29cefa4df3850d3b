using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Sets a game characteristic; <see cref="Value"/> is boxed as the characteristic's own type (bool or long).</summary>
public class SetGameCharacteristicEvent : AbstractEvent
{
    public Enum CharacteristicType;
    public object Value;

    public SetGameCharacteristicEvent(Enum characteristicType, object value)
    {
        CharacteristicType = characteristicType;
        Value = value;
    }
}

/// <summary>Adds to a game characteristic; only a <see cref="ValueType"/> of long is acted on.</summary>
public class AddGameCharacteristicValueEvent : AbstractEvent
{
    public Enum CharacteristicType;
    public Type ValueType;
    public object Value;

    public AddGameCharacteristicValueEvent(Enum characteristicType, Type valueType, object value)
    {
        CharacteristicType = characteristicType;
        ValueType = valueType;
        Value = value;
    }
}

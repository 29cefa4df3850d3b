using Castellan.Engine;

namespace Castellan.Game.Core;

[Serializable]
public class CharacteristicSetting
{
    public GameCharacteristicType GameCharacteristicType { get; init; }

    /// <summary>The display name.</summary>
    public string NiceName { get; init; }
}

/// <summary>Display names of the game characteristics.</summary>
public class CharacteristicsSettingsDef : Asset
{
    public CharacteristicSetting[] characteristicSettings { get; init; } = Array.Empty<CharacteristicSetting>();

    /// <summary>The first setting of the type; when there is none, a new one named by the member name (not stored).</summary>
    public CharacteristicSetting GetSetting(GameCharacteristicType type) =>
        characteristicSettings?.FirstOrDefault(s => s != null && s.GameCharacteristicType == type)
        ?? new CharacteristicSetting { GameCharacteristicType = type, NiceName = type.ToString() };
}

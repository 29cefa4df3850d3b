namespace Castellan.Game.Core;

/// <summary>The save file's keys, and the fronts of the keys that carry a name.</summary>
public static class SaveKeys
{
    /// <summary>int: 0 the tutorial starts, 1 it continues at the castle, 2 it is done and the saved game loads.</summary>
    public const string TutorialState = "TutorialState";

    /// <summary>List of building records in registration order.</summary>
    public const string BuildingsList = "BuildingsList";

    /// <summary>UTC date-time of the last full collection of a prop.</summary>
    public const string LastPropCollectionTime = "LastPropCollectionTime";

    /// <summary>Front of a currency's key, followed by the currency's member name (trailing blanks included).</summary>
    public const string Currency = "Currency";

    /// <summary>Front of a 64-bit characteristic's key, followed by its name.</summary>
    public const string CharacteristicLong = "CharacteristicLong";

    /// <summary>Front of a boolean characteristic's key, followed by its name; the value is the text "True" or "False".</summary>
    public const string CharacteristicBool = "CharacteristicBool";

    /// <summary>Front of a quest's key, followed by the quest id.</summary>
    public const string Quest = "Quest_";
}

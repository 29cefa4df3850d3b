using System.Text.Json;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>One game characteristic to register: its enumeration, its member name and its start value (a bool or a whole number).</summary>
[Serializable]
public class CharacteristicDefault
{
    public string Type;
    public string Name;
    public JsonElement Value;
}

/// <summary>
/// The start values of the characteristics: the game characteristics, in registration order, and the
/// player's power. Entries that name no known characteristic, or whose value is neither a bool nor a
/// whole number, are logged and dropped when the file loads.
/// </summary>
public class CharacteristicDefaultsDef : Asset, IDefinitionCheck
{
    public CharacteristicDefault[] GameCharacteristics = Array.Empty<CharacteristicDefault>();
    public long PlayerPowerStartValue = 1000;

    /// <summary>The enumerations whose members are game characteristics, by the name the file uses.</summary>
    public static readonly IReadOnlyDictionary<string, Type> KeyTypes = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(GameCharacteristicType)] = typeof(GameCharacteristicType),
        [nameof(BoolCharacteristicType)] = typeof(BoolCharacteristicType),
        [nameof(StatisticType)] = typeof(StatisticType),
    };

    /// <summary>The key and start value of an entry (bool or long); false when the entry is not usable.</summary>
    public static bool TryResolve(CharacteristicDefault? entry, out Enum key, out object startValue, out string why)
    {
        key = null!;
        startValue = null!;
        if (entry == null) { why = "the entry is empty"; return false; }
        if (entry.Type == null || !KeyTypes.TryGetValue(entry.Type, out var enumType))
        {
            why = $"\"{entry.Type}\" is not one of {string.Join(", ", KeyTypes.Keys)}";
            return false;
        }
        var member = Enum.GetNames(enumType).FirstOrDefault(n => n == entry.Name);
        if (member == null)
        {
            why = $"\"{entry.Name}\" is not a member of {entry.Type}";
            return false;
        }
        key = (Enum)Enum.Parse(enumType, member);
        switch (entry.Value.ValueKind)
        {
            case JsonValueKind.True: startValue = true; break;
            case JsonValueKind.False: startValue = false; break;
            case JsonValueKind.Number when entry.Value.TryGetInt64(out long number): startValue = number; break;
            default:
                why = $"{entry.Type}.{entry.Name}: the start value must be true, false or a whole number";
                return false;
        }
        why = "";
        return true;
    }

    public void Check(string file, ContentReport report)
    {
        var kept = new List<CharacteristicDefault>();
        var seen = new HashSet<Enum>();
        foreach (var entry in GameCharacteristics ?? Array.Empty<CharacteristicDefault>())
        {
            if (!TryResolve(entry, out var key, out _, out var why))
                report.Add(file, "GameCharacteristics", $"skipped a characteristic: {why}");
            else if (!seen.Add(key))
                report.Add(file, "GameCharacteristics", $"skipped a second entry for {entry.Type}.{entry.Name}");
            else
                kept.Add(entry);
        }
        GameCharacteristics = kept.ToArray();
    }
}

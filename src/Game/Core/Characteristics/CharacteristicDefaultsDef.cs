using System.Text.Json;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>One game characteristic to register: its enumeration, its member name and its start value (a bool or a whole number).</summary>
[Serializable]
public class CharacteristicDefault
{
    public string Type { get; init; }
    public string Name { get; init; }
    public JsonElement Value { get; init; }
}

/// <summary>
/// The start values of the characteristics: the game characteristics, in registration order, and the
/// player's power. Entries that name no known characteristic, or whose value is neither a bool nor a
/// whole number, are logged and dropped when the file loads.
/// </summary>
public class CharacteristicDefaultsDef : Asset
{
    [System.Text.Json.Serialization.JsonInclude] public CharacteristicDefault[] GameCharacteristics { get; internal set; } = Array.Empty<CharacteristicDefault>(); // internal: its lint passes drop bad entries
    public long PlayerPowerStartValue { get; init; } = 1000;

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

    /// <summary>Drops the entries that cannot be used (its lint passes), each a named fault.</summary>
    public void Check(string file, ContentReport report) => ContentLints.Scope(report).Lint(this, file);
}

/// <summary>An entry names a characteristic of a known enumeration and a start value of its kind; another is dropped.</summary>
public sealed class CharacteristicsResolve : IContentLint<CharacteristicDefaultsDef>
{
    public void Check(CharacteristicDefaultsDef def, ContentScope scope) =>
        def.GameCharacteristics = (def.GameCharacteristics ?? Array.Empty<CharacteristicDefault>()).Where(entry =>
        {
            if (CharacteristicDefaultsDef.TryResolve(entry, out _, out _, out var why)) return true;
            scope.Fault("GameCharacteristics", $"skipped a characteristic: {why}");
            return false;
        }).ToArray();
}

/// <summary>A characteristic has one start value; a second entry for it is dropped.</summary>
public sealed class CharacteristicsAreSingle : IContentLint<CharacteristicDefaultsDef>
{
    public void Check(CharacteristicDefaultsDef def, ContentScope scope)
    {
        var seen = new HashSet<Enum>();
        def.GameCharacteristics = def.GameCharacteristics.Where(entry =>
        {
            CharacteristicDefaultsDef.TryResolve(entry, out var key, out _, out _);
            if (seen.Add(key)) return true;
            scope.Fault("GameCharacteristics", $"skipped a second entry for {entry.Type}.{entry.Name}");
            return false;
        }).ToArray();
    }
}

using System.Collections.Frozen;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castellan.Game.Core;

/// <summary>
/// The three currencies. Each member's name ends in blanks ("木 ", "水晶 ", "赠送  "); C# names cannot,
/// so the full name is carried by <see cref="MemberNameAttribute"/> and read through
/// <see cref="CurrencyTypeNames.MemberName"/>. Those full names are part of the save keys and are how the
/// content files name a currency (a number works too).
/// </summary>
[JsonConverter(typeof(CurrencyTypeJsonConverter))]
public enum CurrencyType
{
    /// <summary>Wood.</summary>
    [MemberName("木 ")] 木 = 0,

    /// <summary>Crystal.</summary>
    [MemberName("水晶 ")] 水晶 = 1,

    /// <summary>The premium currency.</summary>
    [MemberName("赠送  ")] 赠送 = 2,
}

/// <summary>The full member name of an enumeration member whose name a C# identifier cannot spell.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MemberNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class CurrencyTypeNames
{
    private static readonly FrozenDictionary<CurrencyType, string> s_names = Enum.GetValues<CurrencyType>()
        .ToFrozenDictionary(t => t, t => typeof(CurrencyType).GetField(t.ToString())!
            .GetCustomAttribute<MemberNameAttribute>()!.Name);

    private static readonly FrozenDictionary<string, CurrencyType> s_byName =
        s_names.ToFrozenDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    /// <summary>The member's full name, trailing blanks included; a value outside the three gives its number.</summary>
    public static string MemberName(this CurrencyType type) =>
        s_names.TryGetValue(type, out var name) ? name : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The currency with exactly this full name (blanks count).</summary>
    public static bool TryParse(string name, out CurrencyType type) => s_byName.TryGetValue(name, out type);
}

/// <summary>Reads a currency from its full member name or its number; writes the full member name.</summary>
public sealed class CurrencyTypeJsonConverter : JsonConverter<CurrencyType>
{
    public override CurrencyType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
            return (CurrencyType)number;
        if (reader.TokenType == JsonTokenType.String && CurrencyTypeNames.TryParse(reader.GetString()!, out var type))
            return type;
        throw new JsonException($"not a currency: {(reader.TokenType == JsonTokenType.String ? "\"" + reader.GetString() + "\"" : reader.TokenType.ToString())}");
    }

    public override void Write(Utf8JsonWriter writer, CurrencyType value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.MemberName());
}

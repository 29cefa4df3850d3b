using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castellan.Engine;

/// <summary>
/// The full name of an enumeration member whose name a C# identifier cannot spell (for example one that
/// ends in blanks). Content files and save keys use the full name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MemberNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class EnumMemberNames
{
    private sealed record Table(Dictionary<long, string> ByValue, Dictionary<string, long> ByName, bool HasFullNames);

    private static readonly ConcurrentDictionary<Type, Table> s_tables = new();

    private static Table For(Type enumType) => s_tables.GetOrAdd(enumType, static t =>
    {
        var byValue = new Dictionary<long, string>();
        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        bool full = false;
        foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var attribute = field.GetCustomAttribute<MemberNameAttribute>();
            full |= attribute != null;
            var name = attribute?.Name ?? field.Name;
            long value = Convert.ToInt64(field.GetValue(null));
            byValue.TryAdd(value, name);
            byName.TryAdd(name, value);
        }
        return new Table(byValue, byName, full);
    });

    /// <summary>The member's full name; a value that names no member gives its number.</summary>
    public static string MemberName(Enum value)
    {
        long number = Convert.ToInt64(value);
        return For(value.GetType()).ByValue.TryGetValue(number, out var name)
            ? name
            : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The member with exactly this full name (blanks and case count).</summary>
    public static bool TryParse<T>(string name, out T value) where T : struct, Enum
    {
        if (name != null && For(typeof(T)).ByName.TryGetValue(name, out long number))
        {
            value = (T)Enum.ToObject(typeof(T), number);
            return true;
        }
        value = default;
        return false;
    }

    internal static bool HasFullNames(Type enumType) => For(enumType).HasFullNames;

    internal static bool TryParse(Type enumType, string name, out long number) => For(enumType).ByName.TryGetValue(name, out number);
}

/// <summary>Reads an enumeration with full member names from its exact full name or its number; writes the full name.</summary>
public sealed class MemberNameEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum && EnumMemberNames.HasFullNames(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
                return (T)Enum.ToObject(typeof(T), number);
            if (reader.TokenType == JsonTokenType.String && EnumMemberNames.TryParse(typeof(T), reader.GetString()!, out number))
                return (T)Enum.ToObject(typeof(T), number);
            var shown = reader.TokenType == JsonTokenType.String ? "\"" + reader.GetString() + "\"" : reader.TokenType.ToString();
            throw new JsonException($"{shown} is not a {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(EnumMemberNames.MemberName(value));
    }
}

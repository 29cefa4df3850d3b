/*
 * Stores a value as a JSON object that pairs a kind tag with the value, and reads it back only
 * when the tag fits the type the caller asks for. EncodeEntry and DecodeEntry take the kind from
 * SaveValueTypes.KindOf and pass it to Encode and Decode, which handle simple kinds directly and
 * leave lists and records to JsonSerializer. Maps hold a full entry per key, so EncodeMap and
 * DecodeMap lead back into the same path. DecodeElement reads one list record with stricter
 * options.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Castellan.Engine.SaveFiles;

/// <summary>Turns values of the closed set of save types into JSON nodes and back.</summary>
internal static class SaveValueCodec
{
    /// <summary>
    /// Must stay above s_recordOptions: static fields are initialised in textual order, and that
    /// field copies these options, so it would be handed null if it ran first.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // Records may keep their data in public fields, which the serializer skips by default.
        // Named literals let a NaN or infinity inside a list or record be written as a string,
        // spelled as EncodeFloat spells it.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = false,
        };
        options.Converters.Add(new DateTimeTicksConverter());
        return options;
    }

    /// <summary>An entry of the file: the value's kind beside the value.</summary>
    public static JsonObject EncodeEntry(object? value, Type type)
    {
        var kind = SaveValueTypes.KindOf(type);
        return new JsonObject
        {
            ["type"] = SaveValueTypes.Tag(kind),
            ["value"] = Encode(value, type, kind),
        };
    }

    private static JsonNode? Encode(object? value, Type type, SaveKind kind)
    {
        switch (kind)
        {
            case SaveKind.Bool: return JsonValue.Create((bool)value!);
            case SaveKind.Int: return JsonValue.Create((int)value!);
            case SaveKind.Long: return JsonValue.Create((long)value!);
            case SaveKind.Float: return EncodeFloat((float)value!);
            case SaveKind.String: return value == null ? null : JsonValue.Create((string)value);
            case SaveKind.DateTime: return EncodeDateTime((DateTime)value!);
            // Enums are stored by number, so renaming a member keeps existing saves readable while
            // renumbering changes what they mean.
            case SaveKind.Enum: return JsonValue.Create(Convert.ToInt64(value));
            case SaveKind.Map: return value == null ? null : EncodeMap((System.Collections.IDictionary)value);
            // Lists, records and nullable types land here: an int? of 5 has the kind Record and
            // becomes the bare number 5 under the tag "record".
            default: return JsonSerializer.SerializeToNode(value, type, Options);
        }
    }

    /// <summary>
    /// JSON has no number token for NaN or the infinities, so these go out as strings that
    /// ReadFloat maps back.
    /// </summary>
    private static JsonValue EncodeFloat(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value)
        : JsonValue.Create(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");

    private static JsonObject EncodeMap(System.Collections.IDictionary map)
    {
        var result = new JsonObject();
        foreach (System.Collections.DictionaryEntry pair in map)
        {
            var key = (string)pair.Key;
            if (pair.Value == null)
            {
                // Null has no runtime type to take a kind from, so it is tagged as a string, a
                // kind whose decoding accepts null.
                result[key] = new JsonObject { ["type"] = "string", ["value"] = null };
                continue;
            }
            // The kind comes from the value's runtime type, not the map's declared one, so a map
            // of objects holding 3 and "a" stores an int entry and a string entry.
            var valueType = pair.Value.GetType();
            if (!SaveValueTypes.IsMapPrimitive(valueType) && !valueType.IsEnum)
                throw new SaveTypeException($"map entry '{key}' holds a {valueType.FullName}, which a save file cannot store");
            result[key] = EncodeEntry(pair.Value, valueType);
        }
        return result;
    }

    private static JsonObject EncodeDateTime(DateTime value) => new()
    {
        ["ticks"] = value.Ticks,
        ["kind"] = value.Kind.ToString(),
    };

    private static DateTime DecodeDateTime(JsonNode? node)
    {
        if (node is not JsonObject obj) throw new SaveTypeException("a date-time is not an object of ticks and kind");
        long ticks = obj["ticks"]!.GetValue<long>();
        var kind = (obj["kind"]?.GetValue<string>()) switch
        {
            "Utc" => DateTimeKind.Utc,
            "Local" => DateTimeKind.Local,
            "Unspecified" => DateTimeKind.Unspecified,
            var other => throw new SaveTypeException($"unknown date-time kind '{other}'"),
        };
        return new DateTime(ticks, kind);
    }

    /// <summary>Reads an entry as <paramref name="type"/>; throws <see cref="SaveTypeException"/> or a JSON error when it cannot.</summary>
    public static object? DecodeEntry(JsonObject entry, Type type)
    {
        var expected = SaveValueTypes.KindOf(type);
        var tag = entry["type"]?.GetValue<string>();
        if (!SaveValueTypes.TryParseTag(tag, out var stored))
            throw new SaveTypeException($"unknown stored kind '{tag}'");
        // Kinds must match exactly, with no widening: an int entry asked for as long fails with
        // "holds a int, not a long (Int64)".
        if (stored != expected)
            throw new SaveTypeException($"holds a {SaveValueTypes.Tag(stored)}, not a {SaveValueTypes.Tag(expected)} ({type.Name})");
        // An absent value and a stored null look the same here. Decode then throws for Bool, Int,
        // Long, Float, DateTime and Enum, and returns null for the other kinds.
        return Decode(entry["value"], type, expected);
    }

    // A list's records are read one by one, and a record with members the type does not have is not one of them.
    private static readonly JsonSerializerOptions s_recordOptions = new(Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>One record of a stored list, read as <typeparamref name="T"/>; throws when it cannot be.</summary>
    public static T DecodeElement<T>(JsonNode? node) =>
        node == null ? default! : (T)JsonSerializer.Deserialize(node, typeof(T), s_recordOptions)!;

    private static object? Decode(JsonNode? node, Type type, SaveKind kind)
    {
        switch (kind)
        {
            case SaveKind.Bool: return Required(node).GetValue<bool>();
            case SaveKind.Int: return Required(node).GetValue<int>();
            case SaveKind.Long: return Required(node).GetValue<long>();
            case SaveKind.Float: return ReadFloat(Required(node));
            case SaveKind.String: return node?.GetValue<string>();
            case SaveKind.DateTime: return DecodeDateTime(node);
            // Enum.ToObject does not require a defined member, so a stored 99 comes back as 99
            // even when the enum has no name for it.
            case SaveKind.Enum: return Enum.ToObject(type, Required(node).GetValue<long>());
            case SaveKind.Map: return node == null ? null : DecodeMap(node, type);
            default: return node == null ? null : JsonSerializer.Deserialize(node, type, Options);
        }
    }

    private static float ReadFloat(JsonNode node)
    {
        var value = node.AsValue();
        // Strings are tried first because non-finite values are written that way; a quoted "1.5"
        // is refused rather than parsed.
        if (value.TryGetValue<string>(out var text))
        {
            return text switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new SaveTypeException($"'{text}' is not a number"),
            };
        }
        return value.GetValue<float>();
    }

    private static JsonNode Required(JsonNode? node) =>
        node ?? throw new SaveTypeException("the stored value is empty");

    private static object DecodeMap(JsonNode node, Type type)
    {
        if (node is not JsonObject obj) throw new SaveTypeException("a map is not a JSON object");
        var valueType = SaveValueTypes.MapValueType(type)!;
        var map = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, child) in obj)
        {
            if (child is not JsonObject entry) throw new SaveTypeException($"map entry '{key}' has no kind");
            if (valueType == typeof(object))
            {
                var tag = entry["type"]?.GetValue<string>();
                if (!SaveValueTypes.TryParseTag(tag, out var stored) || !IsBoxable(stored))
                    throw new SaveTypeException($"map entry '{key}' has the unknown kind '{tag}'");
                // A map of objects gives no value type, so the entry's own tag picks one from a
                // fixed set. An enum's type is not in the file, so its number comes back as a
                // boxed long: a stored enum 3 reads as 3L.
                map[key] = stored switch
                {
                    SaveKind.Bool => Decode(entry["value"], typeof(bool), stored),
                    SaveKind.Int => Decode(entry["value"], typeof(int), stored),
                    SaveKind.Long or SaveKind.Enum => Decode(entry["value"], typeof(long), SaveKind.Long),
                    SaveKind.Float => Decode(entry["value"], typeof(float), stored),
                    SaveKind.DateTime => Decode(entry["value"], typeof(DateTime), stored),
                    _ => Decode(entry["value"], typeof(string), SaveKind.String),
                };
            }
            else
            {
                try
                {
                    map[key] = DecodeEntry(entry, valueType);
                }
                catch (SaveTypeException e)
                {
                    // Putting the key in front makes one sentence, such as "map entry 'hp' holds a
                    // long, not a int (Int32)". JSON errors are not caught and pass through
                    // without the key.
                    throw new SaveTypeException($"map entry '{key}' {e.Message}");
                }
            }
        }
        return map;
    }

    /// <summary>
    /// Lists, maps and records are left out because rebuilding them needs a C# type that the tag
    /// alone cannot supply.
    /// </summary>
    private static bool IsBoxable(SaveKind kind) =>
        kind is SaveKind.Bool or SaveKind.Int or SaveKind.Long or SaveKind.Float or SaveKind.String
            or SaveKind.DateTime or SaveKind.Enum;

    /// <summary>Date-times inside lists and records keep their ticks and kind exactly.</summary>
    private sealed class DateTimeTicksConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Parsing consumes the whole value and leaves the reader on its last token, where the
            // serializer requires a converter to stop.
            var node = JsonNode.Parse(ref reader);
            return DecodeDateTime(node);
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            EncodeDateTime(value).WriteTo(writer);
    }
}

/// <summary>A stored value that cannot be read as the type asked for, or a value of a type a save file cannot hold.</summary>
public sealed class SaveTypeException(string message) : Exception(message);

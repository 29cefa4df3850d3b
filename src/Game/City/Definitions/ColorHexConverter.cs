using System.Text.Json;
using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>Colours in the city's definition files, as "#RRGGBB" or "#RRGGBBAA" (read through
/// <see cref="CityDefinitions.JsonOptions"/>).</summary>
public sealed class ColorHexConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString();
        if (!Color.TryParseHex(text, out var c)) throw new JsonException($"not a colour: \"{text}\"");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

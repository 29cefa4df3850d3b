/*
 * Checks the JSON form of a Color under CityDefinitions.JsonOptions, once as a round trip and once
 * with a text that can't be read. Tinted only carries the colour as a property.
 */
using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.City;

namespace Castellan.Game.Tests.City;

public class ColorHexConverterTests
{
    private sealed class Tinted
    {
        public Color Tint { get; set; }
    }

    [Theory]
    [InlineData("#FF000080", "#FF000080")]
    [InlineData("#00FF00", "#00FF00FF")] // six digits are opaque
    public void Colours_are_read_from_hex_text_and_written_back_with_their_alpha(string text, string written)
    {
        var read = JsonSerializer.Deserialize<Tinted>($"{{\"Tint\":\"{text}\"}}", CityDefinitions.JsonOptions)!;
        Assert.Equal(written, read.Tint.ToHex());
        Assert.Contains($"\"{written}\"", JsonSerializer.Serialize(read, CityDefinitions.JsonOptions));
    }

    [Fact]
    public void A_text_that_is_no_colour_is_named_in_the_fault()
    {
        // The message must quote the bad text, so that the faulty entry can be found in a long
        // file.
        var ex = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Tinted>("{\"Tint\":\"reddish\"}", CityDefinitions.JsonOptions));
        Assert.Contains("not a colour: \"reddish\"", ex.Message);
    }
}

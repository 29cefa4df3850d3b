using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>
/// The three currencies. Each member's name ends in blanks ("木 ", "水晶 ", "赠送  "); C# names cannot,
/// so the full name is carried by <see cref="MemberNameAttribute"/> and read through
/// <see cref="CurrencyTypeNames.MemberName"/>. Those full names are part of the save keys and are how the
/// content files name a currency (a number works too).
/// </summary>
[JsonConverter(typeof(MemberNameEnumConverterFactory))]
public enum CurrencyType
{
    /// <summary>Wood.</summary>
    [MemberName("木 ")] 木 = 0,

    /// <summary>Crystal.</summary>
    [MemberName("水晶 ")] 水晶 = 1,

    /// <summary>The premium currency.</summary>
    [MemberName("赠送  ")] 赠送 = 2,
}

public static class CurrencyTypeNames
{
    /// <summary>The member's full name, trailing blanks included; a value outside the three gives its number.</summary>
    public static string MemberName(this CurrencyType type) => EnumMemberNames.MemberName(type);

    /// <summary>The name as a text shows it: the member name without its trailing blanks, which belong to the save
    /// keys and the content files only ("250 木" in a notice, not "250 木 ").</summary>
    public static string DisplayName(this CurrencyType type) => type.MemberName().TrimEnd(' ');

    /// <summary>The currency with exactly this full name (blanks count).</summary>
    public static bool TryParse(string name, out CurrencyType type) => EnumMemberNames.TryParse(name, out type);
}

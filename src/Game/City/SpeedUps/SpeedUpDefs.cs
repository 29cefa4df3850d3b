using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.City;

public enum SpeedUpType
{
    General = 0,
    Building = 1,
    Training = 2,
    Research = 3,
    Healing = 4,
    /// <summary>The price table of instant completion.</summary>
    InstantUpgrading = 5,
}

/// <summary>The duration class of a speed-up item.</summary>
public enum SpeedUpId
{
    _1Minute = 0,
    _5Minute = 1,
    _10Minute = 2,
    _15Minute = 3,
    _30Minute = 4,
    _60Minute = 5,
    _3Hour = 6,
    _8Hour = 7,
    _15Hour = 8,
    _1Day = 9,
    _3Day = 10,
    _7Day = 11,
    _30Day = 12,
}

/// <summary>One speed-up item.</summary>
public sealed class SpeedUpDef
{
    public SpeedUpId SpeedUpId { get; init; }
    public string Name { get; init; } = "";
    public string ShortName { get; init; } = "";
    [SpriteName] [JsonPropertyName("Icon")] public string? IconName { get; init; }
    [JsonIgnore] public Sprite? Icon => Sprites.Get(IconName);
    /// <summary>Seconds; positive (checked at load).</summary>
    [Range(0, AboveMin = true, Message = "has a duration of {0} s; it must be positive. The item is dropped.")] public long Duration { get; init; }
    /// <summary>May be bought with the premium currency when not owned.</summary>
    public bool Sellable { get; init; }
    /// <summary>Premium per item.</summary>
    [Range(0, Message = "has a negative price {0}. The item is dropped.")] public int Price { get; init; }
}

/// <summary>The items of one speed-up type, in ascending duration.</summary>
public sealed class SpeedUpTypeDef
{
    public SpeedUpType SpeedUpType { get; init; }
    [JsonInclude] public SpeedUpDef[] SpeedUpDefs { get; internal set; } = Array.Empty<SpeedUpDef>(); // internal: its lint passes drop bad entries
}

/// <summary>Every speed-up table.</summary>
public sealed class SpeedUpDefs : Asset
{
    public SpeedUpTypeDef[] SpeedUpTypeDefs { get; init; } = Array.Empty<SpeedUpTypeDef>();

    public SpeedUpDefs() { }

    public SpeedUpDefs(SpeedUpTypeDef[] types) => SpeedUpTypeDefs = types;

    /// <summary>The items of the first entry of that type, or null.</summary>
    public SpeedUpDef[]? GetSpeedUpDefs(SpeedUpType type)
    {
        foreach (var t in SpeedUpTypeDefs)
            if (t.SpeedUpType == type) return t.SpeedUpDefs;
        return null;
    }

    /// <summary>The first item with that id among the entries of that type, or null.</summary>
    public SpeedUpDef? GetSpeedUpDef(SpeedUpType type, SpeedUpId id)
    {
        var defs = GetSpeedUpDefs(type);
        if (defs == null) return null;
        foreach (var d in defs)
            if (d.SpeedUpId == id) return d;
        return null;
    }

    /// <summary>
    /// Checks the tables read from <paramref name="file"/> and mends what can be mended, one named fault per problem: items with a duration
    /// that is not positive are dropped (a zero duration would never shorten anything and would stall the instant
    /// price), items with a negative price are dropped, each table is put in ascending duration, and the
    /// <see cref="SpeedUpType.InstantUpgrading"/> table must exist and hold at least one item (the lint passes of <see cref="SpeedUpDefs"/>).
    /// </summary>
    public void Check(string file, ContentReport report) => Castellan.Game.Core.ContentLints.Scope(report).Lint(this, file);
}

/// <summary>An entry of a speed-up offer.</summary>
public sealed class SpeedUpDefWithType
{
    public SpeedUpDef SpeedUpDef;
    public SpeedUpType SpeedUpType;

    public SpeedUpDefWithType(SpeedUpDef def, SpeedUpType type)
    {
        SpeedUpDef = def;
        SpeedUpType = type;
    }
}

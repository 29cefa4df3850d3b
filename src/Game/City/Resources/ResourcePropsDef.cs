using System.Text.Json;
using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>
/// What the resource props hold and pay (content/defs/buildings/resources.json), and the production kinds'
/// tutorial amount. Checked at load: a prop with no positive production or capacity is a named error and keeps
/// its built-in values, so a gathering always ends.
/// </summary>
public sealed class ResourcePropsDef : Asset
{
    public const string Path = "defs/buildings/resources.json";

    public sealed class Prop
    {
        /// <summary>What a fault of an entry ends with.</summary>
        internal const string Fallback = "its built-in values are used.";

        public BuildingId BuildingId;
        [Known("has an unknown currency {0}; " + Fallback)] public CurrencyType CurrencyType;
        /// <summary>Paid per gathering step.</summary>
        [Range(0, AboveMin = true, Message = "needs a positive production; " + Fallback)] public long Production;
        /// <summary>The production that replaces <see cref="Production"/> after set-up (0: none).</summary>
        [Range(0, Message = "has a negative tutorial production; " + Fallback)] public long TutorialProduction;
        [Range(0, AboveMin = true, Message = "needs a positive capacity; " + Fallback)] public long Capacity;
        /// <summary>Nothing is paid per step; the whole capacity is paid when the full icon is tapped.</summary>
        public bool CollectOnlyOnEnd;
    }

    [JsonInclude, JsonPropertyName("Props")] internal Prop[] _props = Array.Empty<Prop>();

    /// <summary>The fixed amount the sawmill's first collection pays while the tutorial runs.</summary>
    public long SawmillTutorialAmount { get; init; } = 90;
    /// <summary>The highest saved tutorial state for which the sawmill gets that amount.</summary>
    public int SawmillTutorialMaxState { get; init; } = 1;
    /// <summary>A tapped prop pulses to this scale and back.</summary>
    public float PropPulseScale { get; init; } = 1.1f;
    public float PropPulseSeconds { get; init; } = 0.25f;

    [JsonIgnore] public IReadOnlyList<Prop> Props => _props;

    /// <summary>The values of the prop kind: from the file, else the built-in ones.</summary>
    public Prop Get(BuildingId id)
    {
        foreach (var p in _props)
            if (p != null && p.BuildingId == id) return p;
        return Defaults().First(p => p.BuildingId == id);
    }

    public static Prop[] Defaults() => new[]
    {
        new Prop { BuildingId = BuildingId.Tree, CurrencyType = CurrencyType.木, Production = 10, Capacity = 100 },
        new Prop { BuildingId = BuildingId.Mushroom, CurrencyType = CurrencyType.水晶, Production = 2, Capacity = 20 },
        new Prop { BuildingId = BuildingId.Crystall, CurrencyType = CurrencyType.水晶, Production = 3, TutorialProduction = 10, Capacity = 30 },
        new Prop { BuildingId = BuildingId.Thorns, CurrencyType = CurrencyType.赠送, Production = 1, Capacity = 15, CollectOnlyOnEnd = true },
    };

    public static ResourcePropsDef Load(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var scope = ContentLints.Scope(found);
        var def = scope.Check(Content.LoadJson<ResourcePropsDef>(Path, found, CityDefinitions.JsonOptions), Path, ContentRules.Checks.Sprites)
            ?? new ResourcePropsDef { _props = Defaults() };
        def.Name = "ResourcePropsDef";
        return def;
    });

    /// <summary>Drops unusable entries (each a named error); the built-in values then stand for them.</summary>
    public void Check(ContentReport report) => ContentLints.Scope(report).Lint(this, Path);
}

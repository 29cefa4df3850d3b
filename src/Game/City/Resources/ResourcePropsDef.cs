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
        public BuildingId BuildingId;
        public CurrencyType CurrencyType;
        /// <summary>Paid per gathering step.</summary>
        public long Production;
        /// <summary>The production that replaces <see cref="Production"/> after set-up (0: none).</summary>
        public long TutorialProduction;
        public long Capacity;
        /// <summary>Nothing is paid per step; the whole capacity is paid when the full icon is tapped.</summary>
        public bool CollectOnlyOnEnd;
    }

    [JsonInclude, JsonPropertyName("Props")] internal Prop[] _props = Array.Empty<Prop>();

    /// <summary>The fixed amount the sawmill's first collection pays while the tutorial runs.</summary>
    public long SawmillTutorialAmount = 90;
    /// <summary>The highest saved tutorial state for which the sawmill gets that amount.</summary>
    public int SawmillTutorialMaxState = 1;
    /// <summary>A tapped prop pulses to this scale and back.</summary>
    public float PropPulseScale = 1.1f;
    public float PropPulseSeconds = 0.25f;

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
        var def = Content.LoadJson<ResourcePropsDef>(Path, found, CityDefinitions.JsonOptions) ?? new ResourcePropsDef { _props = Defaults() };
        def.Name = "ResourcePropsDef";
        def.Check(found);
        return def;
    });

    /// <summary>Drops unusable entries (each a named error); the built-in values then stand for them.</summary>
    public void Check(ContentReport report)
    {
        var kept = new List<Prop>();
        var seen = new HashSet<BuildingId>();
        var kinds = Defaults().Select(p => p.BuildingId).ToHashSet();
        foreach (var p in _props ?? Array.Empty<Prop>())
        {
            if (p == null) continue;
            var why = !kinds.Contains(p.BuildingId) ? "is not a resource prop"
                : !seen.Add(p.BuildingId) ? "is listed twice"
                : !Enum.IsDefined(p.CurrencyType) ? $"has an unknown currency {(int)p.CurrencyType}"
                : p.Production <= 0 ? "needs a positive production"
                : p.TutorialProduction < 0 ? "has a negative tutorial production"
                : p.Capacity <= 0 ? "needs a positive capacity"
                : null;
            if (why != null) { report.Add(Path, $"prop {p.BuildingId}", $"{why}; its built-in values are used."); continue; }
            kept.Add(p);
        }
        _props = kept.ToArray();
    }
}

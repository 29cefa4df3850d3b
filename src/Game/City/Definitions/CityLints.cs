using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>A speed-up type has one table; a second one is named (lookups take the first).</summary>
public sealed class SpeedUpTablesAreSingle : IContentLint<SpeedUpDefs>
{
    public void Check(SpeedUpDefs defs, ContentScope scope)
    {
        var seen = new HashSet<SpeedUpType>();
        foreach (var t in defs.SpeedUpTypeDefs)
            if (!seen.Add(t.SpeedUpType))
                scope.Fault($"Speed-up table {t.SpeedUpType}", "is listed more than once; only the first is used.");
    }
}

/// <summary>An item that breaks its declared rules (a duration that is not positive would never shorten anything and
/// would stall the instant price; a negative price) is dropped, named by its first broken rule.</summary>
public sealed class SpeedUpItemRules : IContentLint<SpeedUpDefs>
{
    public void Check(SpeedUpDefs defs, ContentScope scope)
    {
        foreach (var t in defs.SpeedUpTypeDefs)
            t.SpeedUpDefs = (t.SpeedUpDefs ?? Array.Empty<SpeedUpDef>()).Where(d => d != null
                && ContentRules.CheckEntry(d, $"Speed-up {t.SpeedUpType}/{d.SpeedUpId}", scope.File, scope.Report, firstOnly: true)).ToArray();
    }
}

/// <summary>Each table is in ascending duration; one that is not is named and sorted.</summary>
public sealed class SpeedUpTablesAscend : IContentLint<SpeedUpDefs>
{
    public void Check(SpeedUpDefs defs, ContentScope scope)
    {
        foreach (var t in defs.SpeedUpTypeDefs)
        {
            for (var i = 1; i < t.SpeedUpDefs.Length; i++)
            {
                if (t.SpeedUpDefs[i].Duration >= t.SpeedUpDefs[i - 1].Duration) continue;
                scope.Fault($"Speed-up table {t.SpeedUpType}", "is not in ascending duration; it is sorted.");
                break;
            }
            t.SpeedUpDefs = t.SpeedUpDefs.OrderBy(d => d.Duration).ToArray();
        }
    }
}

/// <summary>The <see cref="SpeedUpType.InstantUpgrading"/> table exists and holds at least one item.</summary>
public sealed class InstantSpeedUpsArePriced : IContentLint<SpeedUpDefs>
{
    public void Check(SpeedUpDefs defs, ContentScope scope)
    {
        if (defs.GetSpeedUpDefs(SpeedUpType.InstantUpgrading) is not { Length: > 0 })
            scope.Fault("Speed-up table InstantUpgrading", "is missing or empty; instant completion cannot be priced.");
    }
}

/// <summary>A prop entry names a resource prop kind, once; another entry is dropped (the built-in values stand for it).</summary>
public sealed class ResourcePropsAreKnownAndSingle : IContentLint<ResourcePropsDef>
{
    public void Check(ResourcePropsDef def, ContentScope scope)
    {
        var kinds = ResourcePropsDef.Defaults().Select(p => p.BuildingId).ToHashSet();
        var seen = new HashSet<BuildingId>();
        def._props = (def._props ?? Array.Empty<ResourcePropsDef.Prop>()).Where(p =>
        {
            if (p == null) return false;
            var why = !kinds.Contains(p.BuildingId) ? "is not a resource prop" : !seen.Add(p.BuildingId) ? "is listed twice" : null;
            if (why != null) scope.Fault($"prop {p.BuildingId}", $"{why}; {ResourcePropsDef.Prop.Fallback}");
            return why == null;
        }).ToArray();
    }
}

/// <summary>A prop entry that breaks its declared rules is dropped, named by its first broken rule (the built-in values stand for it).</summary>
public sealed class ResourcePropRules : IContentLint<ResourcePropsDef>
{
    public void Check(ResourcePropsDef def, ContentScope scope) =>
        def._props = def._props.Where(p => ContentRules.CheckEntry(p, $"prop {p.BuildingId}", scope.File, scope.Report, firstOnly: true)).ToArray();
}

/// <summary>The grid's tile kinds: each known and listed once, and the palette has a White and a Taken tile.</summary>
public sealed class GridTileKinds : IContentLint<GridDef>
{
    public void Check(GridDef def, ContentScope scope)
    {
        var seen = new HashSet<TileType>();
        foreach (var t in def.Tiles)
        {
            if (!Enum.IsDefined(t.TileType)) scope.Fault($"Grid tile kind {(int)t.TileType}", "is unknown.");
            else if (!seen.Add(t.TileType)) scope.Fault($"Grid tile kind {t.TileType}", "is listed twice.");
        }
        if (!seen.Contains(TileType.White)) scope.Fault("Tiles", "Grid palette has no White tile: no cell would be free.");
        if (!seen.Contains(TileType.Taken)) scope.Fault("Tiles", "Grid palette has no Taken tile.");
    }
}

/// <summary>The grid has a buildable area, and every area has cells.</summary>
public sealed class GridBuildableAreas : IContentLint<GridDef>
{
    public void Check(GridDef def, ContentScope scope)
    {
        foreach (var a in def.BuildableAreas)
            if (a.Width <= 0 || a.Height <= 0) scope.Fault($"Grid buildable area at ({a.X}, {a.Y})", "has no cells.");
        if (def.BuildableAreas.Length == 0) scope.Fault("BuildableAreas", "Grid has no buildable area.");
    }
}

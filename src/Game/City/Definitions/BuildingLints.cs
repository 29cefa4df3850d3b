using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>A building that cannot be used is dropped: an unknown id, an id defined twice (the later one), no levels.</summary>
public sealed class UsableBuildings : IContentLint<BuildingDefs>
{
    public void Check(BuildingDefs defs, ContentScope scope)
    {
        var kept = new List<BuildingDef>();
        var seen = new HashSet<BuildingId>();
        foreach (var d in defs._buildingDefs ?? Array.Empty<BuildingDef>())
        {
            if (d == null) continue;
            if (!Enum.IsDefined(d.BuildingId)) scope.Fault($"Building {(int)d.BuildingId}", "unknown building id; skipped.");
            else if (!seen.Add(d.BuildingId)) scope.Fault($"Building {d.BuildingId}", "defined twice; the later one is skipped.");
            else if (d.BuildingLevels == null || d.BuildingLevels.Length == 0) scope.Fault($"Building {d.BuildingId}", "has no levels; skipped.");
            else kept.Add(d);
        }
        defs._buildingDefs = kept.ToArray();
    }
}

/// <summary>
/// The declared rules of each building and of its levels, named by building and level: a missing level is made
/// empty, level numbers rise, and a cost, requirement or upgrade that breaks its rules is dropped.
/// </summary>
public sealed class BuildingEntryRules : IContentLint<BuildingDefs>
{
    public void Check(BuildingDefs defs, ContentScope scope)
    {
        var file = scope.File;
        foreach (var d in defs._buildingDefs)
        {
            var name = $"Building {d.BuildingId}";
            ContentRules.CheckEntry(d, name, file, scope.Report);
            for (var i = 0; i < d.BuildingLevels.Length; i++)
            {
                var place = $"{name} level {i}";
                var l = d.BuildingLevels[i];
                if (l == null) { scope.Fault(place, "missing."); d.BuildingLevels[i] = l = new BuildingLevel(); }
                ContentRules.CheckEntry(l, place, file, scope.Report);
                if (i > 0 && l.LevelNumber <= d.BuildingLevels[i - 1].LevelNumber)
                    scope.Fault(place, $"level number {l.LevelNumber} does not rise above the one before.");
                l.BuildingCosts = Kept(l.BuildingCosts, place, scope);
                l.BuildingRequirements = Kept(l.BuildingRequirements, place, scope);
                l.BuildingUpgrades = Kept(l.BuildingUpgrades, place, scope);
            }
        }
    }

    // The entries that keep their rules; each dropped one is named by its first broken rule.
    private static T[] Kept<T>(T[]? entries, string place, ContentScope scope) =>
        (entries ?? Array.Empty<T>()).Where(e => ContentRules.CheckEntry(e!, place, scope.File, scope.Report, firstOnly: true)).ToArray();
}

/// <summary>Every requirement names a kept building and a level that building has, or it could never be met.</summary>
public sealed class BuildingRequirementsCanBeMet : IContentLint<BuildingDefs>
{
    public void Check(BuildingDefs defs, ContentScope scope)
    {
        foreach (var d in defs.Defs)
        foreach (var l in d.BuildingLevels)
        foreach (var r in l.BuildingRequirements)
        {
            var required = defs.GetDef(r.BuildingId);
            if (required == null) scope.Fault($"Building {d.BuildingId}", $"requires {r.BuildingId}, which has no definition.");
            else if (!required.BuildingLevels.Any(rl => rl != null && rl.LevelNumber >= r.LevelRequirement))
                scope.Fault($"Building {d.BuildingId}", $"level {l.LevelNumber} requires {r.BuildingId} level {r.LevelRequirement}, which it never reaches.");
        }
    }
}

/// <summary>The templates file: an id listed twice (the first is used), a building without a template, a bad footprint.
/// The templates of the buildings that pass are the ones built.</summary>
public sealed class BuildingTemplatesCoverBuildings : IContentLint<BuildingTemplates.File>
{
    public void Check(BuildingTemplates.File file, ContentScope scope)
    {
        var entries = new Dictionary<BuildingId, BuildingTemplates.Entry>();
        foreach (var e in file.Templates ?? Array.Empty<BuildingTemplates.Entry>())
        {
            if (e == null) continue;
            if (!entries.TryAdd(e.BuildingId, e)) scope.Fault($"Template of {e.BuildingId}", "listed twice; the first is used.");
        }
        var kept = new List<BuildingTemplates.Entry>();
        foreach (var d in scope.Get<BuildingDefs>()?.Defs ?? Array.Empty<BuildingDef>())
        {
            if (!entries.TryGetValue(d.BuildingId, out var e)) scope.Fault($"Building {d.BuildingId}", "has no template.");
            else if (e.Size is not { Length: 2 } || e.Size[0] <= 0 || e.Size[1] <= 0)
                scope.Fault($"Template of {d.BuildingId}", "footprint size must be two positive numbers.");
            else kept.Add(e);
        }
        file.Templates = kept.ToArray();
    }
}

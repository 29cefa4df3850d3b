using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// Loads the city's definitions from content/ and checks them. Every fault is a named error in the engine log;
/// a definition that cannot be used is skipped (an id listed twice, no levels), a bad entry inside one is dropped.
/// </summary>
public static class CityDefinitions
{
    public const string BuildingsPath = "defs/buildings/buildings.json";
    public const string TemplatesPath = "defs/buildings/templates.json";
    public const string SettingsPath = "defs/buildings/settings.json";
    public const string TextsPath = "defs/buildings/texts.json";
    public const string ActionsPath = "defs/buildings/actions.json";
    public const string SpeedUpsPath = "defs/speedups.json";
    public const string GridPath = "defs/grid.json";

    public static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions(Content.JsonOptions);
        o.Converters.Add(new ColorHexConverter());
        return o;
    }

    private static T? Read<T>(string path, ContentReport report) where T : class => SpriteNames.LoadChecked<T>(path, report, JsonOptions);

    /// <summary>The city's definition assets for a context's definition list (each bound under its own type):
    /// building definitions with their templates, settings, texts, interface icons, speed-up tables, what the
    /// resource props hold and the builder trips' templates.</summary>
    public static List<Asset> LoadAll(ContentReport? report = null) => ContentReport.Run(report, r => new List<Asset>
    {
        LoadBuildingDefs(r),
        LoadSettings(r),
        LoadTexts(r),
        LoadActionDefs(r),
        LoadSpeedUps(r),
        ResourcePropsDef.Load(r),
        BuilderPathSettingsDef.Load(r),
    });

    // ---- buildings ----

    /// <summary>The building definitions with their templates (<see cref="BuildingDefs.GetPrefab"/>).</summary>
    public static BuildingDefs LoadBuildingDefs(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var defs = Read<BuildingDefs>(BuildingsPath, found) ?? new BuildingDefs();
        defs.Name = "BuildingDefs";
        Check(defs, found);
        var templates = Read<BuildingTemplates.File>(TemplatesPath, found);
        defs.SetPrefabs(BuildingTemplates.Build(defs, templates, found));
        return defs;
    });

    /// <summary>
    /// Checks and mends the definitions of <see cref="BuildingsPath"/>, one named fault per problem: a building
    /// that cannot be used is dropped, a bad cost, requirement or upgrade inside one is dropped, and every
    /// requirement must name a defined building and a level it has.
    /// </summary>
    public static void Check(BuildingDefs defs, ContentReport report)
    {
        void Fault(string place, string message) => report.Add(BuildingsPath, place, message);
        var kept = new List<BuildingDef>();
        var seen = new HashSet<BuildingId>();
        foreach (var d in defs._buildingDefs ?? Array.Empty<BuildingDef>())
        {
            if (d == null) continue;
            var name = Enum.IsDefined(d.BuildingId) ? d.BuildingId.ToString() : ((int)d.BuildingId).ToString();
            if (!Enum.IsDefined(d.BuildingId)) { Fault($"Building {name}", "unknown building id; skipped."); continue; }
            if (!seen.Add(d.BuildingId)) { Fault($"Building {name}", "defined twice; the later one is skipped."); continue; }
            if (d.BuildingLevels == null || d.BuildingLevels.Length == 0) { Fault($"Building {name}", "has no levels; skipped."); continue; }
            if (!Enum.IsDefined(d.BuildingType)) Fault($"Building {name}", $"unknown category {(int)d.BuildingType}.");
            ContentRules.CheckEntry(d, $"Building {name}", BuildingsPath, report);
            if (d.CustomLimit && !Enum.IsDefined(d.LimitCharacteristicType)) Fault($"Building {name}", $"unknown limit characteristic {(long)d.LimitCharacteristicType}.");
            if (string.IsNullOrWhiteSpace(d.Label)) Fault($"Building {name}", "has no label.");
            for (var i = 0; i < d.BuildingLevels.Length; i++)
            {
                var l = d.BuildingLevels[i];
                if (l == null) { Fault($"Building {name} level {i}", "missing."); d.BuildingLevels[i] = l = new BuildingLevel(); }
                ContentRules.CheckEntry(l, $"Building {name} level {i}", BuildingsPath, report);
                if (i > 0 && l.LevelNumber <= d.BuildingLevels[i - 1].LevelNumber)
                    Fault($"Building {name} level {i}", $"level number {l.LevelNumber} does not rise above the one before.");
                l.BuildingCosts = (l.BuildingCosts ?? Array.Empty<BuildingCost>()).Where(c =>
                {
                    if (!Enum.IsDefined(c.CurrencyType)) { Fault($"Building {name} level {i}", $"unknown currency {(int)c.CurrencyType}; cost dropped."); return false; }
                    return ContentRules.CheckEntry(c, $"Building {name} level {i}", BuildingsPath, report);
                }).ToArray();
                l.BuildingRequirements = (l.BuildingRequirements ?? Array.Empty<BuildingRequirements>()).Where(r =>
                {
                    if (!Enum.IsDefined(r.BuildingId)) { Fault($"Building {name} level {i}", $"requirement of unknown building {(int)r.BuildingId}; dropped."); return false; }
                    return true;
                }).ToArray();
                l.BuildingUpgrades = (l.BuildingUpgrades ?? Array.Empty<BuildingUpgrades>()).Where(u =>
                {
                    if (!Enum.IsDefined(u.CharacteristicUpgradeType)) { Fault($"Building {name} level {i}", $"unknown characteristic {(long)u.CharacteristicUpgradeType}; dropped."); return false; }
                    return true;
                }).ToArray();
            }
            kept.Add(d);
        }
        // Every requirement names a kept building and a level that building has, or it could never be met.
        foreach (var d in kept)
        foreach (var l in d.BuildingLevels)
        foreach (var r in l.BuildingRequirements)
        {
            var required = kept.FirstOrDefault(k => k.BuildingId == r.BuildingId);
            if (required == null) Fault($"Building {d.BuildingId}", $"requires {r.BuildingId}, which has no definition.");
            else if (!required.BuildingLevels.Any(rl => rl != null && rl.LevelNumber >= r.LevelRequirement))
                Fault($"Building {d.BuildingId}", $"level {l.LevelNumber} requires {r.BuildingId} level {r.LevelRequirement}, which it never reaches.");
        }
        defs._buildingDefs = kept.ToArray();
    }

    public static BuildingSettingsDef LoadSettings(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var s = Read<BuildingSettingsDef>(SettingsPath, found) ?? new BuildingSettingsDef();
        s.Name = "BuildingSettingsDef";
        ContentRules.Check(s, SettingsPath, found);
        return s;
    });

    public static BuildingTextsDef LoadTexts(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var t = Read<BuildingTextsDef>(TextsPath, found) ?? new BuildingTextsDef();
        t.Name = "BuildingTextsDef";
        foreach (var (field, value) in new[]
                 {
                     (nameof(t.CollectNotification), t.CollectNotification), (nameof(t.NotEnoughResourcesForInstant), t.NotEnoughResourcesForInstant),
                     (nameof(t.NotEnoughResourcesToBuild), t.NotEnoughResourcesToBuild), (nameof(t.BuildersBusy), t.BuildersBusy),
                     (nameof(t.LevelNotification), t.LevelNotification), (nameof(t.FreeSpeedUpNotification), t.FreeSpeedUpNotification),
                 })
            if (string.IsNullOrEmpty(value)) found.Add(TextsPath, field, "text is missing.");
        return t;
    });

    public static BuildingActionDefs LoadActionDefs(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var a = Read<BuildingActionDefs>(ActionsPath, found) ?? new BuildingActionDefs();
        a.Name = "BuildingActionDefs";
        BuildingViewTemplates.Attach(a);
        return a;
    });

    public static SpeedUpDefs LoadSpeedUps(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var s = Read<SpeedUpDefs>(SpeedUpsPath, found) ?? new SpeedUpDefs();
        s.Name = "SpeedUpDefs";
        s.Check(SpeedUpsPath, found);
        return s;
    });

    public static GridDef LoadGrid(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var g = Read<GridDef>(GridPath, found) ?? new GridDef();
        g.Check(GridPath, found);
        return g;
    });
}

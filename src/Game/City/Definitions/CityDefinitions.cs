using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Core;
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

    // Reads a file and checks it in the scope: sprite names (and, with Checks.All, the declared rules), then its lint passes.
    private static T? Read<T>(string path, ContentScope scope, ContentRules.Checks checks = ContentRules.Checks.Sprites) where T : class =>
        scope.Check(Content.LoadJson<T>(path, scope.Report, JsonOptions), path, checks);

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
        var scope = ContentLints.Scope(found);
        var defs = Read<BuildingDefs>(BuildingsPath, scope) ?? scope.Lint(new BuildingDefs(), BuildingsPath);
        defs.Name = "BuildingDefs";
        var templates = scope.Check(Content.LoadJson<BuildingTemplates.File>(TemplatesPath, found, JsonOptions) ?? new BuildingTemplates.File(),
            TemplatesPath, ContentRules.Checks.Sprites)!;
        defs.SetPrefabs(BuildingTemplates.Build(defs, templates));
        return defs;
    });

    /// <summary>
    /// Checks and mends the definitions of <see cref="BuildingsPath"/>, one named fault per problem: a building
    /// that cannot be used is dropped, a bad cost, requirement or upgrade inside one is dropped, and every
    /// requirement must name a defined building and a level it has (the lint passes of <see cref="BuildingDefs"/>).
    /// </summary>
    public static void Check(BuildingDefs defs, ContentReport report) => ContentLints.Scope(report).Lint(defs, BuildingsPath);

    public static BuildingSettingsDef LoadSettings(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var s = Read<BuildingSettingsDef>(SettingsPath, ContentLints.Scope(found), ContentRules.Checks.All) ?? new BuildingSettingsDef();
        s.Name = "BuildingSettingsDef";
        return s;
    });

    public static BuildingTextsDef LoadTexts(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var t = Read<BuildingTextsDef>(TextsPath, ContentLints.Scope(found), ContentRules.Checks.All) ?? new BuildingTextsDef();
        t.Name = "BuildingTextsDef";
        return t;
    });

    public static BuildingActionDefs LoadActionDefs(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var a = Read<BuildingActionDefs>(ActionsPath, ContentLints.Scope(found)) ?? new BuildingActionDefs();
        a.Name = "BuildingActionDefs";
        BuildingViewTemplates.Attach(a);
        return a;
    });

    public static SpeedUpDefs LoadSpeedUps(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var scope = ContentLints.Scope(found);
        var s = Read<SpeedUpDefs>(SpeedUpsPath, scope) ?? scope.Lint(new SpeedUpDefs(), SpeedUpsPath);
        s.Name = "SpeedUpDefs";
        return s;
    });

    public static GridDef LoadGrid(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var scope = ContentLints.Scope(found);
        return Read<GridDef>(GridPath, scope) ?? scope.Lint(new GridDef(), GridPath);
    });
}

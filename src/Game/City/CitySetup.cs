using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// Puts the city's scene objects together from content: the grid controller with its grid and selector templates
/// and palette (content/defs/grid.json), under a parent object for the buildings. The scene builder places the
/// result and binds it by reference; the city's definition assets come from <see cref="CityDefinitions.LoadAll"/>.
/// </summary>
public static class CitySetup
{
    public const string StartLayoutPath = "defs/buildings/start_layout.json";

    /// <summary>The start city's fixed placements (content/defs/buildings/start_layout.json).</summary>
    public sealed class StartLayout
    {
        public sealed class Placement
        {
            public BuildingId BuildingId;
            public Vector3Int Cell;
        }

        public Placement BrokenCityWalls { get; init; } = new() { BuildingId = BuildingId.BrokenCityWalls };
        public Placement[] Roads { get; init; } = Array.Empty<Placement>();
        public Placement[] Props { get; init; } = Array.Empty<Placement>();

        public static StartLayout Load(ContentReport? report = null) => ContentReport.Run(report, r =>
            ContentLints.Scope(r).Check(Content.LoadJson<StartLayout>(StartLayoutPath, r, CityDefinitions.JsonOptions), StartLayoutPath)
            ?? new StartLayout());
    }

    /// <summary>A grid controller on a new scene object, its grid created at the origin, and the buildings' parent.</summary>
    public static GridController CreateGridController(GridDef? def = null, string name = "Grid Controller")
    {
        def ??= CityDefinitions.LoadGrid();
        var built = GridTemplates.Build(def);
        var buildings = new SceneObject("Buildings");
        var obj = new SceneObject(name);
        var grid = obj.AddComponent<GridController>();
        grid.Configure(built.GridPrefab, built.SelectorPrefab, built.Palette, built.SelectorFreeColor, built.SelectorTakenColor,
            built.Material, def.AnimateGrid, buildings.Transform);
        grid.EnsureCreated();
        return grid;
    }
}

using System.Numerics;
using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>Builds the template of each building kind from content/defs/buildings/templates.json: the view, the
/// sprite, the footprint with its start point on the first cell's centre, the pickable marker, the collider over
/// the footprint and the optional construction scaffold.</summary>
public static class BuildingTemplates
{
    public sealed class File
    {
        [JsonInclude] public Entry[] Templates { get; internal set; } = Array.Empty<Entry>(); // internal: its lint passes drop bad entries
    }

    public sealed class Entry
    {
        public BuildingId BuildingId { get; init; }
        public int[] Size { get; init; } = { 1, 1 };
        [SpriteName] public string? SpriteName { get; init; }
        public string SortingLayer { get; init; } = BuildingView.BuildingSortingLayer;
        /// <summary>How far the collider reaches above the footprint's top corner, in world units.</summary>
        public float ColliderHeight { get; init; }
        [SpriteName] public string? Scaffold { get; init; }
    }

    /// <summary>The grid layout the templates are made for (the same as the city grid's).</summary>
    public static CellLayout Layout = new(CellLayoutKind.Isometric, new Vector3(1f, 0.5f, 1f));

    /// <summary>Checks <paramref name="file"/> against <paramref name="defs"/> (see <see cref="BuildingTemplatesCoverBuildings"/>)
    /// and builds the template of every building that has a good one.</summary>
    public static BuildingPrefab[] Build(BuildingDefs defs, File? file, ContentReport report)
    {
        var scope = ContentLints.Scope(report);
        scope.Keep(defs);
        return Build(defs, scope.Lint(file ?? new File(), CityDefinitions.TemplatesPath));
    }

    /// <summary>The templates of the buildings of a checked <paramref name="file"/>.</summary>
    public static BuildingPrefab[] Build(BuildingDefs defs, File file)
    {
        var list = new List<BuildingPrefab>();
        foreach (var d in defs.Defs)
            if (file.Templates.FirstOrDefault(e => e.BuildingId == d.BuildingId) is { } e)
                list.Add(new BuildingPrefab { BuildingId = d.BuildingId, Prefab = Make(d, e) });
        return list.ToArray();
    }

    /// <summary>The colours of the level-up burst and of the light over an upgrade waiting to be collected.</summary>
    public static readonly Color LevelUpTint = new(1f, 0.86f, 0.35f);
    public static readonly Color LoopLightTint = new(1f, 0.95f, 0.7f);

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    public static SceneObject Make(BuildingDef def, Entry e)
    {
        int w = e.Size[0], h = e.Size[1];
        var root = SceneObject.CreateTemplate(def.BuildingId.ToString());
        var view = root.AddComponent<BuildingView>();
        view.BuildingId = def.BuildingId;

        var spriteObj = new SceneObject("Sprite", root.Transform);
        var sr = spriteObj.AddComponent<SpriteRenderer>();
        sr.Sprite = string.IsNullOrEmpty(e.SpriteName) ? null : Sprites.Get(e.SpriteName);
        sr.SortingLayerName = e.SortingLayer;
        view.BuildingRendererTransform = spriteObj.Transform;

        var start = new SceneObject("AreaStart", root.Transform);
        start.Transform.LocalPosition = Layout.CellCenterToLocal(Vector3Int.Zero);
        var footprint = root.AddComponent<PickableGridTransform>();
        footprint.Area = new BoundsInt(Vector3Int.Zero, new Vector3Int(w, h, 1));
        footprint.AreaStartTransformPoint = start.Transform;
        // A building sorts by the middle of its footprint, not by its first cell: of two square footprints side by
        // side, the one nearer the viewer then always has the lower middle, whatever their sizes (by the first
        // cell, a 2x2 hut in front of a 3x3 sawmill's back corner sorted level with it, and a tree in front of the
        // city hall's behind it).
        var middleOfFootprint = new SceneObject("SortingPivot", root.Transform);
        middleOfFootprint.Transform.LocalPosition = Layout.CellToLocalInterpolated(new Vector3(w / 2f, h / 2f, 0f));
        footprint.SortingPivot = middleOfFootprint.Transform;
        // The touch picking selects the object through its collider; only movable kinds may be dragged.
        root.AddComponent<Castellan.Engine.Picking.Pickable>().Movable = def.CanBeMoved;
        var sorting = root.AddComponent<RendererSortingGroup>();
        sorting.SortingLayerName = e.SortingLayer;
        sorting.SortingPivot = middleOfFootprint.Transform;
        footprint.SpriteSortingGroup = sorting;
        view.PickableTransform = footprint;

        // The footprint's diamond: bottom corner at the origin, left, right and top corners from the size.
        var left = Layout.CellToLocal(new Vector3Int(0, h, 0));
        var right = Layout.CellToLocal(new Vector3Int(w, 0, 0));
        var top = Layout.CellToLocal(new Vector3Int(w, h, 0));
        var collider = root.AddComponent<BoxCollider2D>();
        var minX = left.X;
        var maxX = right.X;
        var maxY = top.Y + Math.Max(0f, e.ColliderHeight);
        collider.Size = new Vector2(maxX - minX, maxY);
        collider.Offset = new Vector2((minX + maxX) / 2f, maxY / 2f);
        collider.IsTrigger = true;
        view.BuildingCollider2D = collider;
        root.AddComponent<BuildingSilhouette>().Corners = BuildingSilhouette.Prism(XY(left), XY(right), XY(top), Math.Max(0f, e.ColliderHeight));
        view._buildingArrows = BuildingArrows.Create(root.Transform, Vector3.Zero, left, right, top, e.SortingLayer);
        if (def.BuildingType is BuildingType.Economic or BuildingType.Military)
            view.LevelUpIndicator = LevelUpIndicator.Create(root.Transform, new Vector3((minX + maxX) / 2f, maxY, 0f), e.SortingLayer);

        var middle = new Vector3((minX + maxX) / 2f, maxY / 2f, 0f);
        var levelUp = Castellan.Game.Visual.SpriteEffect.Create("LevelUpVFX", root.Transform, middle,
            Castellan.Game.Visual.SpriteEffectKind.Burst, 10, e.SortingLayer, 2, LevelUpTint);
        levelUp.Duration = 1.2f;
        levelUp.GlowScale = 4f;
        levelUp.Radius = (maxX - minX) * 0.45f;
        levelUp.Rise = 0.8f;
        levelUp.SparkScale = 1.5f;
        view.LevelUpVFX = levelUp.SceneObject;
        var light = Castellan.Game.Visual.SpriteEffect.Create("LoopLightVFX", root.Transform, middle,
            Castellan.Game.Visual.SpriteEffectKind.Loop, 6, e.SortingLayer, 2, LoopLightTint);
        light.Duration = 1.6f;
        light.GlowScale = 4.5f;
        light.Radius = (maxX - minX) * 0.35f;
        light.Rise = 0.5f;
        view.LoopLightVFX = light.SceneObject;

        if (!string.IsNullOrEmpty(e.Scaffold))
        {
            var scaffold = new SceneObject("Scaffold", root.Transform);
            var ssr = scaffold.AddComponent<SpriteRenderer>();
            ssr.Sprite = Sprites.Get(e.Scaffold);
            ssr.SortingLayerName = e.SortingLayer;
            ssr.SortingOrder = 1;
            scaffold.AddComponent<BuildingConstructions>();
            scaffold.SetActive(false);
            view.BuildingConstruction = scaffold;
        }
        return root;
    }
}

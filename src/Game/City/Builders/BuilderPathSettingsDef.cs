/*
 * Turns the builder settings into three scene templates that trips are instantiated from. Load
 * reads the JSON, falls back to the field defaults when that fails, has the values checked and
 * then calls BuildTemplates. The templates copy the values, so a field changed later has no effect
 * on them until BuildTemplates runs again.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>
/// The templates of a builder trip: the route curve with its dots, the end marker and the builder figure, made
/// from content/defs/buildings/builder_path.json (sprites by name, walking speed, animation and dot spacing).
/// </summary>
public sealed class BuilderPathSettingsDef : Asset
{
    public const string Path = "defs/buildings/builder_path.json";

    [SpriteName] public string DotSprite = "fx/PathDot";
    [SpriteName] public string PathEndSprite = "fx/PathEnd";
    [SpriteName] public string IdleSprite = "units/Builder_Idle";
    [SpriteName] public string[] WorkSprites = { "units/Builder_Work0", "units/Builder_Work1" };
    public string PathSortingLayer = "Roads";
    public int PathSortingOrder = 10;
    public string UnitSortingLayer = "Units";
    /// <summary>World units per second the builder walks.</summary>
    [Range(0, AboveMin = true, Message = "must be positive; 1 is used.", Mend = 1)] public float MoveTime = 1f;
    /// <summary>
    /// Seconds each work frame is shown; it also sets the stop at a border cell, 0.1 * 3 frames * 2
    /// rounds = 0.6 s by default.
    /// </summary>
    [Range(0, Message = "is negative; 0.1 is used.", Mend = 0.1)] public float BuildingAnimationDelay = 0.1f;
    /// <summary>World units between two dots of a route.</summary>
    [Range(0, AboveMin = true, Message = "must be positive; 0.35 is used.", Mend = 0.35)] public float DotSpacing = 0.35f;
    public float UnitScale = 0.6f;

    /// <summary>
    /// Made by BuildTemplates, not read from the JSON; null until it has run.
    /// </summary>
    [JsonIgnore] public SceneObject? BuildingPathPrefab;
    [JsonIgnore] public SceneObject? PathEndPrefab;
    [JsonIgnore] public SceneObject? BuildUnitPrefab;

    public static BuilderPathSettingsDef Load(ContentReport? report = null) => ContentReport.Run(report, found =>
    {
        var def = Content.LoadJson<BuilderPathSettingsDef>(Path);
        if (def == null)
        {
            found.Add(Path, "", "missing or malformed; built-in values are used.");
            def = new BuilderPathSettingsDef();
        }
        def.Name = "BuilderPathSettingsDef";
        // Has to precede BuildTemplates, which copies speed, delay and spacing into the
        // components.
        ContentLints.Scope(found).Check(def, Path);
        def.BuildTemplates();
        return def;
    });

    /// <summary>Makes the three templates from the values.</summary>
    public void BuildTemplates()
    {
        var dot = SceneObject.CreateTemplate("PathDot");
        var dotRenderer = dot.AddComponent<SpriteRenderer>();
        dotRenderer.Sprite = Sprites.Get(DotSprite);
        dotRenderer.SortingLayerName = PathSortingLayer;
        dotRenderer.SortingOrder = PathSortingOrder;

        var path = SceneObject.CreateTemplate("BuilderPath");
        path.AddComponent<SplineContainer>();
        var instantiator = path.AddComponent<SplineInstantiator>();
        instantiator.objectToInstantiate = dot;
        instantiator.objectSpacing = DotSpacing;
        BuildingPathPrefab = path;

        var end = SceneObject.CreateTemplate("PathEnd");
        var endRenderer = end.AddComponent<SpriteRenderer>();
        endRenderer.Sprite = Sprites.Get(PathEndSprite);
        endRenderer.SortingLayerName = PathSortingLayer;
        // One order above the dots in the same layer, 11 against 10 by default, so the marker and
        // the last dot do not share an order.
        endRenderer.SortingOrder = PathSortingOrder + 1;
        PathEndPrefab = end;

        var unit = SceneObject.CreateTemplate("Builder");
        // The sprite sits on a child, so the walk cycle can scale and lift it while the movement
        // tweens drive the parent's position.
        var spriteObject = new SceneObject("Sprite", unit.Transform);
        spriteObject.Transform.LocalScale = new Vector3(UnitScale, UnitScale, 1f);
        var renderer = spriteObject.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = UnitSortingLayer;
        var idle = Sprites.Get(IdleSprite);
        renderer.Sprite = idle;
        // Names without a sprite are dropped and later ones move up: if only the second is found
        // it becomes the first work frame, and the figure shows its idle sprite for the other.
        var work = (WorkSprites ?? Array.Empty<string>()).Select(Sprites.Get).Where(s => s != null).Cast<Sprite>().ToArray();
        unit.AddComponent<BuilderPathUnit>().Configure(renderer, MoveTime, BuildingAnimationDelay, idle, work);
        BuildUnitPrefab = unit;
    }
}

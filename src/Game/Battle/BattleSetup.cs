using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle.AI;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>The battle's scene objects once they are built.</summary>
public sealed class BattleScene
{
    public required BattleDefinitions Definitions;
    public required ParametersDef Parameters;
    public required UnitPool UnitPool;
    public required GroupPool GroupPool;
    public required AmmoPool AmmoPool;
    public required GroupManager GroupManager;
    public required GroupController PlayerGroup;
    public required SceneObject UnitTemplate;
    public required SceneObject GroupTemplate;
}

/// <summary>
/// Builds the battle from content: the unit, group and projectile templates, the pools, the player's
/// group and the group manager, and binds them into an injector (the composition root binds the same
/// objects by reference).
/// </summary>
public static class BattleSetup
{
    /// <summary>Loads the battle definitions from content; every fault is logged by name and the bad record skipped.</summary>
    public static BattleDefinitions LoadDefinitions(ContentReport? report = null) => ContentReport.Run(report, errors =>
    {
        var defs = BattleDefinitions.Parse(
            Content.ReadText(BattleDefinitions.UnitsPath, errors) ?? "{}",
            Content.ReadText(BattleDefinitions.GroupsPath, errors) ?? "{}",
            Content.ReadText(BattleDefinitions.BattlePath, errors) ?? "{}",
            errors);
        BattleLayers.Register(defs.Battle.layers);
        return defs;
    });

    /// <summary>The template of one battle unit: body, circle collider, steering, unit controller, its animation and a sprite child.</summary>
    public static SceneObject CreateUnitTemplate(BattleTemplateData data)
    {
        var unit = SceneObject.CreateTemplate("Unit");
        unit.Layer = BattleLayers.Unit;
        unit.AddComponent<Rigidbody2D>().LinearDamping = data.unitLinearDamping;
        unit.AddComponent<CircleCollider2D>();
        unit.AddComponent<AIPath>();
        unit.AddComponent<DestinationSetter>();
        var sprite = new SceneObject("Sprite", unit.Transform);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = data.unitSortingLayer;
        renderer.SortingOrder = data.unitSortingOrder;
        var outline = sprite.AddComponent<SpriteOutline>();
        outline.Color = Color.FromHex(data.outlineColor);
        outline.Thickness = data.outlineThickness;
        var revive = Castellan.Game.Visual.SpriteEffect.Create("ReviveEffect", unit.Transform, new Vector3(0f, 0.3f, 0f),
            Castellan.Game.Visual.SpriteEffectKind.Burst, 8, data.unitSortingLayer, data.unitSortingOrder + 2, Color.FromHex(data.reviveEffectColor));
        revive.PlayOnEnable = false;
        revive.Radius = 0.35f;
        revive.Rise = 0.35f;
        revive.GlowScale = 1.8f;
        revive.SparkScale = 0.8f;
        var controller = unit.AddComponent<UnitController>();
        controller.AliveSortingOrder = data.unitSortingOrder;
        controller._spriteOutline = outline;
        controller._reviveEffect = revive;
        controller.Setter = unit.GetComponent<DestinationSetter>();
        controller.Collider2D = unit.GetComponent<CircleCollider2D>();
        controller._pathAI = unit.GetComponent<AIPath>();
        controller._spriteRenderer = renderer;
        var animation = unit.AddComponent<UnitAnimationController>();
        animation._unitController = controller;
        animation._spriteRenderer = renderer;
        return unit;
    }

    /// <summary>The light plate under the revive marker's words.</summary>
    public const string RevivePlateSprite = "ui/Panel";

    /// <summary>The template of a battle group with its revive marker (hidden until the group falls).</summary>
    public static SceneObject CreateGroupTemplate(BattleTemplateData data, UnitType side, string name = "Group")
    {
        var group = SceneObject.CreateTemplate(name);
        var controller = group.AddComponent<GroupController>();
        controller.UnitsType = side;
        var marker = new SceneObject("ReviveText", group.Transform) { Tag = PickupDiedGroup.MarkerTag };
        var collider = marker.AddComponent<CircleCollider2D>();
        collider.IsTrigger = true;
        collider.Radius = data.reviveMarkerRadius;
        // the words above the marker, in dark ink on a light plate drawn over the units round it, so they read over
        // grass and units alike
        var label = new SceneObject("Label", marker.Transform);
        label.Transform.LocalPosition = new Vector3(0f, data.reviveTextHeight, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = data.reviveText;
        text.Color = Color.FromHex(data.reviveTextColor);
        text.SortingLayerName = data.unitSortingLayer;
        text.SortingOrder = data.unitSortingOrder + 3;
        var plate = new SceneObject("Plate", marker.Transform).AddComponent<SpriteRenderer>();
        plate.Transform.LocalPosition = label.Transform.LocalPosition;
        plate.Sprite = Sprites.Get(RevivePlateSprite);
        plate.DrawMode = SpriteDrawMode.Sliced;
        plate.Size = new System.Numerics.Vector2(text.FontSize * (text.Text.Length + 1), text.FontSize * 1.4f);
        plate.Color = new Color(1f, 1f, 1f, 0.85f);
        plate.SortingLayerName = data.unitSortingLayer;
        plate.SortingOrder = data.unitSortingOrder + 2;
        // the words say "tap", so the plate under them takes the tap as well as the ring
        var plateCollider = marker.AddComponent<BoxCollider2D>();
        plateCollider.IsTrigger = true;
        plateCollider.Offset = new System.Numerics.Vector2(0f, data.reviveTextHeight);
        plateCollider.Size = plate.Size;
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Get(data.reviveMarkerSprite);
        sprite.SortingLayerName = data.unitSortingLayer;
        sprite.SortingOrder = data.unitSortingOrder + 1;
        marker.SetActive(false);
        controller._reviveText = marker;
        return group;
    }

    /// <summary>The template of projectile kind <paramref name="index"/>.</summary>
    public static SceneObject CreateAmmoTemplate(BattleTemplateData data, int index)
    {
        var ammo = SceneObject.CreateTemplate("Ammo" + index);
        ammo.AddComponent<AmmoController>();
        var renderer = ammo.AddComponent<SpriteRenderer>();
        if (index < data.ammoSprites.Length) renderer.Sprite = Sprites.Get(data.ammoSprites[index]);
        renderer.SortingLayerName = data.unitSortingLayer;
        renderer.SortingOrder = data.unitSortingOrder + 2;
        return ammo;
    }

    /// <summary>
    /// Builds the battle's objects in the active scene (under one "Battle" object): the pools with their
    /// templates, the player's group at the start position and the group manager with its template data.
    /// Nothing is bound; the composition root binds the objects by reference.
    /// </summary>
    public static BattleScene CreateObjects(BattleDefinitions defs, ParametersDef parameters)
    {
        var data = defs.Battle;
        var unitTemplate = CreateUnitTemplate(data);
        var groupTemplate = CreateGroupTemplate(data, UnitType.Enemy);

        var root = new SceneObject("Battle");
        var unitPool = new SceneObject("UnitPool", root.Transform).AddComponent<UnitPool>();
        unitPool._unitPrefab = unitTemplate.GetComponent<UnitController>()!;
        var groupPool = new SceneObject("GroupPool", root.Transform).AddComponent<GroupPool>();
        groupPool._unitPrefab = groupTemplate.GetComponent<GroupController>()!;
        var ammoPool = new SceneObject("AmmoPool", root.Transform).AddComponent<AmmoPool>();
        int ammoKinds = defs.Units.Count == 0 ? 1 : defs.Units.Max(u => u.ammoPrefabID) + 1;
        for (int i = 0; i < ammoKinds; i++)
        {
            ammoPool._ammoPrefab.Add(CreateAmmoTemplate(data, i).GetComponent<AmmoController>()!);
            ammoPool._startedPool.Add(new AmmoStartedPool());
        }

        var playerTemplate = CreateGroupTemplate(data, UnitType.Player, "PlayerGroup");
        var player = EngineObject.Instantiate(playerTemplate.GetComponent<GroupController>()!, root.Transform);
        player.SceneObject.Name = "PlayerGroup";
        player.Transform.Position = parameters.StartPosition;

        var manager = new SceneObject("GroupManager", root.Transform).AddComponent<GroupManager>();
        manager.Configure(defs);

        return new BattleScene
        {
            Definitions = defs,
            Parameters = parameters,
            UnitPool = unitPool,
            GroupPool = groupPool,
            AmmoPool = ammoPool,
            GroupManager = manager,
            PlayerGroup = player,
            UnitTemplate = unitTemplate,
            GroupTemplate = groupTemplate,
        };
    }

    /// <summary>
    /// <see cref="CreateObjects"/>, then binds the pools, the group manager and the player's group into
    /// <paramref name="injector"/> (which must already hold the dispatcher, the parameters and itself);
    /// the caller initialises the injector.
    /// </summary>
    public static BattleScene Build(IInjector injector, BattleDefinitions defs, ParametersDef parameters)
    {
        var scene = CreateObjects(defs, parameters);
        injector.MapObject(scene.UnitPool);
        injector.MapObject(scene.GroupPool);
        injector.MapObject(scene.AmmoPool);
        injector.MapObject(scene.GroupManager);
        injector.MapObject(scene.PlayerGroup);
        return scene;
    }
}
